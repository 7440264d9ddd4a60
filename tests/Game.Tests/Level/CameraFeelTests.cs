using System.Numerics;
using GrimGuess.Game;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Game.Tests.Level;

/// <summary>What the camera adds on top of its pose: the shake of a hit (which the setting turns off and
/// which never moves the pose the framing and the director keep), and the look of slow motion.</summary>
public class CameraFeelTests
{
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_hit_shakes_the_view_briefly_unless_the_setting_is_off_and_the_pose_stays_put(int? setting, bool shakes)
    {
        using var f = new LevelFixture(5, 2, s => { if (setting is { } v) s.SetInt(Constant.KEY_SCREEN_SHAKE, v); });
        f.RunUntil(() => f.ui.CanPick, limit: 20);
        f.Run(1f);
        var cam = f.cam.transform;
        var still = cam.position;
        var stillRotation = cam.rotation;
        var view = cam.GetComponent<CameraView>()!;

        CameraView.Shake(0.8f);
        float moved = 0f;
        for (int i = 0; i < 12; i++)
        {
            f.w.rt.Step(1 / 60f);
            moved = MathF.Max(moved, Vector3.Distance(cam.position, still));
        }
        if (shakes) Assert.True(moved > 0.01f, $"the view moved only {moved} m");
        else Assert.Equal(0f, moved, 5);

        f.Run(1f);
        Assert.Equal(0f, view.shake);
        Assert.True(Vector3.Distance(cam.position, still) < 1e-4f, "the shake left the camera elsewhere");
        Assert.True(Quaternion.Dot(cam.rotation, stillRotation) > 0.99999f, "the shake left the camera turned");
    }

    [Fact]
    public void A_shake_in_the_death_view_leaves_the_orbit_as_it_was()
    {
        // The same death view twice, once shaken hard in between: afterwards the camera is where the
        // calm one is (the view's own distance and height may follow the body as the orbit turns).
        (Vector3 before, Vector3 after) Orbit(bool shake)
        {
            using var f = new LevelFixture(8, 2);
            var cam = f.cam;
            cam.isFalling = true;
            var target = cam.target!.position;
            f.Run(0.5f);
            var before = cam.transform.position - target;
            for (int i = 0; i < 10; i++) { if (shake) CameraView.Shake(1f); f.Run(0.05f); }
            f.Run(1f);
            return (before, cam.transform.position - target);
        }
        var calm = Orbit(shake: false);
        var shaken = Orbit(shake: true);
        Assert.True(Vector3.Distance(calm.before, shaken.before) < 1e-3f, "the two runs differ before the shake");
        Assert.True(Vector3.Distance(calm.after, shaken.after) < 0.01f, $"the shake left the orbit elsewhere: {shaken.after} against {calm.after}");
        // Only the orbit's turn in between (1.5 s at 20°/s).
        float a0 = MathF.Atan2(shaken.before.X, shaken.before.Z) * Mathf.Rad2Deg, a1 = MathF.Atan2(shaken.after.X, shaken.after.Z) * Mathf.Rad2Deg;
        Assert.InRange(MathF.Abs(Mathf.DeltaAngle(a0, a1)), 29f, 31f);
    }

    [Fact]
    public void Slow_motion_eases_a_vignette_and_a_warmer_grade_in_and_out_in_real_time()
    {
        using var f = new LevelFixture(5, 2);
        var cue = f.cam.GetComponent<SlowMotionCue>()!;
        f.Run(0.2f);
        Assert.Equal((0f, 0f), (RenderSettings.vignette, RenderSettings.warmth));
        Time.timeScale = Constant.SLOW_MOTION_SCALE;
        f.Run(0.1f);
        Assert.InRange(RenderSettings.vignette, 0.001f, cue.vignette * 0.6f);   // easing in, not there at once
        f.Run(0.5f);
        Assert.Equal(cue.vignette, RenderSettings.vignette, 3);
        Assert.Equal(cue.warmth, RenderSettings.warmth, 3);
        Time.timeScale = 1f;
        f.Run(0.2f);
        Assert.InRange(RenderSettings.vignette, 0.001f, cue.vignette * 0.99f);   // and out
        f.Run(0.6f);
        Assert.Equal((0f, 0f), (RenderSettings.vignette, RenderSettings.warmth));
    }
}
