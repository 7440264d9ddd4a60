using GrimGuess.Desktop.Audio;
using GrimGuess.Platform.Audio;

namespace GrimGuess.Desktop;

public static partial class DesktopHooks
{
    /// <summary>The sound device plays the mixer's voices; --mute leaves the game silent.</summary>
    static partial void InstallAudio(DesktopServices services)
    {
        if (services.mute) return;
        services.audio = new RaylibAudioBackend(services.runtime.GetSystem<AudioSystem>());
    }
}
