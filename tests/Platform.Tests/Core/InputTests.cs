using System.Numerics;
using GrimGuess.Platform;

namespace GrimGuess.Platform.Tests.Core;

public class InputTests
{
    /// <summary>Steps <paramref name="frames"/> frames with the state left as set and returns the real time
    /// (from the first frame) of each navigation step.</summary>
    private static List<(float t, MoveDirection d)> Run(Runtime rt, int frames, float dt, float t0 = 0f)
    {
        var steps = new List<(float, MoveDirection)>();
        for (int i = 0; i < frames; i++)
        {
            rt.Step(dt);
            if (Input.navigationMove != MoveDirection.None) steps.Add((t0 + i * dt, Input.navigationMove));
            Input.state.BeginFrame();
        }
        return steps;
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_held_arrow_steps_at_once_then_after_the_delay_then_at_the_interval(int fps)
    {
        using var rt = new Runtime();
        float dt = 1f / fps;
        Input.state.SetKey(KeyCode.DownArrow, true);
        var steps = Run(rt, fps + 3, dt);   // a little past 1 s
        Assert.All(steps, s => Assert.Equal(MoveDirection.Down, s.d));
        var times = steps.Select(s => s.t).ToArray();
        var want = new[] { 0f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 1.0f };
        Assert.Equal(want.Length, times.Length);
        for (int i = 0; i < want.Length; i++) Assert.True(MathF.Abs(want[i] - times[i]) <= dt + 1e-4f, $"step {i} at {times[i]}, wanted {want[i]}");

        Input.state.SetKey(KeyCode.DownArrow, false);
        Assert.Empty(Run(rt, 30, dt));
    }

    [Fact]
    public void A_long_frame_gives_one_step_and_a_tap_gives_one_without_repeat()
    {
        using var rt = new Runtime();
        Input.state.SetKey(KeyCode.RightArrow, true);
        Run(rt, 1, 0.016f);
        Assert.Single(Run(rt, 1, 2f));         // a 2 s stall with the key held: one step, not twenty
        Input.state.SetKey(KeyCode.RightArrow, false);
        Run(rt, 1, 0.016f);

        Input.state.TapKey(KeyCode.LeftArrow);   // down and up within a frame
        var steps = Run(rt, 60, 1f / 60);
        Assert.Equal(new[] { MoveDirection.Left }, steps.Select(s => s.d));
    }

    [Fact]
    public void A_second_direction_pressed_while_one_is_held_steps_at_once_and_takes_over()
    {
        using var rt = new Runtime();
        float dt = 1f / 60;
        Input.state.SetKey(KeyCode.RightArrow, true);
        Run(rt, 12, dt);
        Input.state.SetKey(KeyCode.UpArrow, true);
        var steps = Run(rt, 30, dt);   // 0.5 s: Up at once and after the delay; Right does not repeat
        Assert.Equal(new[] { MoveDirection.Up, MoveDirection.Up }, steps.Select(s => s.d));
    }

    [Theory]
    [InlineData(0.45f, 0f, "")]                      // under the threshold
    [InlineData(0.6f, 0f, "Right")]
    [InlineData(-0.9f, 0.2f, "Left")]
    [InlineData(0.6f, 0.7f, "Up")]                   // a diagonal: the stronger axis
    [InlineData(0.1f, -1f, "Down")]
    public void The_left_stick_steps_past_its_threshold_along_its_stronger_axis(float x, float y, string expected)
    {
        using var rt = new Runtime();
        Input.state.SetLeftStick(new Vector2(x, y));
        var steps = Run(rt, 10, 1f / 60);
        Assert.Equal(expected, string.Join(" ", steps.Select(s => s.d.ToString())));
    }

    [Fact]
    public void A_stick_easing_back_a_little_keeps_repeating_and_a_new_lean_steps_at_once()
    {
        using var rt = new Runtime();
        float dt = 1f / 60;
        Input.state.SetLeftStick(new Vector2(0.7f, 0f));
        Assert.Single(Run(rt, 12, dt));
        Input.state.SetLeftStick(new Vector2(0.42f, 0.3f));   // under the threshold, still three quarters of it
        var held = Run(rt, 24, dt, t0: 12 * dt);
        // No fresh step as it eased: the repeats go on at 0.4 s and 0.5 s.
        Assert.Equal(new[] { MoveDirection.Right, MoveDirection.Right }, held.Select(s => s.d));
        Assert.True(MathF.Abs(held[0].t - 0.4f) <= dt + 1e-4f, $"repeat at {held[0].t}");
        Input.state.SetLeftStick(new Vector2(0f, -0.8f));
        var turned = Run(rt, 1, dt);
        Assert.Equal(new[] { MoveDirection.Down }, turned.Select(s => s.d));
        Input.state.SetLeftStick(Vector2.Zero);
        Assert.Empty(Run(rt, 60, dt));
    }
}
