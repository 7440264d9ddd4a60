using System.Numerics;
using System.Runtime.CompilerServices;

namespace GrimGuess.Platform.Audio;

public enum VoiceCommandKind
{
    /// <summary>Start playing <see cref="VoiceCommand.clip"/> from its beginning as a new voice.</summary>
    Start,
    /// <summary>New volume, pitch, pan or loop flag for a playing voice.</summary>
    Update,
    Pause,
    Resume,
    /// <summary>The voice is over (stopped, stolen or at its end): stop it and free what it holds.</summary>
    Stop,
}

/// <summary>One instruction for the sound device. Volume is the final linear gain (0..1, every factor
/// applied); pitch the playback rate (1 = as recorded); pan -1 (left) .. 0 (centre) .. 1 (right).</summary>
public readonly struct VoiceCommand
{
    public readonly VoiceCommandKind kind;
    public readonly int voice;
    /// <summary>The sound, on Start (null otherwise).</summary>
    public readonly AudioClip? clip;
    public readonly float volume, pitch, pan;
    public readonly bool loop;

    internal VoiceCommand(VoiceCommandKind kind, int voice, AudioClip? clip = null, float volume = 0f, float pitch = 1f, float pan = 0f, bool loop = false)
    {
        this.kind = kind; this.voice = voice; this.clip = clip; this.volume = volume; this.pitch = pitch; this.pan = pan; this.loop = loop;
    }

    public override string ToString() => kind switch
    {
        VoiceCommandKind.Start => $"Start #{voice} '{clip?.name}' vol {volume:0.###} pitch {pitch:0.###} pan {pan:0.##}{(loop ? " loop" : "")}",
        VoiceCommandKind.Update => $"Update #{voice} vol {volume:0.###} pitch {pitch:0.###} pan {pan:0.##}{(loop ? " loop" : "")}",
        _ => $"{kind} #{voice}",
    };
}

/// <summary>A sound being played: where it is in its clip and what the device was last told.</summary>
internal sealed class Voice
{
    public int id;
    public AudioSource source = null!;
    public AudioClip clip = null!;
    public float[] envelope = null!;
    public double time;
    public float volumeScale;
    public bool isMain;           // the source's own clip (Play), not a one-shot
    public bool paused;           // paused by its source
    public long order;            // start order: lower is older
    public bool sent, sentPaused, sentLoop;
    public float sentVolume, sentPitch, sentPan;

    public bool loop => isMain && source.loop;
}

/// <summary>
/// The sound mixer's model: which voices play, how far each has got, at what volume, pitch and pan. All of
/// it is headless; each frame it writes a short list of <see cref="commands"/> that a device backend carries
/// out (the desktop one plays them through the sound card; without a device nothing is heard and nothing
/// else changes). Read the commands after every frame: each frame's list replaces the last.
///
/// Timing: voices advance at the start of each frame by the real time since the last one × their pitch
/// (so a clip of 1 s at pitch 2 is over after 0.5 s, and slow motion, which lowers the pitch, makes sounds
/// last longer); commands are written at the end of the frame, after game code has started and stopped
/// what it wanted, so a sound started and stopped in the same frame never reaches the device.
///
/// Slow motion (<see cref="slowMotionPitch"/>, on by default): while 0 &lt; timeScale &lt; 1 voices play at
/// pitch × (1 + (timeScale − 1) × <see cref="slowMotionDepth"/>): at half speed 0.7, about six semitones
/// down — felt, yet still the same sound. A time scale of 0 is a pause, not infinitely slow: pitch stays.
/// Sources with ignoreTimeScale (UI clicks, music) are never bent.
///
/// Mixing that does not clip: at most <see cref="maxVoices"/> (24) voices — a new one takes the place of
/// the least important (highest priority number), a one-shot before a loop, the oldest first, and is refused
/// if every playing voice matters more; a master gain of 0.8 leaves headroom; and a limiter keeps the sum
/// of the voices' peaks at or below full scale. Each clip's peak is measured once per 1024-sample block, so
/// the sum of (voice gain × peak of the clip where the voice is now) bounds the mix from above: when it
/// would pass 1 every voice is turned down together at once, and back up over about a quarter second.
/// </summary>
public sealed class AudioSystem : RuntimeSystem
{
    public const int DefaultMaxVoices = 24;
    public const float DefaultMasterGain = 0.8f;
    private const int EnvelopeBlock = 1024;
    private const float LimiterRelease = 4f;          // gain per second the limiter recovers by

    private readonly List<Voice> voices = new(DefaultMaxVoices);
    private readonly Stack<Voice> pool = new();
    private readonly List<VoiceCommand> frameCommands = new(64);
    private readonly List<int> pendingStops = new(16);
    private readonly List<AudioListener> listeners = new(2);
    private readonly ConditionalWeakTable<AudioClip, float[]> envelopes = new();
    private Transform? cameraListener;
    private int nextId = 1;
    private long nextOrder;
    private float listenerVolume = 1f;
    private float limiter = 1f;
    private int maxVoicesField = DefaultMaxVoices;

    /// <summary>Global volume 0..1 (what the sound setting drives): multiplies every voice.</summary>
    public float volume { get => listenerVolume; set => listenerVolume = Mathf.Clamp01(value); }

    /// <summary>The player's loudness setting 0..1, applied on top of <see cref="volume"/> (which the
    /// sound on/off switch drives), so that turning the sound back on keeps the chosen loudness.</summary>
    public float playerVolume { get => playerVolumeField; set => playerVolumeField = Mathf.Clamp01(value); }
    private float playerVolumeField = 1f;

    /// <summary>Holds every voice where it is (except sources that ignore the listener's pause).</summary>
    public bool paused { get; set; }

    public bool slowMotionPitch { get; set; } = true;

    /// <summary>How much of the slowdown the pitch follows (0 none, 1 all of it).</summary>
    public float slowMotionDepth { get; set; } = 0.6f;

    public int maxVoices { get => maxVoicesField; set => maxVoicesField = Math.Max(1, value); }

    /// <summary>Gain on every voice, below 1 for headroom.</summary>
    public float masterGain { get; set; } = DefaultMasterGain;

    /// <summary>The limiter's current gain (1 when the mix has room).</summary>
    public float limiterGain => limiter;

    /// <summary>What the device should do, from the last frame. Replaced at the end of every frame.</summary>
    public IReadOnlyList<VoiceCommand> commands => frameCommands;

    public int voiceCount => voices.Count;

    /// <summary>The pitch factor slow motion applies now (1 when off or at normal speed).</summary>
    public float slowMotionFactor
    {
        get
        {
            float ts = Runtime.time.timeScale;
            if (!slowMotionPitch || ts <= 0f || ts >= 1f) return 1f;
            return 1f + (ts - 1f) * Mathf.Clamp01(slowMotionDepth);
        }
    }

    // ---- voices (called by AudioSource) --------------------------------------------------------------

    internal Voice? StartVoice(AudioSource source, AudioClip clip, float volumeScale, bool isMain)
    {
        if (voices.Count >= maxVoicesField && !StealFor(source.priority)) return null;
        var v = pool.Count > 0 ? pool.Pop() : new Voice();
        v.id = nextId++;
        v.source = source;
        v.clip = clip;
        v.envelope = Envelope(clip);
        v.time = 0.0;
        v.volumeScale = volumeScale;
        v.isMain = isMain;
        v.paused = false;
        v.order = nextOrder++;
        v.sent = v.sentPaused = v.sentLoop = false;
        voices.Add(v);
        return v;
    }

    /// <summary>Makes room by ending the least important voice, if it matters no more than the new one.</summary>
    private bool StealFor(int priority)
    {
        int best = -1;
        for (int i = 0; i < voices.Count; i++)
        {
            if (best < 0 || LessImportant(voices[i], voices[best])) best = i;
        }
        if (best < 0 || voices[best].source.priority < priority) return false;
        EndAt(best);
        return true;
    }

    private static bool LessImportant(Voice a, Voice b)
    {
        if (a.source.priority != b.source.priority) return a.source.priority > b.source.priority;
        if (a.loop != b.loop) return !a.loop;
        return a.order < b.order;
    }

    internal Voice? FindMain(AudioSource source)
    {
        for (int i = 0; i < voices.Count; i++)
            if (voices[i].isMain && ReferenceEquals(voices[i].source, source)) return voices[i];
        return null;
    }

    internal void StopMain(AudioSource source)
    {
        for (int i = 0; i < voices.Count;)
            if (voices[i].isMain && ReferenceEquals(voices[i].source, source)) EndAt(i); else i++;
    }

    /// <summary>Ends every voice of the source (the device hears the stops in start order).</summary>
    internal void StopSource(AudioSource source)
    {
        for (int i = 0; i < voices.Count;)
            if (ReferenceEquals(voices[i].source, source)) EndAt(i); else i++;
    }

    internal void SetSourcePaused(AudioSource source, bool value)
    {
        for (int i = 0; i < voices.Count; i++)
            if (ReferenceEquals(voices[i].source, source)) voices[i].paused = value;
    }

    internal bool HasVoices(AudioSource source)
    {
        for (int i = 0; i < voices.Count; i++)
            if (ReferenceEquals(voices[i].source, source)) return true;
        return false;
    }

    private void EndAt(int index)
    {
        var v = voices[index];
        voices.RemoveAt(index);          // keeps start order, which the commands follow
        if (v.sent) pendingStops.Add(v.id);
        v.source = null!;
        v.clip = null!;
        v.envelope = null!;
        pool.Push(v);
    }

    /// <summary>Stops every voice (a backend going away, a test resetting).</summary>
    public void StopAll()
    {
        while (voices.Count > 0) EndAt(0);
    }

    // ---- listener ------------------------------------------------------------------------------------

    internal void AddListener(AudioListener l) { if (!listeners.Contains(l)) listeners.Add(l); }
    internal void RemoveListener(AudioListener l) => listeners.Remove(l);

    /// <summary>The enabled <see cref="AudioListener"/> first added, else the object tagged "MainCamera".</summary>
    private Transform? FindListener()
    {
        for (int i = 0; i < listeners.Count; i++)
            if (listeners[i].isActiveAndEnabled) return listeners[i].transform;
        var cam = cameraListener;
        if (cam is null || cam.destroyed || !cam.gameObject.activeInHierarchy || !cam.gameObject.CompareTag("MainCamera"))
            cameraListener = cam = GameObject.FindWithTag("MainCamera")?.transform;
        return cam;
    }

    // ---- the frame -----------------------------------------------------------------------------------

    /// <summary>Voices move on by the real time of the frame that just began.</summary>
    protected internal override void FrameStart()
    {
        float dt = Runtime.time.unscaledDeltaTime;
        if (dt <= 0f || voices.Count == 0) return;
        float slow = slowMotionFactor;
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.paused || (paused && !v.source.ignoreListenerPause)) continue;
            v.time += dt * Pitch(v, slow);
            double len = v.clip.length;
            if (v.time < len) continue;
            if (v.loop && len > 0.0) v.time %= len;
            else EndAt(i);
        }
    }

    private static float Pitch(Voice v, float slow)
    {
        float p = MathF.Max(0.01f, v.source.pitch);
        return v.source.ignoreTimeScale ? p : p * slow;
    }

    /// <summary>Writes this frame's commands: stops first, then starts and changes in start order.</summary>
    protected internal override void EndFrame()
    {
        frameCommands.Clear();
        for (int i = 0; i < pendingStops.Count; i++) frameCommands.Add(new VoiceCommand(VoiceCommandKind.Stop, pendingStops[i]));
        pendingStops.Clear();
        if (voices.Count == 0) { limiter = 1f; return; }

        float slow = slowMotionFactor;
        Transform? ear = null;
        Vector3 earPos = default, earRight = Vector3.UnitX;
        for (int i = 0; i < voices.Count; i++)
        {
            if (voices[i].source.spatialBlend <= 0f) continue;
            ear = FindListener();
            if (ear != null) { earPos = ear.position; earRight = ear.right; }
            break;
        }

        // Limiter: the bound on the mix's peak, before it.
        float peakSum = 0f;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (Silent(v)) continue;
            peakSum += Gain(v, ear, earPos, earRight, out _) * PeakAt(v);
        }
        float target = peakSum > 1f ? 1f / peakSum : 1f;
        if (target < limiter) limiter = target;
        else limiter = MathF.Min(target, limiter + LimiterRelease * Runtime.time.unscaledDeltaTime);

        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            float vol = Gain(v, ear, earPos, earRight, out float pan) * limiter;
            float pitch = Pitch(v, slow);
            bool loop = v.loop;
            bool pausedNow = v.paused || (paused && !v.source.ignoreListenerPause);
            if (!v.sent)
            {
                frameCommands.Add(new VoiceCommand(VoiceCommandKind.Start, v.id, v.clip, vol, pitch, pan, loop));
                v.sent = true;
                v.sentVolume = vol; v.sentPitch = pitch; v.sentPan = pan; v.sentLoop = loop; v.sentPaused = false;
            }
            else if (MathF.Abs(vol - v.sentVolume) > 0.002f || MathF.Abs(pitch - v.sentPitch) > 0.001f
                     || MathF.Abs(pan - v.sentPan) > 0.005f || loop != v.sentLoop)
            {
                frameCommands.Add(new VoiceCommand(VoiceCommandKind.Update, v.id, null, vol, pitch, pan, loop));
                v.sentVolume = vol; v.sentPitch = pitch; v.sentPan = pan; v.sentLoop = loop;
            }
            if (pausedNow != v.sentPaused)
            {
                frameCommands.Add(new VoiceCommand(pausedNow ? VoiceCommandKind.Pause : VoiceCommandKind.Resume, v.id));
                v.sentPaused = pausedNow;
            }
        }
    }

    private bool Silent(Voice v) => v.paused || (paused && !v.source.ignoreListenerPause);

    /// <summary>The voice's gain before the limiter: source volume × one-shot scale × listener volume ×
    /// player volume × master gain × distance, and its pan. Spatial sources (spatialBlend &gt; 0) fade with distance as
    /// minDistance / distance beyond minDistance (silent past maxDistance) and pan by the side of the
    /// listener they are on; the blend mixes that with the flat 2D sound. With no listener they are 2D.</summary>
    private float Gain(Voice v, Transform? ear, Vector3 earPos, Vector3 earRight, out float pan)
    {
        var s = v.source;
        pan = 0f;
        if (s.mute) return 0f;
        float g = s.volume * v.volumeScale * listenerVolume * playerVolumeField * masterGain;
        float blend = s.spatialBlend;
        if (blend > 0f && ear != null)
        {
            var d = s.transform.position - earPos;
            float dist = d.Length();
            float min = MathF.Max(1e-3f, s.minDistance);
            float att = dist <= min ? 1f : dist >= s.maxDistance ? 0f : min / dist;
            g *= 1f + (att - 1f) * blend;
            if (dist > 1e-4f) pan = Math.Clamp(blend * Vector3.Dot(earRight, d / dist), -1f, 1f);
        }
        return g;
    }

    /// <summary>The clip's peak over the block the voice is in and the next one (what the coming frame may play).</summary>
    private static float PeakAt(Voice v)
    {
        var env = v.envelope;
        if (env.Length == 0) return 0f;
        int b = (int)(v.time * v.clip.sampleRate / EnvelopeBlock);
        if (v.loop) b %= env.Length;
        if (b >= env.Length) return 0f;
        int n = b + 1 < env.Length ? b + 1 : (v.loop ? 0 : b);
        return MathF.Max(env[b], env[n]);
    }

    /// <summary>Peak of each block of the clip (all channels), measured once per clip.</summary>
    private float[] Envelope(AudioClip clip)
    {
        if (envelopes.TryGetValue(clip, out var env)) return env;
        int frames = clip.samples, ch = clip.channels;
        var data = clip.data;
        env = new float[(frames + EnvelopeBlock - 1) / EnvelopeBlock];
        for (int b = 0; b < env.Length; b++)
        {
            int end = Math.Min(frames, (b + 1) * EnvelopeBlock) * ch;
            float p = 0f;
            for (int i = b * EnvelopeBlock * ch; i < end; i++)
            {
                float a = MathF.Abs(data[i]);
                if (a > p) p = a;
            }
            env[b] = p;
        }
        envelopes.AddOrUpdate(clip, env);
        return env;
    }

    public override void Dispose()
    {
        voices.Clear();
        pendingStops.Clear();
        frameCommands.Clear();
        listeners.Clear();
    }
}

/// <summary>Global mixer options of the running game (see <see cref="AudioSystem"/> for what they do).</summary>
public static class AudioSettings
{
    private static AudioSystem S => Runtime.Current.GetSystem<AudioSystem>();

    /// <summary>Slow motion bends the pitch of sounds down (on by default).</summary>
    public static bool slowMotionPitch { get => S.slowMotionPitch; set => S.slowMotionPitch = value; }
    public static float slowMotionDepth { get => S.slowMotionDepth; set => S.slowMotionDepth = value; }
    public static int maxVoices { get => S.maxVoices; set => S.maxVoices = value; }
    public static float masterGain { get => S.masterGain; set => S.masterGain = value; }
    /// <summary>The player's loudness setting 0..1, on top of <see cref="AudioListener.volume"/>.</summary>
    public static float playerVolume { get => S.playerVolume; set => S.playerVolume = value; }
}
