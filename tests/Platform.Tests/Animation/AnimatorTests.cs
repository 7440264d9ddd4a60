using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Animation;
using GrimGuess.Platform.Tests.Core;

namespace GrimGuess.Platform.Tests.Animation;

[Collection(AllocationCollection.Name)]
public class AnimatorTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Runs one command of a tiny script on the animator: "T:Walk" sets a trigger, "I:TypeWeapon=3"
    /// an int, "F:Speed=0.7" a float, "B:Sad=1" a bool, "S" steps one frame.</summary>
    private static void Apply(Runtime rt, Animator a, string cmd)
    {
        var kind = cmd[..1];
        var rest = cmd.Length > 2 ? cmd[2..] : "";
        var kv = rest.Split('=');
        switch (kind)
        {
            case "T": a.SetTrigger(rest); break;
            case "I": a.SetInteger(kv[0], int.Parse(kv[1])); break;
            case "F": a.SetFloat(kv[0], float.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture)); break;
            case "B": a.SetBool(kv[0], kv[1] == "1"); break;
            case "S": rt.Step(Frame); break;
            default: throw new ArgumentException(cmd);
        }
    }

    [Theory]
    [InlineData("", "Idle", 0f)]
    [InlineData("T:Walk", "Walk", 1f)]
    [InlineData("T:Intro", "Intro", 2f)]
    [InlineData("B:Sad=1", "Sad", 3f)]
    [InlineData("B:Sad=1 S B:Sad=0", "Idle", 0f)]
    [InlineData("F:Speed=0.7", "Run", 4f)]
    [InlineData("F:Speed=0.3", "Idle", 0f)]
    [InlineData("T:Pose", "Pose", 5f)]
    [InlineData("T:Walk S T:Pose", "Walk", 1f)]                 // Pose leads out of Idle only
    [InlineData("T:Action", "Action_0", 10f)]                   // TypeWeapon starts at 0
    [InlineData("I:TypeWeapon=2 T:Action", "Action_2", 12f)]
    [InlineData("I:TypeWeapon=4 T:Action", "Action_4", 14f)]
    [InlineData("I:TypeWeapon=7 T:Action", "Idle", 0f)]         // no action for that weapon
    [InlineData("T:Action I:TypeWeapon=3", "Action_3", 13f)]    // order within a frame does not matter
    [InlineData("T:Walk T:Idle", "Idle", 0f)]                   // Walk is taken first, Idle is still set and follows
    public void Triggers_and_parameters_choose_the_state(string script, string state, float armX)
    {
        using var rt = new Runtime();
        var rig = new AnimRig(AnimRig.Character());
        rt.Step(Frame);
        foreach (var cmd in script.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Apply(rt, rig.animator, cmd);
        rt.Step(Frame);
        Assert.Equal(state, rig.State);
        Assert.Equal(armX, rig.ArmX, 4);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void An_action_returns_to_idle_at_its_end(int weapon)
    {
        using var rt = new Runtime();
        var rig = new AnimRig(AnimRig.Character());
        rt.Step(Frame);
        rig.animator.SetInteger("TypeWeapon", weapon);
        rig.animator.SetTrigger("Action");
        rt.Run(0.4f);
        Assert.Equal($"Action_{weapon}", rig.State);
        rt.Run(0.15f);
        Assert.Equal("Idle", rig.State);
        Assert.False(rig.animator.IsTriggerSet("Action"));
    }

    [Fact]
    public void A_trigger_no_transition_takes_stays_set_until_one_does_and_ResetTrigger_clears_it()
    {
        using var rt = new Runtime();
        var rig = new AnimRig(AnimRig.Character());
        rig.animator.SetTrigger("Intro");
        rt.Step(Frame);
        Assert.Equal("Intro", rig.State);

        rig.animator.SetTrigger("Pose");                 // only Idle leads to Pose
        rt.Run(0.5f);
        Assert.Equal("Intro", rig.State);
        Assert.True(rig.animator.IsTriggerSet("Pose"));
        rt.Run(0.55f);                                   // the intro ends: Idle, and at once Pose
        Assert.Equal("Pose", rig.State);
        Assert.False(rig.animator.IsTriggerSet("Pose"));

        rig.animator.SetTrigger("Intro");
        rt.Step(Frame);
        rig.animator.SetTrigger("Pose");
        rig.animator.ResetTrigger("Pose");
        rt.Run(1.1f);
        Assert.Equal("Idle", rig.State);
    }

    [Fact]
    public void A_cross_fade_is_half_way_at_half_its_duration()
    {
        using var rt = new Runtime();
        var c = new AnimatorController("Fade").AddTrigger("Go");
        var a = c.AddState("A", new AnimationClip("a", 1f, true).Move(AnimRig.ArmPath, 0f, Vector3.Zero).Rotate(AnimRig.ArmPath, 0f, Vector3.Zero));
        var b = c.AddState("B", new AnimationClip("b", 1f, true).Move(AnimRig.ArmPath, 0f, new Vector3(10, 0, 0)).Rotate(AnimRig.ArmPath, 0f, new Vector3(0, 0, 90)));
        c.AddAnyStateTransition(b, 0.5f).When("Go");
        var rig = new AnimRig(c);
        rt.Step(0.05f);
        rig.animator.SetTrigger("Go");
        for (int i = 0; i < 5; i++) rt.Step(0.05f);
        Assert.True(rig.animator.IsInTransition());
        Assert.Equal("B", rig.State);
        Assert.Equal(5f, rig.ArmX, 3);
        Assert.True(Rotation.Angle(Rotation.Euler(0, 0, 45), rig.arm.localRotation) < 0.05f);
        Assert.Equal(0.5f, rig.animator.transitionProgress, 3);
        for (int i = 0; i < 5; i++) rt.Step(0.05f);
        Assert.False(rig.animator.IsInTransition());
        Assert.Equal(10f, rig.ArmX, 3);
    }

    [Fact]
    public void A_transition_during_a_fade_continues_from_the_blended_pose()
    {
        using var rt = new Runtime();
        var c = new AnimatorController("Fade").AddTrigger("B").AddTrigger("C");
        c.AddState("A", AnimRig.Hold("a", 0f));
        var b = c.AddState("B", AnimRig.Hold("b", 10f));
        var cs = c.AddState("C", AnimRig.Hold("c", -10f));
        c.AddAnyStateTransition(b, 0.5f).When("B");
        c.AddAnyStateTransition(cs, 0.5f).When("C");
        var rig = new AnimRig(c);
        rt.Step(0.05f);
        rig.animator.SetTrigger("B");
        for (int i = 0; i < 5; i++) rt.Step(0.05f);
        Assert.Equal(5f, rig.ArmX, 3);
        rig.animator.SetTrigger("C");
        rt.Step(0.05f);                                  // 5 + (-10 - 5) × 0.1
        Assert.Equal(3.5f, rig.ArmX, 3);
        rt.Run(0.5f);
        Assert.Equal(-10f, rig.ArmX, 3);
    }

    [Theory]
    [InlineData(false, 0.5f, 5f, 0.5f)]
    [InlineData(false, 1.5f, 10f, 1.5f)]     // holds its last frame; normalized time keeps counting
    [InlineData(false, 4f, 10f, 4f)]
    [InlineData(true, 1.25f, 2.5f, 1.25f)]
    [InlineData(true, 2.5f, 5f, 2.5f)]
    public void Looping_clips_wrap_and_others_hold_the_last_frame(bool loop, float seconds, float armX, float normalized)
    {
        using var rt = new Runtime();
        var rig = new AnimRig(AnimRig.Single(AnimRig.Ramp("ramp", loop)));
        rt.Run(seconds, 20f);
        Assert.Equal(armX, rig.ArmX, 3);
        Assert.Equal(normalized, rig.animator.GetCurrentAnimatorStateInfo().normalizedTime, 3);
    }

    [Fact]
    public void A_state_can_override_its_clips_loop_flag()
    {
        using var rt = new Runtime();
        var rig = new AnimRig(AnimRig.Single(AnimRig.Ramp("ramp", loop: true), loop: false));
        rt.Run(1.5f, 20f);
        Assert.Equal(10f, rig.ArmX, 3);
    }

    [Fact]
    public void Play_jumps_to_a_state_at_once_and_CrossFade_fades_to_it()
    {
        using var rt = new Runtime();
        var rig = new AnimRig(AnimRig.Character());
        rt.Step(Frame);
        rig.animator.Play("Action_2");
        Assert.Equal("Action_2", rig.State);
        rt.Step(Frame);
        Assert.Equal(12f, rig.ArmX, 4);
        Assert.False(rig.animator.IsInTransition());

        rig.animator.Play("Intro", 0.5f);
        rt.Step(0.1f);
        Assert.Equal(0.6f, rig.animator.GetCurrentAnimatorStateInfo().normalizedTime, 3);

        rig.animator.CrossFade("Walk", 0.2f);
        rt.Step(0.1f);
        Assert.True(rig.animator.IsInTransition());
        Assert.Equal(1.5f, rig.ArmX, 3);     // half-way from Intro (2) to Walk (1)
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(144f)]
    [InlineData(300f)]
    public void Timed_states_keep_their_pace_at_any_frame_rate(float fps)
    {
        // A (0.3 s) then B (0.3 s) then C, by exit times: after one second C has played 0.4 s exactly,
        // whatever the frame rate, because each switch happens at its moment inside the frame.
        using var rt = new Runtime();
        var c = new AnimatorController("Chain");
        var a = c.AddState("A", AnimRig.Hold("a", 1f, 0.3f, loop: false));
        var b = c.AddState("B", AnimRig.Hold("b", 2f, 0.3f, loop: false));
        var cs = c.AddState("C", AnimRig.Ramp("c", loop: false));
        a.AddTransition(b, 0f).AtExitTime(1f);
        b.AddTransition(cs, 0f).AtExitTime(1f);
        var rig = new AnimRig(c);
        rt.Run(1f, fps);
        Assert.Equal("C", rig.State);
        Assert.Equal(0.4f, rig.animator.GetCurrentAnimatorStateInfo().normalizedTime, 3);
        Assert.Equal(4f, rig.ArmX, 2);
    }

    [Fact]
    public void A_looping_state_with_an_exit_time_below_one_leaves_at_that_point_of_a_loop()
    {
        // Exit at 0.5 of a one-second loop, once Done is set at 1.2 s: the next 0.5 point is 1.5 s.
        using var rt = new Runtime();
        var c = new AnimatorController("Loop").AddBool("Done");
        var a = c.AddState("A", AnimRig.Ramp("a", loop: true));
        var b = c.AddState("B", AnimRig.Hold("b", 20f));
        a.AddTransition(b, 0f).AtExitTime(0.5f).When("Done");
        var rig = new AnimRig(c);
        rt.Run(1.2f, 50f);
        rig.animator.SetBool("Done", true);
        rt.Run(0.28f, 50f);
        Assert.Equal("A", rig.State);
        rt.Run(0.04f, 50f);
        Assert.Equal("B", rig.State);
        Assert.Equal(0.02f, rig.animator.GetCurrentAnimatorStateInfo().normalizedTime, 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_disabled_animator_or_one_on_an_inactive_object_freezes_and_then_goes_on(bool viaObject)
    {
        using var rt = new Runtime();
        var rig = new AnimRig(AnimRig.Single(AnimRig.Ramp("ramp", loop: false)));
        rt.Run(0.3f, 20f);
        Assert.Equal(3f, rig.ArmX, 3);
        if (viaObject) rig.root.SetActive(false); else rig.animator.enabled = false;
        rt.Run(1f, 20f);
        Assert.Equal(3f, rig.ArmX, 3);
        if (viaObject) rig.root.SetActive(true); else rig.animator.enabled = true;
        rt.Run(0.2f, 20f);
        Assert.Equal(5f, rig.ArmX, 3);
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0f, 0f)]
    [InlineData(AnimatorUpdateMode.Normal, 0.5f, 2.5f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0f, 5f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0.5f, 5f)]
    public void Animators_run_in_scaled_time_unless_told_otherwise(AnimatorUpdateMode mode, float timeScale, float armX)
    {
        using var rt = new Runtime();
        var rig = new AnimRig(AnimRig.Single(AnimRig.Ramp("ramp", loop: false)));
        rig.animator.updateMode = mode;
        Time.timeScale = timeScale;
        rt.Run(0.5f, 20f);
        Assert.Equal(armX, rig.ArmX, 3);
    }

    [Fact]
    public void Animator_speed_and_state_speed_multiply()
    {
        using var rt = new Runtime();
        var c = new AnimatorController("S");
        c.AddState("Fast", AnimRig.Ramp("ramp", loop: false), speed: 2f);
        var rig = new AnimRig(c);
        rig.animator.speed = 0.5f;
        rt.Run(0.3f, 20f);
        Assert.Equal(3f, rig.ArmX, 3);
    }

    [Fact]
    public void Bones_no_clip_keys_keep_their_pose_and_channels_a_state_leaves_return_to_rest()
    {
        using var rt = new Runtime();
        var c = new AnimatorController("W").AddTrigger("Big").AddTrigger("Back");
        var idle = c.AddState("Idle", AnimRig.Hold("idle", 0f));
        var big = c.AddState("Big", AnimRig.Hold("big", 1f).Scale(AnimRig.ArmPath, 0f, 2f));
        c.AddAnyStateTransition(big, 0f).When("Big");
        c.AddAnyStateTransition(idle, 0.2f).When("Back");
        var rig = new AnimRig(c);
        rt.Step(Frame);
        rig.leg.localPosition = new Vector3(3, 3, 3);   // moved by game code: no clip keys the leg
        rig.animator.SetTrigger("Big");
        rt.Step(Frame);
        Assert.Equal(new Vector3(2), rig.arm.localScale);
        rig.animator.SetTrigger("Back");
        rt.Step(0.1f);
        Assert.Equal(1.5f, rig.arm.localScale.X, 3);     // fading back to the rest scale
        rt.Run(0.2f);
        Assert.Equal(Vector3.One, rig.arm.localScale);
        Assert.Equal(new Vector3(3, 3, 3), rig.leg.localPosition);
    }

    [Fact]
    public void Unknown_names_are_warned_about_once_each()
    {
        using var rt = new Runtime();
        using var log = Log.StartCapture();
        var rig = new AnimRig(AnimRig.Character());
        rig.animator.SetTrigger("Jmp");
        rig.animator.SetTrigger("Jmp");
        rig.animator.SetTrigger("TypeWeapon");      // an int, not a trigger
        rig.animator.SetInteger("TypeWeapon", 2);   // fine
        rig.animator.Play("Dance");
        rig.animator.Play("Dance");
        rt.Step(Frame);
        var warnings = log.Entries.Where(e => e.level == LogLevel.Warning).Select(e => e.line).ToList();
        Assert.Equal(3, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("'Jmp'") && w.Contains("'Blue'") && w.Contains("SetTrigger"));
        Assert.Contains(warnings, w => w.Contains("'TypeWeapon'") && w.Contains("Int parameter"));
        Assert.Contains(warnings, w => w.Contains("'Dance'"));
        Assert.Equal(2, rig.animator.GetInteger("TypeWeapon"));
    }

    [Fact]
    public void A_path_that_is_not_there_is_logged_once_and_the_rest_of_the_clip_plays()
    {
        using var rt = new Runtime();
        using var log = Log.StartCapture();
        var clip = AnimRig.Ramp("ramp", loop: true).Rotate("Hips/Tail", 0f, new Vector3(0, 0, 20));
        var rig = new AnimRig(AnimRig.Single(clip));
        rt.Run(0.5f, 20f);
        Assert.Equal(5f, rig.ArmX, 3);
        Assert.Single(log.Entries, e => e.line.Contains("'Hips/Tail'") && e.line.Contains("'Blue'"));
    }

    [Fact]
    public void Rebind_finds_bones_added_later_and_starts_over()
    {
        using var rt = new Runtime();
        using var log = Log.StartCapture();
        var clip = AnimRig.Ramp("ramp", loop: true).Scale("Hips/Hat", 0f, 3f);
        var rig = new AnimRig(AnimRig.Single(clip));
        rt.Run(0.5f, 20f);
        var hat = new GameObject("Hat").transform;
        hat.SetParent(rig.hips, false);
        rt.Step(0.05f);
        Assert.Equal(Vector3.One, hat.localScale);
        rig.animator.Rebind();
        rt.Step(0.05f);
        Assert.Equal(new Vector3(3), hat.localScale);
        Assert.Equal(0.5f, rig.ArmX, 3);    // from the start again
    }

    [Fact]
    public void A_copy_animates_its_own_bones_from_its_own_start()
    {
        using var rt = new Runtime();
        var rig = new AnimRig(AnimRig.Single(AnimRig.Ramp("ramp", loop: false)));
        rt.Run(0.5f, 20f);
        var copy = EngineObject.Instantiate(rig.root);
        rt.Run(0.2f, 20f);
        Assert.Equal(7f, rig.ArmX, 3);
        Assert.Equal(2f, copy.transform.Find(AnimRig.ArmPath)!.localPosition.X, 3);
        Assert.Same(rig.animator.controller, copy.GetComponent<Animator>()!.controller);
    }

    [Fact]
    public void Conditions_are_checked_when_the_controller_is_built()
    {
        var c = new AnimatorController("C").AddInt("TypeWeapon").AddTrigger("Go");
        var s = c.AddState("S", null);
        Assert.Throws<ArgumentException>(() => c.AddAnyStateTransition(s, 0f).When("Missing"));
        Assert.Throws<ArgumentException>(() => c.AddAnyStateTransition(s, 0f).When("TypeWeapon"));
        Assert.Throws<ArgumentException>(() => c.AddAnyStateTransition(s, 0f).WhenEquals("Go", 1));
        Assert.Throws<ArgumentException>(() => c.AddState("S", null));
        Assert.Throws<ArgumentException>(() => c.AddInt("Go"));
        var other = new AnimatorController("Other").AddState("X", null);
        Assert.Throws<ArgumentException>(() => s.AddTransition(other, 0f));
    }

    [Fact]
    public void A_transition_to_itself_restarts_a_state_only_when_allowed()
    {
        using var rt = new Runtime();
        var c = new AnimatorController("Self").AddTrigger("Hit").AddTrigger("Poke");
        var a = c.AddState("A", AnimRig.Ramp("a", loop: false));
        c.AddAnyStateTransition(a, 0f).When("Hit");
        c.AddAnyStateTransition(a, 0f).When("Poke").ToSelf(false);
        var rig = new AnimRig(c);
        rt.Run(0.5f, 20f);
        rig.animator.SetTrigger("Poke");
        rt.Step(0.05f);
        Assert.Equal(5.5f, rig.ArmX, 3);
        Assert.True(rig.animator.IsTriggerSet("Poke"));
        rig.animator.ResetTrigger("Poke");
        rig.animator.SetTrigger("Hit");
        rt.Step(0.05f);
        Assert.Equal(0.5f, rig.ArmX, 3);
    }

    [Fact]
    public void A_menu_character_holds_the_pose_its_weapon_picks_without_restarting_it()
    {
        // No trigger: the int alone picks the pose, so the transitions must not lead to their own state.
        using var rt = new Runtime();
        var c = new AnimatorController("Menu").AddInt("TypeWeapon");
        for (int w = 0; w < 3; w++)
        {
            var pose = c.AddState($"Pose_{w}", AnimRig.Ramp($"pose{w}", loop: false, length: 1f + w));
            c.AddAnyStateTransition(pose, 0.2f).WhenEquals("TypeWeapon", w).ToSelf(false);
        }
        var rig = new AnimRig(c);
        rig.animator.SetInteger("TypeWeapon", 2);
        rt.Run(1f, 20f);
        Assert.Equal("Pose_2", rig.State);
        Assert.Equal(1f / 3f, rig.animator.GetCurrentAnimatorStateInfo().normalizedTime, 2);   // played on, not restarted
        rig.animator.SetInteger("TypeWeapon", 1);
        rt.Step(0.1f);
        Assert.True(rig.animator.IsInTransition());
        rt.Run(0.5f, 20f);
        Assert.Equal("Pose_1", rig.State);
        Assert.Equal(0.3f, rig.animator.GetCurrentAnimatorStateInfo().normalizedTime, 2);
    }

    [Fact]
    public void A_playing_animator_allocates_nothing_per_frame()
    {
        using var rt = new Runtime();
        var clip = AnimRig.Ramp("walk", loop: true, length: 0.5f)
            .Rotate("Hips", 0f, Vector3.Zero).Rotate("Hips", 0.25f, new Vector3(0, 10, 0)).Rotate("Hips", 0.5f, Vector3.Zero)
            .AddEvent(0.1f, "Tick", 1);
        var c = new AnimatorController("Walk").AddTrigger("Go");
        var walk = c.AddState("Walk", clip);
        c.AddAnyStateTransition(walk, 0.2f).When("Go");
        var rig = new AnimRig(c);
        rt.Run(1f);
        rig.animator.SetTrigger("Go");
        rt.Run(1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            if (i == 60) rig.animator.SetTrigger("Go");   // a cross-fade in the middle
            rt.Step(Frame);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(8, rig.probe.ticks);   // the events did run: four seconds of a half-second loop
    }
}
