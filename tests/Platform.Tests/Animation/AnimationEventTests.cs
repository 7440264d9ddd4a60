using GrimGuess.Platform;
using GrimGuess.Platform.Animation;
using GrimGuess.Platform.Tests.Core;

namespace GrimGuess.Platform.Tests.Animation;

public class AnimationEventTests
{
    private static AnimRig Rig(AnimationClip clip) => new(AnimRig.Single(clip));

    [Theory]
    // event time, clip loops, seconds played (20 fps), times fired
    [InlineData(0f, false, 0.05f, 1)]      // at 0, on entering
    [InlineData(0f, false, 3f, 1)]
    [InlineData(0f, true, 2.05f, 3)]       // at 0 of each loop: 0, 1, 2
    [InlineData(0.5f, false, 0.45f, 0)]
    [InlineData(0.5f, false, 0.5f, 1)]     // on the frame that reaches it
    [InlineData(0.5f, true, 2.45f, 2)]
    [InlineData(0.5f, true, 2.5f, 3)]
    [InlineData(1f, false, 0.95f, 0)]      // at the clip's end
    [InlineData(1f, false, 1f, 1)]
    [InlineData(1f, false, 4f, 1)]         // a held last frame does not fire again
    [InlineData(1f, true, 2.05f, 2)]       // at the end of each loop
    public void An_event_fires_once_each_time_playback_passes_it(float at, bool loop, float seconds, int fired)
    {
        using var rt = new Runtime();
        var rig = Rig(AnimRig.Ramp("ramp", loop).AddEvent(at, "FireBullet", 7));
        rt.Run(seconds, 20f);
        Assert.Equal(fired, rig.probe.calls.Count);
        Assert.All(rig.probe.calls, c => Assert.Equal("FireBullet(7)", c));
    }

    [Fact]
    public void Events_at_the_end_and_at_the_start_of_a_loop_both_fire_at_the_wrap_in_that_order()
    {
        using var rt = new Runtime();
        var rig = Rig(AnimRig.Ramp("ramp", loop: true).AddEvent(0f, "FireBullet", 0).AddEvent(1f, "FireBullet", 1));
        rt.Run(1.05f, 20f);
        Assert.Equal(new[] { "FireBullet(0)", "FireBullet(1)", "FireBullet(0)" }, rig.probe.calls);
    }

    [Fact]
    public void A_big_step_fires_every_event_it_passes_in_time_order()
    {
        using var rt = new Runtime();
        var clip = AnimRig.Ramp("ramp", loop: false)
            .AddEvent(0.2f, "PlaySoundDead", 2)
            .AddEvent(0.1f, "FireBullet", 1)
            .AddEvent(0.6f, "ThrowBomb");
        var rig = Rig(clip);
        rt.Step(0.05f);
        Assert.Empty(rig.probe.calls);
        rt.Step(0.3f);
        Assert.Equal(new[] { "FireBullet(1)", "PlaySoundDead(2)" }, rig.probe.calls);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(144f)]
    [InlineData(300f)]
    public void Events_on_frame_boundaries_fire_once_at_any_frame_rate(float fps)
    {
        // A 0.2 s loop with events at 0, 0.1 and its end: ten loops in two seconds, whatever the frame
        // rate and however the frames fall on the loop's edges.
        using var rt = new Runtime();
        var rig = Rig(AnimRig.Ramp("ramp", loop: true, length: 0.2f)
            .AddEvent(0f, "FireBullet", 0).AddEvent(0.1f, "FireBullet", 1).AddEvent(0.2f, "FireBullet", 2));
        int frames = (int)MathF.Round(2f * fps) - 1;    // one frame short of 2 s
        for (int i = 0; i < frames; i++) rt.Step(1f / fps);
        Assert.Equal(10, rig.probe.calls.Count(c => c == "FireBullet(0)"));
        Assert.Equal(10, rig.probe.calls.Count(c => c == "FireBullet(1)"));
        Assert.Equal(9, rig.probe.calls.Count(c => c == "FireBullet(2)"));   // the tenth end is at 2 s
    }

    [Fact]
    public void A_big_step_over_a_short_loop_fires_in_every_loop_it_passes()
    {
        using var rt = new Runtime();
        var rig = Rig(AnimRig.Ramp("ramp", loop: true, length: 0.1f).AddEvent(0.05f, "FireBullet", 3));
        rt.Step(0.01f);
        rt.Step(0.3f);     // 0.01 → 0.31: the event at 0.05, 0.15, 0.25
        Assert.Equal(3, rig.probe.calls.Count);
    }

    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.25f, 2f)]
    public void In_slow_motion_an_event_comes_later_in_real_time(float timeScale, float realSeconds)
    {
        using var rt = new Runtime();
        var rig = Rig(AnimRig.Ramp("ramp", loop: false).AddEvent(0.5f, "ThrowBomb"));
        Time.timeScale = timeScale;
        rt.Run(3f);
        Assert.Single(rig.probe.calls);
        Assert.InRange(rig.probe.realTimes[0], realSeconds - 0.001f, realSeconds + 1f / 60f + 0.001f);
    }

    [Fact]
    public void Time_scale_zero_holds_events_back_until_time_runs_again()
    {
        using var rt = new Runtime();
        var rig = Rig(AnimRig.Ramp("ramp", loop: false).AddEvent(0f, "ThrowBomb"));
        Time.timeScale = 0f;
        rt.Run(1f);
        Assert.Empty(rig.probe.calls);
        Time.timeScale = 1f;
        rt.Step(1f / 60f);
        Assert.Single(rig.probe.calls);
    }

    [Fact]
    public void An_event_calls_every_component_that_has_the_method_in_component_order_with_or_without_the_int()
    {
        using var rt = new Runtime();
        var rig = Rig(AnimRig.Ramp("ramp", loop: false).AddEvent(0.1f, "FireBullet", 4));
        var shared = new List<string>();
        var second = rig.root.AddComponent<SecondProbe>();
        rig.probe.shared = shared;
        second.shared = shared;
        rt.Run(0.2f, 20f);
        Assert.Equal(new[] { "Probe.FireBullet(4)", "Second.FireBullet()" }, shared);
    }

    [Fact]
    public void An_event_no_component_has_is_an_error_naming_event_and_object_once()
    {
        using var rt = new Runtime();
        using var log = Log.StartCapture();
        var rig = Rig(AnimRig.Ramp("ramp", loop: true).AddEvent(0.5f, "ThrowBombb"));
        rt.Run(3f, 20f);
        var errors = log.Entries.Where(e => e.level == LogLevel.Error).ToList();
        Assert.Single(errors);
        Assert.Contains("'ThrowBombb'", errors[0].line);
        Assert.Contains("'Blue'", errors[0].line);
        Assert.Equal(3f, rig.animator.GetCurrentAnimatorStateInfo().normalizedTime, 3);   // and it plays on
    }

    [Fact]
    public void An_event_that_throws_is_logged_and_the_next_events_still_fire()
    {
        using var rt = new Runtime();
        using var log = Log.StartCapture();
        var rig = Rig(AnimRig.Ramp("ramp", loop: false).AddEvent(0.1f, "FireBullet", 1).AddEvent(0.1f, "ThrowBomb"));
        rig.probe.onFire = _ => throw new InvalidOperationException("jammed");
        rt.Run(0.2f, 20f);
        Assert.Equal(new[] { "FireBullet(1)", "ThrowBomb" }, rig.probe.calls);
        Assert.Contains(log.Entries, e => e.level == LogLevel.Error && e.line.Contains("jammed") && e.line.Contains("FireBullet"));
    }

    [Fact]
    public void An_event_that_disables_the_animator_stops_playback_at_its_time()
    {
        using var rt = new Runtime();
        var rig = Rig(AnimRig.Ramp("ramp", loop: false).AddEvent(0.1f, "FireBullet", 1).AddEvent(0.15f, "ThrowBomb"));
        rig.probe.onFire = _ => rig.animator.enabled = false;
        rt.Step(0.05f);
        rt.Step(0.2f);
        Assert.Equal(new[] { "FireBullet(1)" }, rig.probe.calls);
        Assert.Equal(0.1f, rig.animator.GetCurrentAnimatorStateInfo().normalizedTime, 4);
        rig.probe.onFire = null;
        rig.animator.enabled = true;
        rt.Step(0.05f);
        Assert.Equal(new[] { "FireBullet(1)", "ThrowBomb" }, rig.probe.calls);
        Assert.Equal(1.5f, rig.ArmX, 3);
    }

    [Fact]
    public void An_event_that_switches_the_state_stops_the_old_states_events()
    {
        using var rt = new Runtime();
        var c = new AnimatorController("C");
        c.AddState("A", AnimRig.Ramp("a", loop: false).AddEvent(0.1f, "FireBullet", 1).AddEvent(0.15f, "ThrowBomb"));
        c.AddState("B", AnimRig.Hold("b", 20f));
        var rig = new AnimRig(c);
        rig.probe.onFire = _ => rig.animator.Play("B");
        rt.Step(0.05f);
        rt.Step(0.2f);
        Assert.Equal(new[] { "FireBullet(1)" }, rig.probe.calls);
        Assert.Equal("B", rig.State);
        Assert.Equal(20f, rig.ArmX, 3);
    }

    [Fact]
    public void Only_the_state_being_faded_into_fires_events()
    {
        // Restarting a state through a cross-fade: the old copy fading out stays silent, so the event
        // at 0.3 fires once for the new start and not again for the tail of the old one.
        using var rt = new Runtime();
        var c = new AnimatorController("C").AddTrigger("Again");
        var a = c.AddState("A", AnimRig.Ramp("a", loop: false).AddEvent(0.3f, "ThrowBomb"));
        c.AddAnyStateTransition(a, 0.5f).When("Again");
        var rig = new AnimRig(c);
        rt.Run(0.2f, 20f);
        rig.animator.SetTrigger("Again");
        rt.Run(0.6f, 20f);
        Assert.Single(rig.probe.calls);
        Assert.InRange(rig.probe.realTimes[0], 0.49f, 0.56f);
    }

    [Fact]
    public void Entering_a_state_fires_its_events_at_the_entry_time_even_when_left_at_once()
    {
        // Intro has an exit time of 0 with no clip length: it is passed through in the same instant.
        using var rt = new Runtime();
        var c = new AnimatorController("C").AddTrigger("Go");
        var idle = c.AddState("Idle", AnimRig.Hold("idle", 0f));
        var pass = c.AddState("Pass", new AnimationClip("pass").AddEvent(0f, "FireBullet", 9));
        var end = c.AddState("End", AnimRig.Hold("end", 1f).AddEvent(0f, "ThrowBomb"));
        c.AddAnyStateTransition(pass, 0f).When("Go");
        pass.AddTransition(end, 0f).AtExitTime(0f);
        c.AddTrigger("Skip");
        var gate = c.AddState("Gate", AnimRig.Hold("gate", 2f).AddEvent(0f, "FireBullet", 5));
        gate.AddTransition(idle, 0f).When("Skip");
        var rig = new AnimRig(c);
        rt.Step(0.05f);
        rig.animator.SetTrigger("Go");
        rt.Step(0.05f);
        Assert.Equal("End", rig.State);
        Assert.Equal(new[] { "FireBullet(9)", "ThrowBomb" }, rig.probe.calls);

        // Entered by Play from game code and taken away by the first check of the next pass: the same.
        rig.probe.calls.Clear();
        rig.animator.Play("Gate");
        rig.animator.SetTrigger("Skip");
        rt.Step(0.05f);
        Assert.Equal("Idle", rig.State);
        Assert.Equal(new[] { "FireBullet(5)" }, rig.probe.calls);
    }

    [Fact]
    public void The_shared_rig_events_carry_their_int_to_the_rig_component()
    {
        // The level rig that carries both characters: one clip fires both guns and both cries.
        using var rt = new Runtime();
        var clip = new AnimationClip("Scene", 2f)
            .AddEvent(0.5f, "FireBullet", 1).AddEvent(0.6f, "FireBullet", 2)
            .AddEvent(1.2f, "PlaySoundDead", 2).AddEvent(1.5f, "PlaySoundDead", 1);
        var rig = Rig(clip);
        rt.Run(2f);
        Assert.Equal(new[] { "FireBullet(1)", "FireBullet(2)", "PlaySoundDead(2)", "PlaySoundDead(1)" }, rig.probe.calls);
    }
}
