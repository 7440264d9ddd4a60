using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Audio;
using GrimGuess.Platform.Tests.Core;

namespace GrimGuess.Platform.Tests.Audio;

[Collection(AllocationCollection.Name)]
public class AudioSystemTests
{
    private const float Frame = 1f / 100f;

    /// <summary>A flat clip at 1 kHz (small arrays; the mixer only cares about length and peak).</summary>
    private static AudioClip Tone(string name, float seconds, float amplitude = 0.5f)
        => new(name, Enumerable.Repeat(amplitude, (int)MathF.Round(seconds * 1000)).ToArray(), 1000);

    private static AudioSource Source(string name, AudioClip? clip = null, Vector3 position = default)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var s = go.AddComponent<AudioSource>();
        s.clip = clip;
        return s;
    }

    private static AudioSystem Mixer(Runtime rt) => rt.GetSystem<AudioSystem>();
    private static List<VoiceCommand> Commands(Runtime rt) => Mixer(rt).commands.ToList();
    private static List<VoiceCommand> Of(Runtime rt, VoiceCommandKind kind) => Commands(rt).Where(c => c.kind == kind).ToList();

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.5f, 0.3f)]
    public void A_sound_stops_playing_after_its_length_over_its_pitch(float pitch, float length)
    {
        using var rt = new Runtime();
        var s = Source("Gun", Tone("shot", length));
        s.pitch = pitch;
        s.Play();
        Assert.True(s.isPlaying);
        float took = rt.RunUntil(() => !s.isPlaying, 1f / Frame);
        Assert.InRange(took, length / pitch - 1e-3f, length / pitch + Frame + 1e-3f);
        Assert.Equal(0f, s.time);
        Assert.Single(Of(rt, VoiceCommandKind.Stop));
    }

    [Fact]
    public void A_looping_sound_plays_on_and_wraps_its_time()
    {
        using var rt = new Runtime();
        var s = Source("Hum", Tone("hum", 0.25f));
        s.loop = true;
        s.Play();
        int starts = 0;
        for (int i = 0; i < 130; i++) { rt.Step(Frame); starts += Of(rt, VoiceCommandKind.Start).Count; }
        Assert.True(s.isPlaying);
        Assert.InRange(s.time, 0.05f - 1e-3f, 0.05f + 1e-3f);   // 1.3 s into a 0.25 s loop
        Assert.Equal(1, starts);
        Assert.True(Of(rt, VoiceCommandKind.Stop).Count == 0);

        s.loop = false;                  // let it run out
        rt.Step(Frame);
        Assert.False(Of(rt, VoiceCommandKind.Update).Single().loop);
        rt.Run(0.3f, 1f / Frame);
        Assert.False(s.isPlaying);
    }

    [Theory]
    [InlineData(1f, 1f, false, 0.8f)]
    [InlineData(0.5f, 1f, false, 0.4f)]
    [InlineData(1f, 0.5f, false, 0.4f)]
    [InlineData(0.5f, 0.5f, false, 0.2f)]
    [InlineData(1f, 0f, false, 0f)]
    [InlineData(1f, 1f, true, 0f)]
    [InlineData(3f, 2f, false, 0.8f)]     // both clamp to 1
    public void The_voice_volume_is_source_times_listener_times_master_gain(float sourceVolume, float listenerVolume, bool mute, float expected)
    {
        using var rt = new Runtime();
        AudioListener.volume = listenerVolume;
        var s = Source("S", Tone("t", 1f));
        s.volume = sourceVolume;
        s.mute = mute;
        s.Play();
        rt.Step(Frame);
        Assert.Equal(expected, Of(rt, VoiceCommandKind.Start).Single().volume, 4);
    }

    /// <summary>The player's loudness multiplies in on top of the listener's volume (the on/off switch), so
    /// switching the sound off and on again keeps the loudness chosen; it is clamped to 0..1.</summary>
    [Theory]
    [InlineData(0.5f, 1f, 0.4f)]
    [InlineData(0.5f, 0f, 0f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(2f, 1f, 0.8f)]
    [InlineData(-1f, 1f, 0f)]
    public void The_players_volume_scales_every_voice_under_the_listeners(float player, float listener, float expected)
    {
        using var rt = new Runtime();
        AudioSettings.playerVolume = player;
        AudioListener.volume = listener;
        var s = Source("S", Tone("t", 2f));
        s.Play();
        rt.Step(Frame);
        Assert.Equal(expected, Of(rt, VoiceCommandKind.Start).Single().volume, 4);
        AudioListener.volume = 0f;
        rt.Step(Frame);
        AudioListener.volume = 1f;
        rt.Step(Frame);
        float back = 0.8f * Math.Clamp(player, 0f, 1f);
        if (back > 0f) Assert.Equal(back, Of(rt, VoiceCommandKind.Update).Single().volume, 4);
        else Assert.Empty(Of(rt, VoiceCommandKind.Update));
    }

    [Fact]
    public void Changing_the_listener_or_source_volume_while_playing_updates_the_voice_once()
    {
        using var rt = new Runtime();
        var s = Source("S", Tone("t", 2f));
        s.Play();
        rt.Step(Frame);
        rt.Step(Frame);
        Assert.Empty(Commands(rt));                       // nothing changed, nothing said
        AudioListener.volume = 0.5f;
        rt.Step(Frame);
        Assert.Equal(0.4f, Of(rt, VoiceCommandKind.Update).Single().volume, 4);
        rt.Step(Frame);
        Assert.Empty(Commands(rt));
        s.volume = 0.25f;
        rt.Step(Frame);
        Assert.Equal(0.1f, Of(rt, VoiceCommandKind.Update).Single().volume, 4);
    }

    [Fact]
    public void A_play_gives_the_backend_one_start_and_one_stop()
    {
        using var rt = new Runtime();
        var clip = Tone("shot", 0.1f);
        var s = Source("Gun", clip);
        s.Play();
        var all = new List<VoiceCommand>();
        for (int i = 0; i < 30; i++) { rt.Step(Frame); all.AddRange(Mixer(rt).commands); }
        Assert.Equal(new[] { VoiceCommandKind.Start, VoiceCommandKind.Stop }, all.Select(c => c.kind));
        Assert.Same(clip, all[0].clip);
        Assert.Equal(all[0].voice, all[1].voice);
        Assert.Equal(0, Mixer(rt).voiceCount);
    }

    [Fact]
    public void Stopping_a_source_stops_its_voices_and_a_sound_stopped_in_its_own_frame_never_reaches_the_device()
    {
        using var rt = new Runtime();
        var s = Source("Gun", Tone("shot", 1f));
        s.Play();
        s.PlayOneShot(Tone("click", 1f));
        rt.Step(Frame);
        var ids = Of(rt, VoiceCommandKind.Start).Select(c => c.voice).ToList();
        s.Stop();
        Assert.False(s.isPlaying);
        rt.Step(Frame);
        Assert.Equal(ids, Of(rt, VoiceCommandKind.Stop).Select(c => c.voice));

        s.Play();
        s.Stop();
        rt.Step(Frame);
        Assert.Empty(Commands(rt));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Disabling_a_source_or_destroying_its_object_stops_it(bool destroy)
    {
        using var rt = new Runtime();
        var s = Source("Gun", Tone("shot", 1f));
        s.Play();
        rt.Step(Frame);
        int voice = Of(rt, VoiceCommandKind.Start).Single().voice;
        if (destroy) EngineObject.Destroy(s.gameObject); else s.gameObject.SetActive(false);
        rt.Step(Frame);                   // a destroy lands at the end of this frame, after the commands
        var stops = Of(rt, VoiceCommandKind.Stop);
        rt.Step(Frame);
        stops.AddRange(Of(rt, VoiceCommandKind.Stop));
        Assert.Equal(new[] { voice }, stops.Select(c => c.voice));
        Assert.Equal(0, Mixer(rt).voiceCount);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_clip_and_do_not_count_as_playing()
    {
        using var rt = new Runtime();
        var shot = Tone("shot", 0.5f);
        var s = Source("Gun", Tone("hum", 2f));
        s.volume = 0.5f;
        s.PlayOneShot(shot);
        s.PlayOneShot(shot, 0.5f);
        Assert.False(s.isPlaying);
        s.Play();
        rt.Step(Frame);
        var starts = Of(rt, VoiceCommandKind.Start);
        Assert.Equal(3, starts.Count);
        Assert.Equal(3, starts.Select(c => c.voice).Distinct().Count());
        Assert.Equal(new[] { 0.4f, 0.2f, 0.4f }, starts.Select(c => MathF.Round(c.volume, 4)));
        s.Play();                                          // restarts the clip only
        rt.Step(Frame);
        Assert.Single(Of(rt, VoiceCommandKind.Stop));
        Assert.Single(Of(rt, VoiceCommandKind.Start));
        Assert.Equal(3, Mixer(rt).voiceCount);
    }

    [Fact]
    public void The_voice_cap_takes_the_place_of_the_oldest_one_shot_and_spares_loops()
    {
        using var rt = new Runtime();
        var clip = Tone("shot", 5f, 0.01f);
        var bed = Source("Bed", Tone("hum", 5f, 0.01f));
        bed.loop = true;
        bed.Play();
        var gun = Source("Gun");
        for (int i = 0; i < 23; i++) gun.PlayOneShot(clip);
        rt.Step(Frame);
        var first = Of(rt, VoiceCommandKind.Start).Select(c => c.voice).ToList();
        Assert.Equal(24, first.Count);

        gun.PlayOneShot(clip);
        gun.PlayOneShot(clip);
        rt.Step(Frame);
        Assert.Equal(24, Mixer(rt).voiceCount);
        Assert.Equal(first.Skip(1).Take(2), Of(rt, VoiceCommandKind.Stop).Select(c => c.voice));   // the bed stays
        Assert.Equal(2, Of(rt, VoiceCommandKind.Start).Count);
        Assert.True(bed.isPlaying);
    }

    [Fact]
    public void A_less_important_sound_is_refused_when_every_voice_matters_more()
    {
        using var rt = new Runtime();
        AudioSettings.maxVoices = 2;
        var clip = Tone("shot", 5f, 0.01f);
        var important = Source("Important");
        important.priority = 10;
        important.PlayOneShot(clip);
        important.PlayOneShot(clip);
        var minor = Source("Minor");
        minor.priority = 200;
        minor.PlayOneShot(clip);
        rt.Step(Frame);
        Assert.Equal(2, Of(rt, VoiceCommandKind.Start).Count);
        var urgent = Source("Urgent");
        urgent.priority = 0;
        urgent.PlayOneShot(clip);
        rt.Step(Frame);
        Assert.Single(Of(rt, VoiceCommandKind.Stop));
        Assert.Single(Of(rt, VoiceCommandKind.Start));
    }

    [Fact]
    public void Pausing_a_source_holds_its_time_and_tells_the_device()
    {
        using var rt = new Runtime();
        var s = Source("S", Tone("t", 1f));
        s.Play();
        rt.Run(0.2f, 1f / Frame);
        s.Pause();
        Assert.False(s.isPlaying);
        rt.Step(Frame);
        Assert.Single(Of(rt, VoiceCommandKind.Pause));
        float held = s.time;
        rt.Run(2f, 1f / Frame);
        Assert.Equal(held, s.time);
        Assert.Equal(1, Mixer(rt).voiceCount);
        s.UnPause();
        rt.Step(Frame);
        Assert.Single(Of(rt, VoiceCommandKind.Resume));
        Assert.True(s.isPlaying);
        rt.Run(0.9f, 1f / Frame);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void The_listeners_pause_holds_everything_but_sources_that_ignore_it()
    {
        using var rt = new Runtime();
        var level = Source("Level", Tone("t", 1f));
        var menu = Source("Menu", Tone("click", 1f));
        menu.ignoreListenerPause = true;
        level.Play();
        menu.Play();
        rt.Step(Frame);
        AudioListener.pause = true;
        rt.Step(Frame);
        var paused = Of(rt, VoiceCommandKind.Pause);
        Assert.Single(paused);
        float held = level.time;
        rt.Run(0.5f, 1f / Frame);
        Assert.Equal(held, level.time);
        Assert.True(level.isPlaying);                        // held, not stopped
        Assert.InRange(menu.time, 0.5f, 0.53f);
        AudioListener.pause = false;
        rt.Step(Frame);
        Assert.Equal(paused[0].voice, Of(rt, VoiceCommandKind.Resume).Single().voice);
    }

    [Theory]
    [InlineData(1f, true, false, 1f)]
    [InlineData(0.5f, true, false, 0.7f)]
    [InlineData(0.25f, true, false, 0.55f)]
    [InlineData(0.5f, false, false, 1f)]
    [InlineData(0.5f, true, true, 1f)]      // ignoreTimeScale
    [InlineData(0f, true, false, 1f)]       // a stopped clock is a pause, not slow motion
    [InlineData(2f, true, false, 1f)]
    public void Slow_motion_bends_the_pitch_down(float timeScale, bool option, bool ignore, float pitch)
    {
        using var rt = new Runtime();
        AudioSettings.slowMotionPitch = option;
        Time.timeScale = timeScale;
        var s = Source("S", Tone("t", 1f));
        s.ignoreTimeScale = ignore;
        s.pitch = 1f;
        s.Play();
        rt.Step(Frame);
        Assert.Equal(pitch, Of(rt, VoiceCommandKind.Start).Single().pitch, 4);
    }

    [Fact]
    public void In_slow_motion_a_sound_lasts_longer_and_the_pitch_follows_the_clock()
    {
        using var rt = new Runtime();
        var s = Source("S", Tone("t", 0.7f));
        s.pitch = 2f;
        s.Play();
        rt.Step(Frame);
        Time.timeScale = 0.5f;
        rt.Step(Frame);
        Assert.Equal(1.4f, Of(rt, VoiceCommandKind.Update).Single().pitch, 4);
        float took = rt.RunUntil(() => !s.isPlaying, 1f / Frame);
        // 0.7 s of clip, 0.02 s played at pitch 2 (one step), the rest at 1.4: (0.7 - 0.02) / 1.4
        Assert.InRange(took, 0.4857f - Frame, 0.4857f + Frame);
    }

    [Theory]
    [InlineData(5f, 0f, 1f, 0.16f, 1f)]       // right, five times the minimum distance
    [InlineData(-2f, 0f, 1f, 0.4f, -1f)]      // left
    [InlineData(0f, 0.5f, 1f, 0.8f, 0f)]      // within the minimum distance, straight ahead
    [InlineData(5f, 0f, 0.5f, 0.48f, 0.5f)]   // half spatial
    [InlineData(5f, 0f, 0f, 0.8f, 0f)]        // 2D
    [InlineData(600f, 0f, 1f, 0f, 1f)]        // past the maximum distance
    public void Spatial_sources_fade_with_distance_and_pan_to_their_side(float x, float z, float blend, float volume, float pan)
    {
        using var rt = new Runtime();
        new GameObject("Ears").AddComponent<AudioListener>();
        var s = Source("S", Tone("t", 1f), new Vector3(x, 0, z));
        s.spatialBlend = blend;
        s.Play();
        rt.Step(Frame);
        var start = Of(rt, VoiceCommandKind.Start).Single();
        Assert.Equal(volume, start.volume, 3);
        Assert.Equal(pan, start.pan, 3);
    }

    [Fact]
    public void Without_a_listener_the_main_camera_hears_and_its_turn_sets_the_sides()
    {
        using var rt = new Runtime();
        var cam = new GameObject("Camera") { tag = "MainCamera" };
        cam.transform.rotation = Rotation.Euler(0, 180, 0);     // looking back: +X is on the left
        var s = Source("S", Tone("t", 1f), new Vector3(3, 0, 0));
        s.spatialBlend = 1f;
        s.Play();
        rt.Step(Frame);
        Assert.Equal(-1f, Of(rt, VoiceCommandKind.Start).Single().pan, 3);
        cam.transform.position = new Vector3(3, 0, -1);          // moving ears update the voice
        cam.transform.rotation = Quaternion.Identity;
        rt.Step(Frame);
        Assert.Equal(0f, Of(rt, VoiceCommandKind.Update).Single().pan, 3);
    }

    [Fact]
    public void Loud_sounds_together_are_turned_down_so_the_mix_cannot_clip_and_come_back_after()
    {
        using var rt = new Runtime();
        var loud = Tone("boom", 0.5f, 0.9f);
        var a = Source("A");
        for (int i = 0; i < 5; i++) a.PlayOneShot(loud);
        rt.Step(Frame);
        var starts = Of(rt, VoiceCommandKind.Start);
        float bound = starts.Sum(c => c.volume * 0.9f);
        Assert.InRange(bound, 0.99f, 1.0001f);
        Assert.True(Mixer(rt).limiterGain < 1f);

        rt.Run(1f, 1f / Frame);                                 // they end
        var b = Source("B", loud);
        b.Play();
        rt.Step(Frame);
        Assert.Equal(0.8f, Of(rt, VoiceCommandKind.Start).Single().volume, 3);   // one alone is not touched
    }

    [Fact]
    public void Play_on_awake_plays_each_time_the_source_becomes_active()
    {
        using var rt = new Runtime();
        AudioSource s = null!;
        rt.Build(() =>
        {
            var go = new GameObject("Chest");
            s = go.AddComponent<AudioSource>();
            s.clip = Tone("sparkle", 1f);
        });
        Assert.True(s.isPlaying);
        rt.Step(Frame);
        Assert.Single(Of(rt, VoiceCommandKind.Start));
        s.gameObject.SetActive(false);
        rt.Step(Frame);
        Assert.Single(Of(rt, VoiceCommandKind.Stop));
        s.gameObject.SetActive(true);
        rt.Step(Frame);
        Assert.Single(Of(rt, VoiceCommandKind.Start));
    }

    [Fact]
    public void Playing_nothing_or_from_a_disabled_source_is_warned_about_once()
    {
        using var rt = new Runtime();
        using var log = Log.StartCapture();
        var s = Source("Gun");
        s.Play();
        s.PlayOneShot(null);
        s.clip = Tone("t", 1f);
        s.enabled = false;
        s.Play();
        s.Play();
        rt.Step(Frame);
        Assert.Empty(Commands(rt));
        Assert.Equal(2, log.Entries.Count(e => e.level == LogLevel.Warning && e.line.Contains("'Gun'")));
    }

    [Fact]
    public void A_busy_mixer_allocates_nothing_per_frame()
    {
        using var rt = new Runtime();
        new GameObject("Ears").AddComponent<AudioListener>();
        var sources = new List<AudioSource>();
        for (int i = 0; i < 10; i++)
        {
            var s = Source($"S{i}", Tone($"t{i}", 0.3f), new Vector3(i - 5, 0, 2));
            s.loop = true;
            s.spatialBlend = 1f;
            s.Play();
            sources.Add(s);
        }
        var shot = Tone("shot", 0.05f);
        rt.Run(0.5f, 1f / Frame);
        sources[0].PlayOneShot(shot);
        rt.Run(0.5f, 1f / Frame);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            if (i % 20 == 0) sources[i / 20].PlayOneShot(shot);   // voices come and go (pooled)
            sources[3].transform.position = new Vector3(MathF.Sin(i * 0.1f), 0, 2);
            rt.Step(Frame);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
