using System.Diagnostics;
using System.Numerics;
using GrimGuess.Game;
using GrimGuess.Platform;
using Raylib_cs;
using Color = Raylib_cs.Color;
using GamepadButton = Raylib_cs.GamepadButton;

namespace GrimGuess.Desktop;

/// <summary>
/// The last screen of a crashed run, drawn with raylib alone (the game's scene and UI are not trusted any
/// more): what happened, where the crash report is, and two buttons. Close: the button, Enter, Space or Esc,
/// the pad's A, B or Start, or the window's close box. Open folder: the button, O, or the pad's X.
/// In a scripted run (--frames) it closes by itself after <see cref="ScriptedFrames"/> frames.
/// </summary>
internal sealed class CrashScreen
{
    public const int ScriptedFrames = 30;

    private static readonly Color Background = new(20, 26, 51, 255), Panel = new(36, 43, 80, 255), Text = new(236, 240, 255, 255),
        Dim = new(170, 180, 215, 255), Gold = new(255, 210, 63, 255), Blue = new(0, 215, 255, 255), Red = new(244, 86, 79, 255),
        Ink = new(20, 26, 51, 255);

    private readonly string? reportPath;
    private readonly string? logPath;
    private readonly string fontsDirectory;
    private Font body, headline;
    private bool bodyLoaded, headlineLoaded;
    private bool folderOpened;

    public CrashScreen(string? reportPath, string? logPath, string fontsDirectory)
    {
        this.reportPath = reportPath;
        this.logPath = logPath;
        this.fontsDirectory = fontsDirectory;
    }

    /// <summary>Shows the screen until the player closes it (or, when <paramref name="scriptedFrames"/> is
    /// set, for that many frames, calling <paramref name="screenshot"/> on the last one if given).</summary>
    public void Show(int? scriptedFrames, Action? screenshot)
    {
        ResetDrawState();
        Raylib.SetTargetFPS(30);
        (bodyLoaded, body) = Load("Fredoka-Medium.ttf");
        (headlineLoaded, headline) = Load("LilitaOne-Regular.ttf");
        try
        {
            for (int frame = 1; !Raylib.WindowShouldClose(); frame++)
            {
                bool last = scriptedFrames is { } n && frame >= n;
                var (close, open) = Draw();
                if (last) screenshot?.Invoke();
                Raylib.EndDrawing();
                if (open) OpenFolder();
                if (close || last) break;
            }
        }
        finally
        {
            if (bodyLoaded) Raylib.UnloadFont(body);
            if (headlineLoaded) Raylib.UnloadFont(headline);
        }
    }

    /// <summary>Leaves whatever mode the crash interrupted (a render texture, 3D, a shader, a scissor), so the
    /// screen draws onto the window.</summary>
    private static void ResetDrawState()
    {
        Raylib.EndScissorMode();
        Raylib.EndShaderMode();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Draws one frame (BeginDrawing included, EndDrawing left to the caller) and reports what the
    /// player asked for.</summary>
    private (bool close, bool open) Draw()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        float s = Math.Clamp(Math.Min(w / 540f, h / 720f), 0.45f, 3f);
        float col = Math.Min(w * 0.88f, 480f * s);
        float x0 = (w - col) / 2f;

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Background);

        // Measure the column first so that it sits in the middle of the window.
        var lines = new List<(string text, Font font, float size, Color color, float gapAfter)>();
        var f = bodyLoaded ? body : Raylib.GetFontDefault();
        var hf = headlineLoaded ? headline : f;
        lines.Add(("OOPS! THE GAME CRASHED", hf, 40 * s, Text, 18 * s));
        foreach (var l in Wrap($"Something went wrong and {GameSetup.Title} has to close.", f, 22 * s, col)) lines.Add((l, f, 22 * s, Dim, 4 * s));
        lines[^1] = lines[^1] with { gapAfter = 20 * s };
        lines.Add((reportPath != null ? "A crash report was saved here:" : "No crash report could be written. The log is here:", f, 22 * s, Text, 10 * s));
        var pathText = reportPath ?? logPath ?? "(no log file)";
        var pathLines = WrapAnywhere(pathText, f, 19 * s, col - 32 * s);
        var note = Wrap("Nothing has been sent anywhere. If you want to help, send this file to the game's developers.", f, 19 * s, col);

        float pathLineH = 19 * s * 1.25f;
        float pathBoxH = pathLines.Count * pathLineH + 28 * s;
        float buttonH = 64 * s;
        float total = 0;
        foreach (var l in lines) total += l.size * 1.2f + l.gapAfter;
        total += pathBoxH + 20 * s + note.Count * 19 * s * 1.3f + 30 * s + buttonH + 34 * s;
        float y = Math.Max(16 * s, (h - total) / 2f);

        foreach (var l in lines)
        {
            var size = Raylib.MeasureTextEx(l.font, l.text, l.size, Spacing(l.font, l.size));
            Raylib.DrawTextEx(l.font, l.text, new Vector2(MathF.Round((w - size.X) / 2f), MathF.Round(y)), l.size, Spacing(l.font, l.size), l.color);
            y += l.size * 1.2f + l.gapAfter;
        }

        var box = new Rectangle(x0, y, col, pathBoxH);
        Raylib.DrawRectangleRounded(box, 0.25f, 8, Panel);
        float py = y + 14 * s;
        foreach (var pl in pathLines)
        {
            Raylib.DrawTextEx(f, pl, new Vector2(MathF.Round(x0 + 16 * s), MathF.Round(py)), 19 * s, Spacing(f, 19 * s), Gold);
            py += pathLineH;
        }
        y += pathBoxH + 20 * s;
        foreach (var nl in note)
        {
            var size = Raylib.MeasureTextEx(f, nl, 19 * s, Spacing(f, 19 * s));
            Raylib.DrawTextEx(f, nl, new Vector2(MathF.Round((w - size.X) / 2f), MathF.Round(y)), 19 * s, Spacing(f, 19 * s), Dim);
            y += 19 * s * 1.3f;
        }
        y += 30 * s;

        // Buttons: Open folder (when there is a file to show) and Close.
        bool canOpen = reportPath != null;
        float gap = 20 * s;
        float bw = canOpen ? (col - gap) / 2f : Math.Min(col, 240 * s);
        var closeRect = new Rectangle(canOpen ? x0 + bw + gap : (w - bw) / 2f, y, bw, buttonH);
        var openRect = new Rectangle(x0, y, bw, buttonH);
        var mouse = Raylib.GetMousePosition();
        bool clicked = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool open = false, close = false;
        if (canOpen)
        {
            bool hover = Raylib.CheckCollisionPointRec(mouse, openRect);
            Button(openRect, folderOpened ? "FOLDER OPENED" : "OPEN FOLDER", "O  /  pad X", Blue, hover, hf, f, s);
            open = (hover && clicked) || Raylib.IsKeyPressed(KeyboardKey.O) || PadPressed(GamepadButton.RightFaceLeft);
        }
        bool hoverClose = Raylib.CheckCollisionPointRec(mouse, closeRect);
        Button(closeRect, "CLOSE", "Enter  /  pad A", Red, hoverClose, hf, f, s);
        close = (hoverClose && clicked) || Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)
            || Raylib.IsKeyPressed(KeyboardKey.Space) || Raylib.IsKeyPressed(KeyboardKey.Escape)
            || PadPressed(GamepadButton.RightFaceDown) || PadPressed(GamepadButton.RightFaceRight) || PadPressed(GamepadButton.MiddleRight);
        return (close, open);
    }

    private static void Button(Rectangle r, string label, string hint, Color color, bool hover, Font labelFont, Font hintFont, float s)
    {
        Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y + 6 * s, r.Width, r.Height), 0.35f, 8, new Color(8, 10, 24, 160));
        var face = hover ? new Color((byte)Math.Min(255, color.R + 25), (byte)Math.Min(255, color.G + 25), (byte)Math.Min(255, color.B + 25), (byte)255) : color;
        Raylib.DrawRectangleRounded(r, 0.35f, 8, face);
        float size = 26 * s;
        var m = Raylib.MeasureTextEx(labelFont, label, size, Spacing(labelFont, size));
        Raylib.DrawTextEx(labelFont, label, new Vector2(MathF.Round(r.X + (r.Width - m.X) / 2f), MathF.Round(r.Y + (r.Height - m.Y) / 2f)), size, Spacing(labelFont, size), Ink);
        float hs = 15 * s;
        var hm = Raylib.MeasureTextEx(hintFont, hint, hs, Spacing(hintFont, hs));
        Raylib.DrawTextEx(hintFont, hint, new Vector2(MathF.Round(r.X + (r.Width - hm.X) / 2f), MathF.Round(r.Y + r.Height + 12 * s)), hs, Spacing(hintFont, hs), Dim);
    }

    private static bool PadPressed(GamepadButton b)
    {
        for (int pad = 0; pad < 4; pad++)
            if (Raylib.IsGamepadAvailable(pad) && Raylib.IsGamepadButtonPressed(pad, b)) return true;
        return false;
    }

    private void OpenFolder()
    {
        var folder = reportPath != null ? Path.GetDirectoryName(reportPath) : null;
        if (folder == null) return;
        try
        {
            // The folder is the game's own; it goes to the desktop's file manager as one argument, no shell.
            Process.Start(new ProcessStartInfo(folder) { UseShellExecute = true });
            folderOpened = true;
        }
        catch (Exception e) { Log.Warning($"Could not open {folder}: {e.Message}"); }
    }

    private (bool, Font) Load(string file)
    {
        var path = Path.Combine(fontsDirectory, file);
        if (!File.Exists(path)) return (false, default);
        var codepoints = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) codepoints.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++) codepoints.Add(c);
        codepoints.AddRange([0x2013, 0x2014, 0x2019, 0x201C, 0x201D, 0x2026]);
        var font = Raylib.LoadFontEx(path, 64, [.. codepoints], codepoints.Count);
        if (font.Texture.Id == 0 || font.GlyphCount == 0) return (false, default);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return (true, font);
    }

    private static float Spacing(Font f, float size) => f.Texture.Id == Raylib.GetFontDefault().Texture.Id ? size / 10f : 0f;

    /// <summary>Greedy word wrap to <paramref name="width"/>.</summary>
    private static List<string> Wrap(string text, Font f, float size, float width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var attempt = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Raylib.MeasureTextEx(f, attempt, size, Spacing(f, size)).X > width)
            {
                lines.Add(line);
                line = word;
            }
            else line = attempt;
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }

    /// <summary>Wrap for a path: breaks after a separator where it can, anywhere when it must.</summary>
    private static List<string> WrapAnywhere(string text, Font f, float size, float width)
    {
        var lines = new List<string>();
        int start = 0;
        while (start < text.Length)
        {
            int end = start + 1;
            int lastSep = -1;
            while (end <= text.Length && Raylib.MeasureTextEx(f, text[start..end], size, Spacing(f, size)).X <= width)
            {
                if (text[end - 1] is '/' or '\\' or ' ' or '-') lastSep = end;
                end++;
            }
            end--;
            if (end >= text.Length) { lines.Add(text[start..]); break; }
            int cut = lastSep > start ? lastSep : Math.Max(start + 1, end);
            lines.Add(text[start..cut]);
            start = cut;
        }
        return lines;
    }
}
