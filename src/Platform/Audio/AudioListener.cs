namespace GrimGuess.Platform.Audio;

/// <summary>
/// The ears of the scene: spatial sources are panned and faded relative to the first enabled listener
/// (or, when there is none, to the object tagged "MainCamera"). The static members are the global mixer
/// controls of the running game.
/// </summary>
public sealed class AudioListener : Behaviour
{
    private static AudioSystem S => Runtime.Current.GetSystem<AudioSystem>();

    /// <summary>Global volume 0..1 (what the sound setting drives; 0 mutes without stopping anything).</summary>
    public static float volume { get => S.volume; set => S.volume = value; }

    /// <summary>Holds every sound where it is (sources with ignoreListenerPause play on).</summary>
    public static bool pause { get => S.paused; set => S.paused = value; }

    protected override void OnEnable() => S.AddListener(this);

    protected override void OnDisable() => Runtime.CurrentOrNull?.FindSystem<AudioSystem>()?.RemoveListener(this);
}
