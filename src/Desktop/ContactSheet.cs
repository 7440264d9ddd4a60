using System.Globalization;
using System.Numerics;
using GrimGuess.Desktop.Rendering;
using GrimGuess.Game;
using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;
using Font = Raylib_cs.Font;

namespace GrimGuess.Desktop;

/// <summary>
/// The whole game on a few pictures: every level rendered by the real renderer at the pick (the pick bar in
/// place), at its decisive moment (just after the first death, in slow motion), in the death view (the
/// camera circling the body just before the verdict) and at the verdict (1.2 s after it comes), side by
/// side and labelled, eight levels to a sheet, once in a portrait window (540×960) and once in a landscape
/// one (1280×720). The levels play at 60 fps on one runtime, as in the game, picking each level's answer;
/// only the four frames of each level are drawn. Each frame is also written whole under <c>shots/</c>.
/// Progress goes to a settings store of its own, never the player's.
/// </summary>
internal static class ContactSheet
{
    public const int LevelsPerSheet = 8;
    public static readonly (int width, int height)[] Sizes = [(540, 960), (1280, 720)];
    /// <summary>Real seconds after the first death when the decisive moment is taken (the body is falling).</summary>
    public const float AfterDeath = 0.25f;
    /// <summary>Game seconds before the verdict when the death view is taken.</summary>
    public const float BeforeVerdict = 0.2f;
    /// <summary>Real seconds after the verdict when it is taken (the verdict alone, before any chest).</summary>
    public const float AfterVerdict = 1.2f;
    private const float Fps = 60f;

    private static readonly Color Back = new(35, 42, 77, 255);
    private static readonly Color Ink = new(244, 238, 220, 255);
    private static readonly Color Faint = new(160, 170, 205, 255);

    public static int Run(string folder, IReadOnlyList<LevelDefinition> levels, TextWriter error)
    {
        using var display = DisplayProbe.Ask();
        if (display.problem is { } noWindow)
        {
            error.WriteLine($"GrimGuess.Desktop: could not open a window for the contact sheets: {noWindow}.");
            return DesktopApp.ExitFailure;
        }
        var dir = Path.GetFullPath(folder);
        Directory.CreateDirectory(dir);
        var data = Path.Combine(Path.GetTempPath(), "grimguess-sheets", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);   // the label font's size notes are no news
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(Sizes[0].width, Sizes[0].height, GameSetup.Title + " — contact sheets");
        display.Dispose();
        if (!Raylib.IsWindowReady())
        {
            error.WriteLine("GrimGuess.Desktop: could not open a window for the contact sheets (is there a display?).");
            return DesktopApp.ExitFailure;
        }
        SceneRenderer? renderer = null;
        DesktopServices? services = null;
        var font = default(Font);
        try
        {
            using var rt = new Runtime(seed: 7);
            Prefs.Use(new SettingsStore(Path.Combine(data, "settings.json")));
            GameSetup.RegisterScenes();
            GameServices.ForLevelCheck(levels.Count > 0 ? levels[0].number : 1);
            renderer = new SceneRenderer();
            services = new DesktopServices(rt, mute: true, renderer.gpu);
            DesktopHooks.Install(services);
            font = Raylib.LoadFontEx(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "Fredoka-Bold.ttf"), 64, null, 0);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);

            int written = 0;
            (int w, int h) size = (0, 0);
            foreach (var (file, set, w, h) in Sheets(levels))
            {
                if (size != (w, h))
                {
                    size = (w, h);
                    if (!Resize(w, h))
                    {
                        error.WriteLine($"GrimGuess.Desktop: the window would not take the size {w}x{h}.");
                        return DesktopApp.ExitFailure;
                    }
                }
                var cells = new List<Cell>();
                try
                {
                    foreach (var def in set)
                    {
                        Console.Error.Write($"Contact sheets: level {def.number} at {w}x{h}...   \r");
                        var cell = Shoot(rt, renderer, services, def, w, h);
                        cells.Add(cell);
                        SaveShots(dir, cell, w, h);
                    }
                    var path = Path.Combine(dir, file);
                    var sheet = Compose(cells, w, h, font);
                    bool ok = Raylib.ExportImage(sheet, path);
                    Raylib.UnloadImage(sheet);
                    if (!ok)
                    {
                        error.WriteLine($"GrimGuess.Desktop: could not write {path}.");
                        return DesktopApp.ExitFailure;
                    }
                    Console.WriteLine(path);
                    written++;
                }
                finally
                {
                    foreach (var c in cells) foreach (var img in c.shots) Raylib.UnloadImage(img);
                }
            }
            Console.Error.Write(new string(' ', 60) + "\r");
            Log.Info($"Contact sheets: {written} written to {dir}");
            return DesktopApp.ExitOk;
        }
        finally
        {
            if (font.Texture.Id != 0) Raylib.UnloadFont(font);
            if (services != null) foreach (var o in services.overlays) (o as IDisposable)?.Dispose();
            renderer?.Dispose();
            Raylib.CloseWindow();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>The frames of a level, in the order they are taken and laid out.</summary>
    public enum Shot { Pick, Moment, DeathView, Verdict }
    public static readonly int ShotCount = Enum.GetValues<Shot>().Length;

    private sealed record Cell(LevelDefinition def, Image[] shots, string[] labels);

    private static void SaveShots(string dir, Cell cell, int w, int h)
    {
        var shots = Path.Combine(dir, "shots");
        Directory.CreateDirectory(shots);
        for (int i = 0; i < cell.shots.Length; i++)
            Raylib.ExportImage(cell.shots[i], Path.Combine(shots, $"level-{cell.def.number:00}-{w}x{h}-{i + 1}-{(Shot)i}.png"));
    }

    /// <summary>Sets the window to w × h and waits (a few frames) until the framebuffer has that size.</summary>
    private static bool Resize(int w, int h)
    {
        Raylib.SetWindowSize(w, h);
        for (int i = 0; i < 120; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Back);
            Raylib.EndDrawing();
            if (Raylib.GetRenderWidth() == w && Raylib.GetRenderHeight() == h) { Screen.SetSize(w, h); return true; }
        }
        return false;
    }

    /// <summary>Plays one level through its pick, its first death, the death view and the verdict, drawing
    /// one frame of each.</summary>
    private static Cell Shoot(Runtime rt, SceneRenderer renderer, DesktopServices services, LevelDefinition def, int w, int h)
    {
        Time.timeScale = 1f;   // a level left in slow motion must not slow the next one
        if (GameManager.Instance is { } gm) gm.currentLevel = def.number;
        SceneManager.LoadScene(def.sceneName);
        rt.Step(0f);
        var ui = UIManager.Instance;
        var lm = LevelManager.Instance;
        const float dt = 1f / Fps;
        bool Until(Func<bool> done, float seconds)
        {
            for (int i = 0; i < seconds * Fps && !done(); i++) rt.Step(dt);
            return done();
        }
        void For(float seconds) { for (int i = 0; i < seconds * Fps; i++) rt.Step(dt); }
        var shots = new Image[ShotCount];
        var labels = new string[ShotCount];
        // The pick: the bar in place.
        Until(() => ui != null && ui.CanPick && ui.buttonBar!.transform.localPosition.Y >= Constant.PICK_BAR_SHOWN_Y - 1f, 30f);
        shots[(int)Shot.Pick] = Draw(rt, renderer, services, w, h);
        labels[(int)Shot.Pick] = "at the pick";
        // The decisive moment: just after the first death.
        ui?.OnPickDieFirst(def.answer);
        if (lm != null && Until(() => lm.deaths.Count > 0, 30f))
        {
            var (who, _, _) = lm.deaths[0];
            For(AfterDeath);
            labels[(int)Shot.Moment] = $"{who.tag} falls first";
        }
        else labels[(int)Shot.Moment] = "nobody dies";
        shots[(int)Shot.Moment] = Draw(rt, renderer, services, w, h);
        // The death view: the camera circling the body, just before the verdict.
        bool Verdict() => ui?.endObject != null && (ui.endObject.activeInHierarchy || ui.claimGacha is { activeInHierarchy: true });
        if (lm != null && lm.actionStartTime >= 0f)
        {
            float verdictAt = lm.actionStartTime + (lm.timeAction != 0f ? lm.timeAction + Constant.VERDICT_AFTER_END : Constant.VERDICT_WITHOUT_END);
            Until(() => Time.time >= verdictAt - BeforeVerdict || Verdict(), 30f);
        }
        shots[(int)Shot.DeathView] = Draw(rt, renderer, services, w, h);
        labels[(int)Shot.DeathView] = "death view";
        // The verdict, as it reads before anything else comes in.
        Until(Verdict, 10f);
        For(AfterVerdict);
        shots[(int)Shot.Verdict] = Draw(rt, renderer, services, w, h);
        labels[(int)Shot.Verdict] = $"verdict +{AfterVerdict.ToString("0.0", CultureInfo.InvariantCulture)} s";
        return new Cell(def, shots, labels);
    }

    /// <summary>Draws the current frame as the game would and reads it back.</summary>
    private static Image Draw(Runtime rt, SceneRenderer renderer, DesktopServices services, int w, int h)
    {
        var list = rt.GetSystem<RenderSystem>().list;
        Raylib.BeginDrawing();
        renderer.Render(list, w, h);
        DesktopApp.DrawOverlays(services, w, h);
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        return img;
    }

    /// <summary>Where things go on a sheet of shots of w × h: a grid of cells (two to a row), each the
    /// level's shots side by side under a title line.</summary>
    internal readonly record struct Layout(int w, int h)
    {
        public const int Gap = 12, Pad = 24, Title = 44, Caption = 30;
        public bool portrait => h > w;
        public int shotW => (int)(w * (portrait ? 0.5f : 0.28f));
        public int shotH => (int)(h * (portrait ? 0.5f : 0.28f));
        public int perRow => 2;
        public int cellW => shotW * ShotCount + Gap * (ShotCount - 1);
        public int cellH => Title + shotH + Caption;

        public (int width, int height) Sheet(int cells)
        {
            int rows = (cells + perRow - 1) / perRow;
            return (Pad * 2 + perRow * cellW + (perRow - 1) * Pad * 2, Pad * 2 + rows * cellH + (rows - 1) * Pad);
        }

        /// <summary>Top left of cell <paramref name="i"/>.</summary>
        public (int x, int y) Cell(int i) => (Pad + (i % perRow) * (cellW + Pad * 2), Pad + (i / perRow) * (cellH + Pad));

        /// <summary>The rectangle of one shot of cell <paramref name="i"/>.</summary>
        public (int x, int y, int w, int h) Frame(int i, Shot shot)
        {
            var (x, y) = Cell(i);
            return (x + (int)shot * (shotW + Gap), y + Title, shotW, shotH);
        }
    }

    private static Image Compose(List<Cell> cells, int w, int h, Font font)
    {
        var l = new Layout(w, h);
        var (sheetW, sheetH) = l.Sheet(cells.Count);
        var sheet = Raylib.GenImageColor(sheetW, sheetH, Back);
        for (int i = 0; i < cells.Count; i++)
        {
            var c = cells[i];
            var (x, y) = l.Cell(i);
            Raylib.ImageDrawTextEx(ref sheet, font, $"{c.def.number}  {c.def.displayName}", new Vector2(x, y + 4), 34, 1f, Ink);
            string answer = $"answer {(c.def.answer == 1 ? "Blue" : "Red")}  -  {c.def.theme?.ToString() ?? "own stage"}";
            var size = Raylib.MeasureTextEx(font, answer, 24, 1f);
            Raylib.ImageDrawTextEx(ref sheet, font, answer, new Vector2(x + l.cellW - size.X, y + 12), 24, 1f, Faint);
            for (int k = 0; k < ShotCount; k++)
            {
                var (sx, sy, sw, sh) = l.Frame(i, (Shot)k);
                Paste(ref sheet, c.shots[k], sx, sy, sw, sh);
                Raylib.ImageDrawTextEx(ref sheet, font, c.labels[k], new Vector2(sx, sy + sh + 4), 22, 1f, Faint);
            }
        }
        return sheet;
    }

    /// <summary>The sheets' file names for a run over <paramref name="levels"/>: one per set of levels and size.</summary>
    internal static IEnumerable<(string file, List<LevelDefinition> set, int w, int h)> Sheets(IReadOnlyList<LevelDefinition> levels)
    {
        foreach (var (w, h) in Sizes)
            for (int first = 0; first < levels.Count; first += LevelsPerSheet)
            {
                var set = levels.Skip(first).Take(LevelsPerSheet).ToList();
                yield return ($"levels-{set[0].number:00}-{set[^1].number:00}-{w}x{h}.png", set, w, h);
            }
    }

    private static void Paste(ref Image sheet, Image shot, int x, int y, int w, int h)
        => Raylib.ImageDraw(ref sheet, shot, new Rectangle(0, 0, shot.Width, shot.Height), new Rectangle(x, y, w, h), Color.White);
}
