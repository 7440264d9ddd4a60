namespace GrimGuess.Desktop.Audio;

/// <summary>
/// The window loop's hook for the sound device. The loop calls <see cref="Update"/> once after every
/// runtime step (it carries out that frame's voice commands), <see cref="SetPaused"/> when the window
/// loses or regains focus, and <see cref="Dispose"/> on the way out.
/// </summary>
public interface IAudioBackend
{
    void Update();
    void SetPaused(bool paused);
    void Dispose();
}
