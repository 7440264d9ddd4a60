using System.Numerics;

namespace GrimGuess.Platform;

/// <summary>Keys the game reads. The desktop backend maps its own key codes onto these.</summary>
public enum KeyCode
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9, KeypadEnter,
    Space, Return, Escape, Tab, Backspace, Delete, Home, End, PageUp, PageDown,
    LeftArrow, RightArrow, UpArrow, DownArrow,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Count
}

/// <summary>The gamepad controls the game reads, named for the common layout: A is the bottom face
/// button (confirm), B the right one (back). The desktop backend maps its device's buttons onto these.</summary>
public enum GamepadButton
{
    None = 0,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    A, B, X, Y,
    LeftBumper, RightBumper,
    Start, Back,
    Count
}

/// <summary>A step of menu navigation: arrow keys, D-pad or left stick.</summary>
public enum MoveDirection { None, Left, Up, Right, Down }

/// <summary>
/// Keyboard and mouse of the current frame. Mouse positions are in window pixels with the origin at
/// the bottom left and y up (the UI's convention). The backend writes, the game reads.
/// </summary>
public static class Input
{
    private static InputState S => Runtime.Current.input;

    public static bool GetKey(KeyCode k) => S.held[(int)k];
    public static bool GetKeyDown(KeyCode k) => S.down[(int)k];
    public static bool GetKeyUp(KeyCode k) => S.up[(int)k];
    public static bool anyKeyDown => S.anyDown;

    public static Vector2 mousePosition => S.mousePosition;
    public static Vector2 mouseScrollDelta => S.scroll;
    public static bool GetMouseButton(int b) => b is >= 0 and < 3 && S.mouseHeld[b];
    public static bool GetMouseButtonDown(int b) => b is >= 0 and < 3 && S.mouseDown[b];
    public static bool GetMouseButtonUp(int b) => b is >= 0 and < 3 && S.mouseUp[b];
    public static bool mousePresent => S.mousePresent;

    public static bool GetButton(GamepadButton b) => S.padHeld[(int)b];
    public static bool GetButtonDown(GamepadButton b) => S.padDown[(int)b];
    public static bool GetButtonUp(GamepadButton b) => S.padUp[(int)b];
    /// <summary>A gamepad button went down this frame.</summary>
    public static bool anyButtonDown => S.anyPadDown;
    /// <summary>The left stick, each axis -1..1 with y up; zero inside the backend's dead zone.</summary>
    public static Vector2 leftStick => S.leftStick;
    public static bool gamepadConnected => S.gamepadConnected;

    /// <summary>This frame's navigation step from the arrow keys, the D-pad or the left stick: one on the
    /// press, then, while held, one after <see cref="InputState.repeatDelay"/> and every
    /// <see cref="InputState.repeatInterval"/> after that (real time).</summary>
    public static MoveDirection navigationMove => S.navigationMove;

    /// <summary>The state the backend (or a test) writes before each frame.</summary>
    public static InputState state => S;
}

/// <summary>Input written by the backend: call <see cref="BeginFrame"/>, then report what happened.</summary>
public sealed class InputState
{
    internal readonly bool[] held = new bool[(int)KeyCode.Count];
    internal readonly bool[] down = new bool[(int)KeyCode.Count];
    internal readonly bool[] up = new bool[(int)KeyCode.Count];
    internal readonly bool[] mouseHeld = new bool[3];
    internal readonly bool[] mouseDown = new bool[3];
    internal readonly bool[] mouseUp = new bool[3];
    internal bool anyDown;
    internal Vector2 mousePosition;
    internal Vector2 scroll;
    internal bool mousePresent = true;
    internal readonly bool[] padHeld = new bool[(int)GamepadButton.Count];
    internal readonly bool[] padDown = new bool[(int)GamepadButton.Count];
    internal readonly bool[] padUp = new bool[(int)GamepadButton.Count];
    internal bool anyPadDown;
    internal Vector2 leftStick;
    internal bool gamepadConnected;
    internal MoveDirection navigationMove;

    /// <summary>Seconds a direction is held before it repeats, then seconds between repeats.</summary>
    public float repeatDelay = 0.4f;
    public float repeatInterval = 0.1f;
    /// <summary>How far the stick must lean (after the backend's dead zone) to count as a direction.</summary>
    public float stickThreshold = 0.5f;

    private MoveDirection heldDirection;
    private float repeatTimer;

    /// <summary>Clears the one-frame edges (pressed, released, wheel).</summary>
    public void BeginFrame()
    {
        Array.Clear(down);
        Array.Clear(up);
        Array.Clear(mouseDown);
        Array.Clear(mouseUp);
        Array.Clear(padDown);
        Array.Clear(padUp);
        anyDown = false;
        anyPadDown = false;
        scroll = Vector2.Zero;
    }

    public void SetKey(KeyCode k, bool isDown)
    {
        int i = (int)k;
        if (isDown && !held[i]) { down[i] = true; anyDown = true; }
        if (!isDown && held[i]) up[i] = true;
        held[i] = isDown;
    }

    /// <summary>A press and release within one frame (tests, key repeat).</summary>
    public void TapKey(KeyCode k) { down[(int)k] = true; anyDown = true; up[(int)k] = true; }

    public void SetMousePosition(Vector2 p) => mousePosition = p;

    public void SetMouseButton(int b, bool isDown)
    {
        if (isDown && !mouseHeld[b]) mouseDown[b] = true;
        if (!isDown && mouseHeld[b]) mouseUp[b] = true;
        mouseHeld[b] = isDown;
    }

    public void AddScroll(Vector2 d) => scroll += d;

    public void SetGamepadButton(GamepadButton b, bool isDown)
    {
        int i = (int)b;
        if (isDown && !padHeld[i]) { padDown[i] = true; anyPadDown = true; }
        if (!isDown && padHeld[i]) padUp[i] = true;
        padHeld[i] = isDown;
    }

    /// <summary>A press and release within one frame.</summary>
    public void TapGamepadButton(GamepadButton b) { padDown[(int)b] = true; anyPadDown = true; padUp[(int)b] = true; }

    /// <summary>The left stick with its dead zone already applied, y up.</summary>
    public void SetLeftStick(Vector2 v) => leftStick = Vector2.Clamp(v, -Vector2.One, Vector2.One);

    public void SetGamepadConnected(bool connected) => gamepadConnected = connected;

    /// <summary>Works out this frame's navigation step (the runtime calls it at the start of each frame,
    /// after the backend has written the frame's input). A new press always steps at once; the same
    /// direction held steps again after the delay, then at the interval.</summary>
    internal void AdvanceNavigation(float dt)
    {
        navigationMove = MoveDirection.None;
        var pressed = PressedDirection();
        var held = HeldDirection();
        if (pressed != MoveDirection.None)
        {
            navigationMove = pressed;
            // It repeats if it stays down (a tap within the frame does not).
            heldDirection = IsHeld(pressed, keeping: false) ? pressed : MoveDirection.None;
            repeatTimer = repeatDelay;
            return;
        }
        if (held == MoveDirection.None) { heldDirection = MoveDirection.None; return; }
        if (held != heldDirection)
        {
            // The stick leaning into a new direction, or a second key taking over: a fresh press.
            navigationMove = held;
            heldDirection = held;
            repeatTimer = repeatDelay;
            return;
        }
        repeatTimer -= dt;
        if (repeatTimer <= 0f)
        {
            navigationMove = held;
            // One step per frame at most, however long the frame was.
            repeatTimer = MathF.Max(repeatTimer + repeatInterval, 0f);
        }
    }

    private MoveDirection PressedDirection()
    {
        if (down[(int)KeyCode.UpArrow] || padDown[(int)GamepadButton.DPadUp]) return MoveDirection.Up;
        if (down[(int)KeyCode.DownArrow] || padDown[(int)GamepadButton.DPadDown]) return MoveDirection.Down;
        if (down[(int)KeyCode.LeftArrow] || padDown[(int)GamepadButton.DPadLeft]) return MoveDirection.Left;
        if (down[(int)KeyCode.RightArrow] || padDown[(int)GamepadButton.DPadRight]) return MoveDirection.Right;
        return MoveDirection.None;
    }

    private MoveDirection HeldDirection()
    {
        // The direction already held keeps priority, so that pressing a second key does not flicker.
        if (heldDirection != MoveDirection.None && IsHeld(heldDirection, keeping: true)) return heldDirection;
        foreach (var d in directions) if (IsHeld(d, keeping: false)) return d;
        return MoveDirection.None;
    }

    private static readonly MoveDirection[] directions = { MoveDirection.Up, MoveDirection.Down, MoveDirection.Left, MoveDirection.Right };

    /// <param name="keeping">The direction is the one already held: the stick keeps it down to three
    /// quarters of the threshold and off its dominant axis, so a lean near the threshold or the diagonal
    /// does not flicker between steps.</param>
    private bool IsHeld(MoveDirection d, bool keeping)
    {
        var s = leftStick;
        float t = keeping ? stickThreshold * 0.75f : stickThreshold;
        // A fresh lean counts along the dominant axis only, so a diagonal picks one direction.
        bool vertical = keeping ? d is MoveDirection.Up or MoveDirection.Down : MathF.Abs(s.Y) >= MathF.Abs(s.X);
        return d switch
        {
            MoveDirection.Up => held[(int)KeyCode.UpArrow] || padHeld[(int)GamepadButton.DPadUp] || (vertical && s.Y >= t),
            MoveDirection.Down => held[(int)KeyCode.DownArrow] || padHeld[(int)GamepadButton.DPadDown] || (vertical && s.Y <= -t),
            MoveDirection.Left => held[(int)KeyCode.LeftArrow] || padHeld[(int)GamepadButton.DPadLeft] || (!vertical && s.X <= -t),
            MoveDirection.Right => held[(int)KeyCode.RightArrow] || padHeld[(int)GamepadButton.DPadRight] || (!vertical && s.X >= t),
            _ => false,
        };
    }
}

/// <summary>The window's size in pixels and its safe area (origin bottom left, as the UI measures).</summary>
public static class Screen
{
    private static ScreenState S => Runtime.Current.screen;
    public static int width => S.width;
    public static int height => S.height;
    public static Rect safeArea => S.safeArea ?? new Rect(0, 0, S.width, S.height);
    public static float dpi => S.dpi;
    /// <summary>The largest the window can get: the monitor it is on (as told by the backend), or the window
    /// itself where that is larger or no monitor is known.</summary>
    public static int maxWidth => Math.Max(S.width, S.monitorWidth);
    public static int maxHeight => Math.Max(S.height, S.monitorHeight);
    /// <summary>The window fills the screen. Setting it asks the backend to switch (on its next frame);
    /// reading it tells what the window is now.</summary>
    public static bool fullScreen
    {
        get => S.fullScreen;
        set => S.fullScreenRequest = value;
    }

    /// <summary>Set by the backend (or a test) when the window changes.</summary>
    public static void SetSize(int w, int h, Rect? safeArea = null)
    {
        var s = S;
        s.width = Math.Max(1, w);
        s.height = Math.Max(1, h);
        s.safeArea = safeArea;
        s.version++;
    }

    /// <summary>Set by the backend: the size in pixels of the monitor the window is on (0 when unknown).</summary>
    public static void SetMonitorSize(int w, int h)
    {
        var s = S;
        s.monitorWidth = Math.Max(0, w);
        s.monitorHeight = Math.Max(0, h);
    }

    /// <summary>Set by the backend: what the window is now.</summary>
    public static void SetFullScreen(bool value) => S.fullScreen = value;

    /// <summary>For the backend: the fullscreen state the game asked for since the last call, if any.</summary>
    public static bool? TakeFullScreenRequest()
    {
        var s = S;
        var r = s.fullScreenRequest;
        s.fullScreenRequest = null;
        return r;
    }
    /// <summary>Grows each time the size or safe area changes (cheap "did the window change" test).</summary>
    public static int version => S.version;
}

internal sealed class ScreenState
{
    public int width = 1080, height = 1920;
    public int monitorWidth, monitorHeight;
    public Rect? safeArea;
    public float dpi = 96f;
    public bool fullScreen;
    public bool? fullScreenRequest;
    public int version;
}
