using GrimGuess.Desktop.Audio;
using GrimGuess.Platform;
using GrimGuess.Platform.Audio;

namespace GrimGuess.Desktop.Tests.Audio;

public class RaylibAudioBackendTests
{
    private static AudioClip Beep(string name, float seconds)
    {
        var data = new float[(int)(seconds * 22050)];
        for (int i = 0; i < data.Length; i++) data[i] = 0.3f * MathF.Sin(i * 2f * MathF.PI * 440f / 22050f);
        return new AudioClip(name, data, 22050);
    }

    [Fact]
    public void A_whole_session_runs_through_the_device_or_silently_without_a_device()
    {
        // With a sound card this is heard (briefly); without one (these machines) it must neither crash nor
        // keep logging: one warning that the game is silent, and nothing more.
        using var rt = new Runtime();
        using var log = Log.StartCapture();
        var backend = new RaylibAudioBackend(rt.GetSystem<AudioSystem>());
        var beep = Beep("beep", 0.2f);
        var hum = Beep("hum", 0.1f);
        backend.Preload(new[] { beep });
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.clip = hum;
        source.loop = true;
        source.volume = 0.05f;
        source.Play();
        for (int frame = 0; frame < 90; frame++)
        {
            if (frame % 10 == 0) source.PlayOneShot(beep, 0.5f);
            if (frame == 20) backend.SetPaused(true);
            if (frame == 30) backend.SetPaused(false);
            if (frame == 40) source.Pause();
            if (frame == 45) source.UnPause();
            if (frame == 60) Time.timeScale = 0.5f;
            if (frame == 80) source.Stop();
            rt.Step(1f / 60f);
            backend.Update();
        }
        backend.Dispose();
        backend.Dispose();
        backend.Update();

        var warnings = log.Entries.Where(e => e.level != LogLevel.Info).Select(e => e.line).ToList();
        if (backend.hasDevice) Assert.Empty(warnings);
        else Assert.Equal(new[] { "Audio: no sound device could be opened; the game runs silent." }, warnings);
    }
}
