using GrimGuess.Platform;
using GrimGuess.Platform.Animation;

namespace GrimGuess.Platform.Tests.Animation;

public class AnimationSystemTests
{
    /// <summary>An event in the animation pass switches animators off and on and makes many more (the
    /// list grows while it is walked): one switched off later in the list does not move in that pass,
    /// the ones switched on or made start in the next frame, in the order they joined.</summary>
    [Fact]
    public void Animators_switched_during_the_pass_leave_at_once_and_join_in_the_next_frame()
    {
        using var rt = new Runtime();
        var clip = AnimRig.Ramp("ramp", loop: false).AddEvent(0.1f, "FireBullet", 1);
        var a = new AnimRig(AnimRig.Single(clip), "A");
        var b = new AnimRig(AnimRig.Single(AnimRig.Ramp("ramp", loop: false)), "B");
        var c = new AnimRig(AnimRig.Single(AnimRig.Ramp("ramp", loop: false)), "C");
        c.animator.enabled = false;
        var made = new List<AnimRig>();
        a.probe.onFire = _ =>
        {
            for (int i = 0; i < 40; i++) made.Add(new AnimRig(AnimRig.Single(AnimRig.Ramp("ramp", loop: false)), "Made" + i));
            b.animator.enabled = false;
            c.animator.enabled = true;
        };
        var system = rt.GetSystem<AnimationSystem>();
        Assert.Equal(2, system.animatorCount);

        rt.Step(0.05f);
        Assert.Equal((0.5f, 0.5f, 0f), (a.ArmX, b.ArmX, c.ArmX));
        rt.Step(0.05f);   // the event fires in A's tick of this frame
        Assert.Single(a.probe.calls);
        Assert.Equal((1f, 0.5f, 0f), (a.ArmX, b.ArmX, c.ArmX));
        Assert.All(made, m => Assert.Equal(0f, m.ArmX));
        Assert.Equal(42, system.animatorCount);
        rt.Step(0.05f);
        Assert.Equal((1.5f, 0.5f, 0.5f), (a.ArmX, b.ArmX, c.ArmX));
        Assert.All(made, m => Assert.Equal(0.5f, m.ArmX, 4));
        b.animator.enabled = true;
        rt.Step(0.05f);
        Assert.Equal((2f, 1f, 1f), (a.ArmX, b.ArmX, c.ArmX));
        Assert.Equal(43, system.animatorCount);
    }
}
