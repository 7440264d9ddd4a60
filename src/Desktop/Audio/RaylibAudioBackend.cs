using GrimGuess.Platform;
using GrimGuess.Platform.Audio;
using Raylib_cs;

namespace GrimGuess.Desktop.Audio;

/// <summary>
/// Plays the mixer's voice commands through raylib. Every clip becomes one raylib sound, loaded once from
/// its WAV bytes; every voice plays through its own alias of that sound (aliases share the samples and have
/// their own volume, pitch, pan and play position), so one clip can overlap itself freely.
///
/// Without a sound device (no card, a headless machine) the backend stays silent: one warning, then every
/// call returns before touching raylib. All calls come from the main thread.
///
///     var audio = new RaylibAudioBackend(runtime.GetSystem&lt;AudioSystem&gt;());
///     audio.Preload(soundBank.All);            // optional: no first-play hitch
///     while (running) { runtime.Step(dt); audio.Update(); ... audio.SetPaused(!Raylib.IsWindowFocused()); }
///     audio.Dispose();
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    private struct Playing
    {
        public Sound alias;
        public bool loop;
        public bool paused;     // paused by the mixer (a source's or the listener's pause)
    }

    private readonly AudioSystem mixer;
    private readonly bool ready;
    private readonly bool ownsDevice;
    private readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Playing> playing = new();
    private bool devicePaused, disposed;

    /// <summary>True when a sound device is open and sounds are heard.</summary>
    public bool hasDevice => ready;

    public RaylibAudioBackend(AudioSystem mixer)
    {
        this.mixer = mixer;
        try
        {
            if (!Raylib.IsAudioDeviceReady())
            {
                Raylib.InitAudioDevice();
                ownsDevice = true;
            }
            ready = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"Audio: the raylib library could not be loaded ({e.Message}).");
            ready = false;
        }
        if (!ready) Log.Warning("Audio: no sound device could be opened; the game runs silent.");
    }

    /// <summary>Loads the clips now rather than on their first play.</summary>
    public void Preload(IReadOnlyList<AudioClip> clips)
    {
        if (!ready || disposed) return;
        for (int i = 0; i < clips.Count; i++) SoundFor(clips[i]);
    }

    /// <summary>Carries out the commands of the frame that just ran. Call once after every runtime step.</summary>
    public void Update()
    {
        if (!ready || disposed) return;
        var cmds = mixer.commands;
        for (int i = 0; i < cmds.Count; i++) Apply(cmds[i]);

        // raylib sounds do not loop by themselves: start a looping voice again when it has run out.
        if (devicePaused) return;
        foreach (var (_, p) in playing)
            if (p.loop && !p.paused && !Raylib.IsSoundPlaying(p.alias)) Raylib.PlaySound(p.alias);
    }

    private void Apply(in VoiceCommand c)
    {
        switch (c.kind)
        {
            case VoiceCommandKind.Start:
            {
                var sound = SoundFor(c.clip!);
                if (!Raylib.IsSoundValid(sound)) return;
                var alias = Raylib.LoadSoundAlias(sound);
                Set(alias, c);
                Raylib.PlaySound(alias);
                if (devicePaused) Raylib.PauseSound(alias);
                playing[c.voice] = new Playing { alias = alias, loop = c.loop };
                break;
            }
            case VoiceCommandKind.Update:
                if (playing.TryGetValue(c.voice, out var u))
                {
                    Set(u.alias, c);
                    u.loop = c.loop;
                    playing[c.voice] = u;
                }
                break;
            case VoiceCommandKind.Pause:
                if (playing.TryGetValue(c.voice, out var pa))
                {
                    Raylib.PauseSound(pa.alias);
                    pa.paused = true;
                    playing[c.voice] = pa;
                }
                break;
            case VoiceCommandKind.Resume:
                if (playing.TryGetValue(c.voice, out var re))
                {
                    if (!devicePaused) Raylib.ResumeSound(re.alias);
                    re.paused = false;
                    playing[c.voice] = re;
                }
                break;
            case VoiceCommandKind.Stop:
                if (playing.Remove(c.voice, out var st))
                {
                    Raylib.StopSound(st.alias);
                    Raylib.UnloadSoundAlias(st.alias);
                }
                break;
        }
    }

    /// <summary>raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right), with a sine-like law
    /// that never boosts a channel above the sound's volume; the mixer's runs from -1 (left) to 1 (right).</summary>
    private static void Set(Sound s, in VoiceCommand c)
    {
        Raylib.SetSoundVolume(s, Math.Clamp(c.volume, 0f, 1f));
        Raylib.SetSoundPitch(s, Math.Max(0.01f, c.pitch));
        Raylib.SetSoundPan(s, 0.5f - 0.5f * Math.Clamp(c.pan, -1f, 1f));
    }

    private Sound SoundFor(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var s)) return s;
        s = default;
        if (clip.samples > 0)
        {
            var wave = Raylib.LoadWaveFromMemory(".wav", clip.ToWavBytes());
            if (Raylib.IsWaveValid(wave))
            {
                s = Raylib.LoadSoundFromWave(wave);
                Raylib.UnloadWave(wave);
            }
        }
        if (!Raylib.IsSoundValid(s)) Log.Warning($"Audio: clip '{clip.name}' could not be loaded as a sound; it stays silent.");
        sounds[clip] = s;    // kept even when invalid, so a bad clip is tried (and reported) once
        return s;
    }

    /// <summary>Holds every sound while the window is in the background, and lets them go on after.</summary>
    public void SetPaused(bool paused)
    {
        if (!ready || disposed || paused == devicePaused) return;
        devicePaused = paused;
        foreach (var (_, p) in playing)
        {
            if (p.paused) continue;
            if (paused) Raylib.PauseSound(p.alias); else Raylib.ResumeSound(p.alias);
        }
    }

    /// <summary>Stops everything, unloads the aliases and then the sounds, and closes the device if it opened it.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (!ready) return;
        foreach (var (_, p) in playing)
        {
            Raylib.StopSound(p.alias);
            Raylib.UnloadSoundAlias(p.alias);
        }
        playing.Clear();
        foreach (var (_, s) in sounds)
            if (Raylib.IsSoundValid(s)) Raylib.UnloadSound(s);
        sounds.Clear();
        if (ownsDevice) Raylib.CloseAudioDevice();
    }
}
