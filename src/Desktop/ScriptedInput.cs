using System.Globalization;
using System.Numerics;
using GrimGuess.Platform;

namespace GrimGuess.Desktop;

/// <summary>
/// Input given on the command line for tests and demos: a click at a window point on a given frame
/// (pressed on that frame, released on the next), or a key tapped on a given frame. Applied after the real
/// input of the frame, so it goes the same way as a player's: through the input state to the game and UI.
/// </summary>
internal sealed class ScriptedInput
{
    private readonly List<(int frame, Vector2? click, KeyCode key)> events = new();

    public bool isEmpty => events.Count == 0;

    /// <summary>"X,Y@FRAME": window pixels from the top left.</summary>
    public static bool TryParseClick(string text, out int frame, out Vector2 point)
    {
        frame = 0; point = default;
        var at = text.Split('@');
        if (at.Length != 2 || !int.TryParse(at[1], NumberStyles.None, CultureInfo.InvariantCulture, out frame) || frame < 1) return false;
        var xy = at[0].Split(',');
        if (xy.Length != 2) return false;
        if (!float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)) return false;
        if (!float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)) return false;
        point = new Vector2(x, y);
        return x >= 0 && y >= 0;
    }

    /// <summary>"KEY@FRAME" with a key name of the game's (Alpha1, Return, LeftArrow …).</summary>
    public static bool TryParseKey(string text, out int frame, out KeyCode key)
    {
        frame = 0; key = KeyCode.None;
        var at = text.Split('@');
        return at.Length == 2
            && Enum.TryParse(at[0], ignoreCase: true, out key) && key is not KeyCode.None and not KeyCode.Count
            && int.TryParse(at[1], NumberStyles.None, CultureInfo.InvariantCulture, out frame) && frame >= 1;
    }

    public void AddClick(int frame, Vector2 windowPoint) => events.Add((frame, windowPoint, KeyCode.None));
    public void AddKey(int frame, KeyCode key) => events.Add((frame, null, key));

    /// <summary>Writes this frame's scripted input. Window points are scaled to framebuffer pixels with the
    /// origin at the bottom left, as the real mouse is.</summary>
    public void Apply(int frame, InputState state, (int width, int height) screen, (int width, int height) render)
    {
        foreach (var (f, click, key) in events)
        {
            if (click is { } p && (f == frame || f + 1 == frame))
            {
                state.SetMousePosition(InputBridge.ToFramebuffer(p, screen, render));
                state.SetMouseButton(0, f == frame);
            }
            else if (click == null && f == frame) state.TapKey(key);
        }
    }
}
