using System.Numerics;
using GrimGuess.Platform;
using Raylib_cs;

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
}
