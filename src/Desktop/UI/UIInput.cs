using System.Numerics;
using GrimGuess.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace GrimGuess.Desktop.UI;

/// <summary>
/// Turns raylib's mouse and keyboard into the platform's <see cref="InputState"/> once per frame,
/// before the runtime steps. Mouse positions become framebuffer pixels with the origin at the bottom
/// left: raylib reports screen coordinates, which on a high-DPI window are smaller than the framebuffer
/// (the ratio is GetRenderWidth / GetScreenWidth). The window loop should also set
/// <c>Screen.SetSize(GetRenderWidth(), GetRenderHeight())</c> so that the UI lays out in the same pixels.
/// </summary>
public static class UIInput
{
    private static readonly (KeyCode code, KeyboardKey key)[] keys = BuildKeyTable();

    /// <summary>Framebuffer pixels per raylib screen coordinate (1 unless the window is high-DPI).</summary>
    public static Vector2 pixelScale
    {
        get
        {
            int sw = GetScreenWidth(), sh = GetScreenHeight();
            return new Vector2(sw > 0 ? GetRenderWidth() / (float)sw : 1f, sh > 0 ? GetRenderHeight() / (float)sh : 1f);
        }
    }

    public static void Update(InputState state)
    {
        state.BeginFrame();
        var scale = pixelScale;
        var m = GetMousePosition();
        state.SetMousePosition(new Vector2(m.X * scale.X, GetRenderHeight() - m.Y * scale.Y));
        state.mousePresent = IsCursorOnScreen();
        Button(state, 0, MouseButton.Left);
        Button(state, 1, MouseButton.Right);
        Button(state, 2, MouseButton.Middle);
        var wheel = GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) state.AddScroll(wheel);   // y > 0: wheel up, as the UI expects

        foreach (var (code, key) in keys)
        {
            bool down = IsKeyDown(key);
            // A tap shorter than a frame still counts as a press and a release.
            if (!down && IsKeyPressed(key)) state.TapKey(code);
            else state.SetKey(code, down);
        }
    }

    private static void Button(InputState state, int index, MouseButton b)
    {
        bool down = IsMouseButtonDown(b);
        if (!down && IsMouseButtonPressed(b)) { state.SetMouseButton(index, true); state.SetMouseButton(index, false); }
        else state.SetMouseButton(index, down);
    }

    /// <summary>The platform key for each raylib key the game reads.</summary>
    internal static (KeyCode code, KeyboardKey key)[] BuildKeyTable()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++)
        {
            list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
            list.Add((KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i));
        }
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        list.AddRange(new (KeyCode, KeyboardKey)[]
        {
            (KeyCode.KeypadEnter, KeyboardKey.KpEnter), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Backspace, KeyboardKey.Backspace),
            (KeyCode.Delete, KeyboardKey.Delete), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
        });
        return list.ToArray();
    }
}
