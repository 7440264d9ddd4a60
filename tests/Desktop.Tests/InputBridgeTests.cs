using System.Numerics;
using GrimGuess.Platform;
using Raylib_cs;
using GamepadButton = GrimGuess.Platform.GamepadButton;
using RButton = Raylib_cs.GamepadButton;

namespace GrimGuess.Desktop.Tests;

public class InputBridgeTests
{
    private sealed class FakeDevice : IDeviceInput
    {
        public readonly HashSet<KeyboardKey> keys = new();
        public Vector2 mouse;
        public (int, int) screen = (540, 960), render = (540, 960);
        public readonly HashSet<KeyboardKey> taps = new();
        public bool tapClick;
        public bool IsKeyDown(KeyboardKey key) => keys.Contains(key);
        public bool IsKeyPressed(KeyboardKey key) => taps.Contains(key);
        public bool IsMouseButtonDown(MouseButton button) => button == MouseButton.Left && keys.Contains(KeyboardKey.Null);
        public bool IsMouseButtonPressed(MouseButton button) => button == MouseButton.Left && tapClick;
        public Vector2 mousePosition => mouse;
        public Vector2 wheel => Vector2.Zero;
        public (int width, int height) screenSize => screen;
        public (int width, int height) renderSize => render;

        // One gamepad, at index padIndex while connected.
        public int padIndex = 0;
        public bool padConnected;
        public readonly HashSet<RButton> buttons = new();
        public readonly HashSet<RButton> buttonTaps = new();
        public Vector2 rawStick;   // raylib's convention: y down
        public bool IsGamepadAvailable(int pad) => padConnected && pad == padIndex;
        public bool IsGamepadButtonDown(int pad, RButton button) => IsGamepadAvailable(pad) && buttons.Contains(button);
        public bool IsGamepadButtonPressed(int pad, RButton button) => IsGamepadAvailable(pad) && buttonTaps.Contains(button);
        public float GetGamepadAxisMovement(int pad, GamepadAxis axis) => !IsGamepadAvailable(pad) ? 0f
            : axis == GamepadAxis.LeftX ? rawStick.X : axis == GamepadAxis.LeftY ? rawStick.Y : 0.3f;   // other axes drift: never read
    }

    [Fact]
    public void Alt_enter_toggles_fullscreen_and_its_enter_never_reaches_the_game()
    {
        using var rt = new Runtime(seed: 1);
        var dev = new FakeDevice();
        var bridge = new InputBridge(dev);

        dev.keys.Add(KeyboardKey.LeftAlt);
        Assert.False(bridge.Update(Input.state));
        dev.keys.Add(KeyboardKey.Enter);
        Assert.True(bridge.Update(Input.state));          // pressed with Alt: toggle once
        Assert.False(Input.GetKey(KeyCode.Return));
        Assert.False(Input.GetKeyDown(KeyCode.Return));
        Assert.True(Input.GetKey(KeyCode.LeftAlt));
        Assert.False(bridge.Update(Input.state));         // held: no second toggle
        dev.keys.Remove(KeyboardKey.LeftAlt);
        Assert.False(bridge.Update(Input.state));         // Alt let go first: that Enter stays hidden
        Assert.False(Input.GetKey(KeyCode.Return));
        dev.keys.Remove(KeyboardKey.Enter);
        bridge.Update(Input.state);
        dev.keys.Add(KeyboardKey.Enter);
        Assert.False(bridge.Update(Input.state));         // a plain Enter is the game's
        Assert.True(Input.GetKeyDown(KeyCode.Return));
    }

    [Fact]
    public void Enter_held_before_alt_is_not_a_shortcut_and_f11_is_hidden()
    {
        using var rt = new Runtime(seed: 1);
        var dev = new FakeDevice();
        var bridge = new InputBridge(dev);
        dev.keys.Add(KeyboardKey.Enter);
        bridge.Update(Input.state);
        dev.keys.Add(KeyboardKey.RightAlt);
        Assert.False(bridge.Update(Input.state));
        Assert.True(Input.GetKey(KeyCode.Return));

        dev.keys.Add(KeyboardKey.F11);
        Assert.True(bridge.Update(Input.state));
        Assert.False(Input.GetKey(KeyCode.F11));
        Assert.False(bridge.Update(Input.state));
    }

    [Theory]
    [InlineData(540, 960, 540, 960, 100, 100, 100, 860)]     // plain window: flip y only
    [InlineData(540, 960, 1080, 1920, 100, 100, 200, 1720)]  // 2x high-DPI: scaled to framebuffer pixels
    [InlineData(960, 540, 1920, 1080, 0, 540, 0, 0)]         // bottom-left corner after going fullscreen
    public void Mouse_positions_become_framebuffer_pixels_from_the_bottom_left(int sw, int sh, int rw, int rh, float mx, float my, float ex, float ey)
    {
        var p = InputBridge.ToFramebuffer(new Vector2(mx, my), (sw, sh), (rw, rh));
        Assert.Equal(new Vector2(ex, ey), p);
    }

    [Fact]
    public void Letters_digits_and_mouse_pass_through()
    {
        using var rt = new Runtime(seed: 1);
        var dev = new FakeDevice { mouse = new Vector2(10, 20) };
        var bridge = new InputBridge(dev);
        dev.keys.Add(KeyboardKey.A);
        dev.keys.Add(KeyboardKey.Seven);
        dev.keys.Add(KeyboardKey.Escape);
        dev.keys.Add(KeyboardKey.Null);   // the fake's left button
        bridge.Update(Input.state);
        Assert.True(Input.GetKeyDown(KeyCode.A));
        Assert.True(Input.GetKey(KeyCode.Alpha7));
        Assert.True(Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.Equal(new Vector2(10, 940), Input.mousePosition);
    }

    [Fact]
    public void A_tap_shorter_than_a_frame_still_reaches_the_game_as_a_press_and_a_release()
    {
        using var rt = new Runtime(seed: 1);
        var dev = new FakeDevice();
        var bridge = new InputBridge(dev);
        dev.taps.Add(KeyboardKey.One);
        dev.tapClick = true;
        bridge.Update(Input.state);
        Assert.True(Input.GetKeyDown(KeyCode.Alpha1));
        Assert.True(Input.GetKeyUp(KeyCode.Alpha1));
        Assert.False(Input.GetKey(KeyCode.Alpha1));
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButtonUp(0));
        dev.taps.Clear();
        dev.tapClick = false;
        bridge.Update(Input.state);
        Assert.False(Input.GetKeyDown(KeyCode.Alpha1));
        Assert.False(Input.GetMouseButtonDown(0));
    }

    [Fact]
    public void Every_platform_key_is_read_from_exactly_one_raylib_key()
    {
        var table = InputBridge.BuildKeyMap();
        var codes = table.Select(t => t.code).ToList();
        var expected = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None && k != KeyCode.Count);
        Assert.Equal(expected.OrderBy(k => k), codes.OrderBy(k => k));
        Assert.Equal(table.Length, table.Select(t => t.key).Distinct().Count());
        Assert.Contains(table, t => t.code == KeyCode.Return && t.key == KeyboardKey.Enter);
        Assert.Contains(table, t => t.code == KeyCode.Alpha7 && t.key == KeyboardKey.Seven);
        Assert.Contains(table, t => t.code == KeyCode.F12 && t.key == KeyboardKey.F12);
    }

    [Fact]
    public void Every_gamepad_button_is_read_from_exactly_one_raylib_button()
    {
        var table = InputBridge.BuildPadMap();
        var expected = Enum.GetValues<GamepadButton>().Where(b => b != GamepadButton.None && b != GamepadButton.Count);
        Assert.Equal(expected.OrderBy(b => b), table.Select(t => t.Item1).OrderBy(b => b));
        Assert.Equal(table.Length, table.Select(t => t.Item2).Distinct().Count());
        Assert.Contains((GamepadButton.A, RButton.RightFaceDown), table);        // the bottom face button confirms
        Assert.Contains((GamepadButton.B, RButton.RightFaceRight), table);       // the right one backs out
        Assert.Contains((GamepadButton.LeftBumper, RButton.LeftTrigger1), table);
        Assert.Contains((GamepadButton.DPadLeft, RButton.LeftFaceLeft), table);
    }

    [Fact]
    public void Gamepad_buttons_give_press_hold_and_release_edges_and_a_quick_tap_still_counts()
    {
        using var rt = new Runtime(seed: 1);
        var dev = new FakeDevice { padConnected = true, padIndex = 2 };   // whichever slot it sits in
        var bridge = new InputBridge(dev);
        dev.buttons.Add(RButton.RightFaceDown);
        bridge.Update(Input.state);
        Assert.True(Input.gamepadConnected);
        Assert.True(Input.GetButtonDown(GamepadButton.A));
        Assert.True(Input.anyButtonDown);
        Assert.True(Input.GetButton(GamepadButton.A));
        bridge.Update(Input.state);
        Assert.False(Input.GetButtonDown(GamepadButton.A));
        Assert.True(Input.GetButton(GamepadButton.A));
        dev.buttons.Clear();
        bridge.Update(Input.state);
        Assert.True(Input.GetButtonUp(GamepadButton.A));
        Assert.False(Input.GetButton(GamepadButton.A));

        dev.buttonTaps.Add(RButton.RightTrigger1);   // down and up between two frames
        bridge.Update(Input.state);
        Assert.True(Input.GetButtonDown(GamepadButton.RightBumper));
        Assert.True(Input.GetButtonUp(GamepadButton.RightBumper));
        Assert.False(Input.GetButton(GamepadButton.RightBumper));
    }

    [Fact]
    public void A_gamepad_going_away_releases_what_it_held()
    {
        using var rt = new Runtime(seed: 1);
        var dev = new FakeDevice { padConnected = true, rawStick = new Vector2(1f, 0f) };
        var bridge = new InputBridge(dev);
        dev.buttons.Add(RButton.LeftFaceUp);
        bridge.Update(Input.state);
        Assert.True(Input.GetButton(GamepadButton.DPadUp));
        dev.padConnected = false;
        bridge.Update(Input.state);
        Assert.False(Input.gamepadConnected);
        Assert.True(Input.GetButtonUp(GamepadButton.DPadUp));
        Assert.False(Input.GetButton(GamepadButton.DPadUp));
        Assert.Equal(Vector2.Zero, Input.leftStick);
    }

    [Theory]
    [InlineData(0.2f, 0f, 0f, 0f)]              // resting drift reads as centred
    [InlineData(0.15f, 0.15f, 0f, 0f)]          // round: 0.21 off centre on a diagonal is still inside
    [InlineData(1f, 0f, 1f, 0f)]                // the rim still reaches 1
    [InlineData(0f, -1f, 0f, 1f)]               // pushed up (raylib's y is down): up is positive
    [InlineData(0.625f, 0f, 0.5f, 0f)]          // rescaled past the dead zone
    [InlineData(0f, 0.4f, 0f, -0.2f)]
    [InlineData(float.NaN, 0f, 0f, 0f)]         // a driver's garbage never moves anything
    public void The_left_stick_has_a_round_dead_zone_and_y_up(float rx, float ry, float ex, float ey)
    {
        using var rt = new Runtime(seed: 1);
        var dev = new FakeDevice { padConnected = true, rawStick = new Vector2(rx, ry) };
        new InputBridge(dev).Update(Input.state);
        Assert.True(Vector2.Distance(new Vector2(ex, ey), Input.leftStick) < 1e-4f, $"stick {Input.leftStick}");
    }

    /// <summary>The bridge, then a game frame, at 60 fps for <paramref name="frames"/> frames; the
    /// navigation steps seen, as "Right@0.40".</summary>
    private static List<string> StepsThroughBridge(InputBridge bridge, Runtime rt, int frames)
    {
        var seen = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            bridge.Update(Input.state);
            rt.Step(1f / 60);
            if (Input.navigationMove != MoveDirection.None) seen.Add($"{Input.navigationMove}@{i / 60f:0.00}");
        }
        return seen;
    }

    [Fact]
    public void A_held_stick_or_d_pad_steps_at_once_then_repeats_and_a_drifting_stick_never_steps()
    {
        using var rt = new Runtime(seed: 1);
        var dev = new FakeDevice { padConnected = true };
        var bridge = new InputBridge(dev);
        dev.rawStick = new Vector2(0.3f, 0.1f);
        Assert.Empty(StepsThroughBridge(bridge, rt, 60));

        dev.rawStick = new Vector2(0.95f, 0f);
        Assert.Equal(new[] { "Right@0.00", "Right@0.40", "Right@0.50", "Right@0.60" }, StepsThroughBridge(bridge, rt, 39));
        dev.rawStick = Vector2.Zero;
        Assert.Empty(StepsThroughBridge(bridge, rt, 30));

        dev.buttons.Add(RButton.LeftFaceDown);
        Assert.Equal(new[] { "Down@0.00", "Down@0.40", "Down@0.50" }, StepsThroughBridge(bridge, rt, 33));
    }
}
