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

    /// <summary>Clears the one-frame edges (pressed, released, wheel).</summary>
    public void BeginFrame()
    {
        Array.Clear(down);
        Array.Clear(up);
        Array.Clear(mouseDown);
        Array.Clear(mouseUp);
        anyDown = false;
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
}

/// <summary>The window's size in pixels and its safe area (origin bottom left, as the UI measures).</summary>
public static class Screen
{
    private static ScreenState S => Runtime.Current.screen;
    public static int width => S.width;
    public static int height => S.height;
    public static Rect safeArea => S.safeArea ?? new Rect(0, 0, S.width, S.height);
    public static float dpi => S.dpi;
    public static bool fullScreen => S.fullScreen;

    /// <summary>Set by the backend (or a test) when the window changes.</summary>
    public static void SetSize(int w, int h, Rect? safeArea = null)
    {
        var s = S;
        s.width = Math.Max(1, w);
        s.height = Math.Max(1, h);
        s.safeArea = safeArea;
        s.version++;
    }

    public static void SetFullScreen(bool value) => S.fullScreen = value;
    /// <summary>Grows each time the size or safe area changes (cheap "did the window change" test).</summary>
    public static int version => S.version;
}

internal sealed class ScreenState
{
    public int width = 1080, height = 1920;
    public Rect? safeArea;
    public float dpi = 96f;
    public bool fullScreen;
    public int version;
}
