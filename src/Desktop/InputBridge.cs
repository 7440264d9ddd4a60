using System.Numerics;
using GrimGuess.Platform;
using Raylib_cs;
using GamepadButton = GrimGuess.Platform.GamepadButton;

namespace GrimGuess.Desktop;

/// <summary>What the bridge reads from the window each frame (raylib in the game, a fake in tests).</summary>
internal interface IDeviceInput
{
    bool IsKeyDown(KeyboardKey key);
    /// <summary>Went down since the last frame (true even when it is already up again: a quick tap).</summary>
    bool IsKeyPressed(KeyboardKey key);
    bool IsMouseButtonDown(MouseButton button);
    bool IsMouseButtonPressed(MouseButton button);
    /// <summary>Mouse position in window (screen) coordinates, origin top left.</summary>
    Vector2 mousePosition { get; }
    Vector2 wheel { get; }
    /// <summary>Window size in screen coordinates and the framebuffer size in pixels (they differ on high-DPI screens).</summary>
    (int width, int height) screenSize { get; }
    (int width, int height) renderSize { get; }

    // Gamepads, numbered from 0 (a device without any keeps these defaults).
    bool IsGamepadAvailable(int pad) => false;
    string GetGamepadName(int pad) => "";
    bool IsGamepadButtonDown(int pad, Raylib_cs.GamepadButton button) => false;
    /// <summary>Went down since the last frame (true even when it is already up again).</summary>
    bool IsGamepadButtonPressed(int pad, Raylib_cs.GamepadButton button) => false;
    /// <summary>-1..1; sticks have y down.</summary>
    float GetGamepadAxisMovement(int pad, GamepadAxis axis) => 0f;
}

internal sealed class RaylibDeviceInput : IDeviceInput
{
    public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);
    public bool IsKeyPressed(KeyboardKey key) => Raylib.IsKeyPressed(key);
    public bool IsMouseButtonDown(MouseButton button) => Raylib.IsMouseButtonDown(button);
    public bool IsMouseButtonPressed(MouseButton button) => Raylib.IsMouseButtonPressed(button);
    public Vector2 mousePosition => Raylib.GetMousePosition();
    public Vector2 wheel => Raylib.GetMouseWheelMoveV();
    public (int width, int height) screenSize => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    public (int width, int height) renderSize => (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    public bool IsGamepadAvailable(int pad) => Raylib.IsGamepadAvailable(pad);
    public string GetGamepadName(int pad) => Raylib.GetGamepadName_(pad) ?? "";
    public bool IsGamepadButtonDown(int pad, Raylib_cs.GamepadButton button) => Raylib.IsGamepadButtonDown(pad, button);
    public bool IsGamepadButtonPressed(int pad, Raylib_cs.GamepadButton button) => Raylib.IsGamepadButtonPressed(pad, button);
    public float GetGamepadAxisMovement(int pad, GamepadAxis axis) => Raylib.GetGamepadAxisMovement(pad, axis);
}

/// <summary>
/// Copies keyboard and mouse into the game's <see cref="InputState"/> once per frame, and takes the window's
/// own shortcuts out of it: F11 and Alt+Enter toggle fullscreen, and the keys of those presses never reach
/// the game (the Enter stays hidden until it is released, even if Alt is let go first).
/// Mouse positions are converted to framebuffer pixels with the origin at the bottom left; the scale is
/// worked out from the current window and framebuffer sizes every frame, so it is right straight after a
/// resize or a switch to fullscreen on high-DPI screens.
///
/// The gamepad goes the same way: the first one connected (of four) fills the game's gamepad buttons
/// (D-pad, A/B/X/Y, bumpers, Start/Back) and its left stick, with y turned up and a round dead zone
/// (<see cref="StickDeadZone"/>) so that a resting stick reads exactly zero; beyond it the stick is
/// rescaled to reach 1 at the rim. The game's input state turns the D-pad and stick into repeating
/// navigation steps. A pad that goes away releases everything it held.
/// </summary>
internal sealed class InputBridge
{
    private static readonly (KeyCode code, KeyboardKey key)[] keyMap = BuildKeyMap();
    internal static readonly (GamepadButton code, Raylib_cs.GamepadButton button)[] padMap = BuildPadMap();
    /// <summary>Stick lean (0..1) below which it reads as centred.</summary>
    public const float StickDeadZone = 0.25f;
    private const int MaxPads = 4;
    private readonly IDeviceInput device;
    private int pad = -1;
    private bool hideReturn, hideKeypadEnter, hideF11;
    private bool wasEnter, wasKeypadEnter, wasF11;

    public InputBridge(IDeviceInput device) { this.device = device; }

    /// <summary>Writes this frame's input; returns true when the player asked to toggle fullscreen.</summary>
    public bool Update(InputState state)
    {
        state.BeginFrame();
        bool alt = device.IsKeyDown(KeyboardKey.LeftAlt) || device.IsKeyDown(KeyboardKey.RightAlt);
        bool enter = device.IsKeyDown(KeyboardKey.Enter), kpEnter = device.IsKeyDown(KeyboardKey.KpEnter), f11 = device.IsKeyDown(KeyboardKey.F11);
        bool toggle = false;

        // A shortcut is a key going down (with Alt held for Enter); that press stays hidden until released.
        if (enter && !wasEnter && alt) { hideReturn = true; toggle = true; }
        if (kpEnter && !wasKeypadEnter && alt) { hideKeypadEnter = true; toggle = true; }
        if (f11 && !wasF11) { hideF11 = true; toggle = true; }
        wasEnter = enter; wasKeypadEnter = kpEnter; wasF11 = f11;
        if (!enter) hideReturn = false;
        if (!kpEnter) hideKeypadEnter = false;
        if (!f11) hideF11 = false;

        foreach (var (code, key) in keyMap)
        {
            bool down = device.IsKeyDown(key);
            if (code == KeyCode.Return && hideReturn) down = false;
            else if (code == KeyCode.KeypadEnter && hideKeypadEnter) down = false;
            else if (code == KeyCode.F11 && hideF11) down = false;
            // A tap shorter than a frame still counts as a press and a release.
            if (!down && !IsHidden(code) && device.IsKeyPressed(key)) state.TapKey(code);
            else state.SetKey(code, down);
        }

        for (int b = 0; b < 3; b++)
        {
            bool down = device.IsMouseButtonDown((MouseButton)b);
            if (!down && device.IsMouseButtonPressed((MouseButton)b)) { state.SetMouseButton(b, true); state.SetMouseButton(b, false); }
            else state.SetMouseButton(b, down);
        }
        state.SetMousePosition(ToFramebuffer(device.mousePosition, device.screenSize, device.renderSize));
        var wheel = device.wheel;
        if (wheel != Vector2.Zero) state.AddScroll(wheel);
        UpdateGamepad(state);
        return toggle;
    }

    private void UpdateGamepad(InputState state)
    {
        int now = FindPad();
        if (now != pad)
        {
            if (now >= 0) Log.Info($"Gamepad {now} connected: {device.GetGamepadName(now)}");
            else Log.Info($"Gamepad {pad} disconnected");
            pad = now;
        }
        state.SetGamepadConnected(pad >= 0);
        foreach (var (code, button) in padMap)
        {
            bool down = pad >= 0 && device.IsGamepadButtonDown(pad, button);
            if (!down && pad >= 0 && device.IsGamepadButtonPressed(pad, button)) state.TapGamepadButton(code);
            else state.SetGamepadButton(code, down);
        }
        var raw = pad >= 0
            ? new Vector2(device.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -device.GetGamepadAxisMovement(pad, GamepadAxis.LeftY))
            : Vector2.Zero;
        state.SetLeftStick(DeadZone(raw, StickDeadZone));
    }

    /// <summary>The pad in use: the one already in use while it stays, else the first connected.</summary>
    private int FindPad()
    {
        if (pad >= 0 && device.IsGamepadAvailable(pad)) return pad;
        for (int i = 0; i < MaxPads; i++) if (device.IsGamepadAvailable(i)) return i;
        return -1;
    }

    /// <summary>A round dead zone: zero inside, then rescaled so that the rim still reads 1.</summary>
    internal static Vector2 DeadZone(Vector2 v, float zone)
    {
        float m = v.Length();
        if (!(m > zone)) return Vector2.Zero;   // also NaN
        float scaled = MathF.Min(1f, (m - zone) / (1f - zone));
        return v * (scaled / m);
    }

    internal static (GamepadButton, Raylib_cs.GamepadButton)[] BuildPadMap() =>
    [
        (GamepadButton.DPadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (GamepadButton.DPadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (GamepadButton.DPadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (GamepadButton.DPadRight, Raylib_cs.GamepadButton.LeftFaceRight),
        (GamepadButton.A, Raylib_cs.GamepadButton.RightFaceDown),
        (GamepadButton.B, Raylib_cs.GamepadButton.RightFaceRight),
        (GamepadButton.X, Raylib_cs.GamepadButton.RightFaceLeft),
        (GamepadButton.Y, Raylib_cs.GamepadButton.RightFaceUp),
        (GamepadButton.LeftBumper, Raylib_cs.GamepadButton.LeftTrigger1),
        (GamepadButton.RightBumper, Raylib_cs.GamepadButton.RightTrigger1),
        (GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (GamepadButton.Back, Raylib_cs.GamepadButton.MiddleLeft),
    ];

    private bool IsHidden(KeyCode code) =>
        (code == KeyCode.Return && hideReturn) || (code == KeyCode.KeypadEnter && hideKeypadEnter) || (code == KeyCode.F11 && hideF11);

    /// <summary>Window coordinates (top-left origin) to framebuffer pixels with the origin at the bottom left.</summary>
    internal static Vector2 ToFramebuffer(Vector2 mouse, (int width, int height) screen, (int width, int height) render)
    {
        float sx = screen.width > 0 ? render.width / (float)screen.width : 1f;
        float sy = screen.height > 0 ? render.height / (float)screen.height : 1f;
        return new Vector2(mouse.X * sx, render.height - mouse.Y * sy);
    }

    internal static (KeyCode code, KeyboardKey key)[] BuildKeyMap()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++)
        {
            list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
            list.Add((KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i));
        }
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        list.Add((KeyCode.KeypadEnter, KeyboardKey.KpEnter));
        list.Add((KeyCode.Space, KeyboardKey.Space));
        list.Add((KeyCode.Return, KeyboardKey.Enter));
        list.Add((KeyCode.Escape, KeyboardKey.Escape));
        list.Add((KeyCode.Tab, KeyboardKey.Tab));
        list.Add((KeyCode.Backspace, KeyboardKey.Backspace));
        list.Add((KeyCode.Delete, KeyboardKey.Delete));
        list.Add((KeyCode.Home, KeyboardKey.Home));
        list.Add((KeyCode.End, KeyboardKey.End));
        list.Add((KeyCode.PageUp, KeyboardKey.PageUp));
        list.Add((KeyCode.PageDown, KeyboardKey.PageDown));
        list.Add((KeyCode.LeftArrow, KeyboardKey.Left));
        list.Add((KeyCode.RightArrow, KeyboardKey.Right));
        list.Add((KeyCode.UpArrow, KeyboardKey.Up));
        list.Add((KeyCode.DownArrow, KeyboardKey.Down));
        list.Add((KeyCode.LeftShift, KeyboardKey.LeftShift));
        list.Add((KeyCode.RightShift, KeyboardKey.RightShift));
        list.Add((KeyCode.LeftControl, KeyboardKey.LeftControl));
        list.Add((KeyCode.RightControl, KeyboardKey.RightControl));
        list.Add((KeyCode.LeftAlt, KeyboardKey.LeftAlt));
        list.Add((KeyCode.RightAlt, KeyboardKey.RightAlt));
        return list.ToArray();
    }
}
