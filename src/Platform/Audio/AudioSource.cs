namespace GrimGuess.Platform.Audio;

/// <summary>
/// Plays sounds from an object. <see cref="Play"/> plays <see cref="clip"/> (restarting it if it plays
/// already); <see cref="PlayOneShot"/> layers extra sounds over it that end on their own. The playback
/// itself lives in the <see cref="AudioSystem"/>; volume, pitch, mute and position are read every frame, so
/// tweening the volume fades a playing sound. Disabling the source or its object stops all its sounds;
/// with <see cref="playOnAwake"/> it plays its clip each time it becomes active and enabled.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    private float volumeField = 1f;
    /// <summary>Playback rate (1 = as recorded; 2 = an octave up and twice as short). At least 0.01.</summary>
    public float pitch = 1f;
    /// <summary>The clip (not one-shots) plays again from the start at its end. Read while playing.</summary>
    public bool loop;
    public bool playOnAwake = true;
    public bool mute;
    private float spatialBlendField;
    /// <summary>Distance within which a spatial source is at full volume; beyond it the volume falls as
    /// minDistance / distance (set it near the camera's distance to the stage for a gentle falloff).</summary>
    public float minDistance = 1f;
    /// <summary>Distance beyond which a spatial source is silent.</summary>
    public float maxDistance = 500f;
    /// <summary>0 matters most, 256 least; when all voices are busy the least important one gives way.</summary>
    public int priority = 128;
    /// <summary>Not bent by slow motion (menu clicks, music).</summary>
    public bool ignoreTimeScale;
    /// <summary>Plays on while <see cref="AudioListener.pause"/> holds everything else (pause-menu sounds).</summary>
    public bool ignoreListenerPause;

    [NonSerialized] private bool warnedNoClip, warnedInactive;

    /// <summary>0..1.</summary>
    public float volume { get => volumeField; set => volumeField = Mathf.Clamp01(value); }

    /// <summary>0 plays flat (2D, centred), 1 fully by position relative to the listener; in between mixes both.</summary>
    public float spatialBlend { get => spatialBlendField; set => spatialBlendField = Mathf.Clamp01(value); }

    /// <summary>The clip is playing (not paused, not over). One-shots do not count.</summary>
    public bool isPlaying => Mixer?.FindMain(this) is { paused: false };

    /// <summary>Seconds into the clip (0 when it is not playing).</summary>
    public float time => (float)(Mixer?.FindMain(this)?.time ?? 0.0);

    private AudioSystem? Mixer => Runtime.CurrentOrNull?.FindSystem<AudioSystem>();

    /// <summary>Plays the clip from its start.</summary>
    public void Play()
    {
        if (!CanPlay(clip, "Play")) return;
        var sys = Runtime.Current.GetSystem<AudioSystem>();
        sys.StopMain(this);
        sys.StartVoice(this, clip!, 1f, isMain: true);
    }

    /// <summary>Plays <paramref name="sound"/> once over whatever the source plays, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? sound, float volumeScale = 1f)
    {
        if (!CanPlay(sound, "PlayOneShot")) return;
        Runtime.Current.GetSystem<AudioSystem>().StartVoice(this, sound!, MathF.Max(0f, volumeScale), isMain: false);
    }

    /// <summary>Stops the clip and the one-shots.</summary>
    public void Stop() => Mixer?.StopSource(this);

    /// <summary>Holds the clip and the one-shots where they are until <see cref="UnPause"/>.</summary>
    public void Pause() => Mixer?.SetSourcePaused(this, true);

    public void UnPause() => Mixer?.SetSourcePaused(this, false);

    private bool CanPlay(AudioClip? sound, string call)
    {
        if (sound == null)
        {
            if (!warnedNoClip) { warnedNoClip = true; Log.Warning($"AudioSource on '{name}': {call} without a clip is ignored."); }
            return false;
        }
        if (!isActiveAndEnabled)
        {
            if (!warnedInactive) { warnedInactive = true; Log.Warning($"AudioSource on '{name}' is disabled or its object is inactive; {call} is ignored."); }
            return false;
        }
        return true;
    }

    protected override void OnEnable()
    {
        if (playOnAwake && clip != null) Play();
    }

    protected override void OnDisable() => Stop();
}
