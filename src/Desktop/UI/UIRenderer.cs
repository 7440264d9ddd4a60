using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.CompilerServices;
using GrimGuess.Desktop.Rendering;
using GrimGuess.Platform;
using GrimGuess.Platform.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using PColor = GrimGuess.Platform.Color;
using PRect = GrimGuess.Platform.Rect;
using PTexture = GrimGuess.Platform.Rendering.Texture2D;
using PRenderTexture = GrimGuess.Platform.Rendering.RenderTexture;
using RColor = Raylib_cs.Color;
using RTexture = Raylib_cs.Texture2D;

namespace GrimGuess.Desktop.UI;

/// <summary>
/// Draws a <see cref="UIDrawList"/> with raylib, after the 3D pass, inside BeginDrawing/EndDrawing.
///
/// Shapes are drawn from small anti-aliased textures made on demand and cached by size (a rounded
/// rectangle per corner radius, a ring per radius and width, a blurred shadow per radius and blur),
/// stretched as nine-patches: smooth edges without relying on multisampling, and rotation for free.
/// Sprites upload once per <see cref="PTexture.version"/>; render-texture sprites come from
/// <see cref="renderTextureResolver"/>. Text uses the game's TTF fonts loaded at about twice the
/// drawn size in a few size buckets (mipmapped, trilinear), laid out here (alignment, wrap, best fit)
/// and cached per text and box, so a steady frame allocates nothing and marshals no strings. A text
/// outline (and the shadow of an outlined text) is painted once per layout on a worker thread, one byte a
/// pixel, and drawn as one tinted quad (<see cref="BakeCache{TKey, TJob, TPixels, TBake}"/>): with software GL
/// every blended pixel costs, and the text drawn 8 to 24 times around itself cost a busy screen a fifth of
/// its frame.
/// Call it on the thread that owns the window; dispose it before closing the window.
/// </summary>
public sealed class UIRenderer : IDisposable
{
    private readonly string fontsDirectory;
    private readonly Dictionary<(FontFace, int), Font> fonts = new();
    private readonly ConditionalWeakTable<PTexture, TextureEntry> textures = new();
    private readonly List<TextureEntry> textureList = new();
    private readonly Dictionary<int, RTexture> roundTextures = new();
    private readonly Dictionary<(int, int), RTexture> ringTextures = new();
    private readonly Dictionary<(int, int), RTexture> shadowTextures = new();
    private readonly Dictionary<TextKey, TextLayout> layouts = new();
    private readonly List<TextKey> evictScratch = new();
    private readonly Stack<PRect> clips = new();
    private readonly HashSet<(FontFace, int)> missingFonts = new();
    private readonly BakeCache<OutlineKey, OutlineJob, OutlinePixels, OutlineTexture> outlines;
    /// <summary>GRIMGUESS_TEXT_OUTLINES=passes draws every outline as the text around itself, never baked
    /// (to compare the two, or to rule the pictures out when something looks wrong).</summary>
    private readonly bool bakeOutlines = Environment.GetEnvironmentVariable("GRIMGUESS_TEXT_OUTLINES") != "passes";
    private int frame;
    private float k = 1f;
    private bool disposed;

    /// <summary>Font sizes (pixels) the TTF files are rasterised at; text picks the smallest bucket at
    /// least twice its size, or the largest.</summary>
    private static readonly int[] buckets = { 24, 32, 48, 64, 96, 128, 176, 232 };

    /// <summary>ASCII, Latin-1 and the few symbols the fonts carry (dashes, quotes, bullet, ellipsis, euro, trade mark, minus).</summary>
    private static readonly int[] codepoints = BuildCodepoints();

    /// <summary>Finds the texture for a render-texture sprite (set by the scene renderer that owns them).</summary>
    public Func<PRenderTexture, RTexture?>? renderTextureResolver { get; set; }

    /// <summary>Uses Fredoka-Medium.ttf, Fredoka-Bold.ttf and LilitaOne-Regular.ttf from the folder
    /// (by default assets/fonts beside the executable). Fonts load on first use.</summary>
    public UIRenderer(string? fontsDirectory = null)
    {
        this.fontsDirectory = fontsDirectory ?? DefaultFontsDirectory;
        outlines = new(PaintOutline, UploadOutline, FreeOutline);
        foreach (FontFace f in Enum.GetValues<FontFace>())
            if (!File.Exists(FontPath(f))) Log.Error($"UI font missing: {FontPath(f)} (text in {f} falls back to raylib's default font)");
    }

    private string FontPath(FontFace f) => FontPath(fontsDirectory, f);

    private static string DefaultFontsDirectory => Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    private static string FontPath(string directory, FontFace f) => Path.Combine(directory, f switch
    {
        FontFace.Bold => "Fredoka-Bold.ttf",
        FontFace.Headline => "LilitaOne-Regular.ttf",
        _ => "Fredoka-Medium.ttf",
    });

    // ---- atlases made before the window ------------------------------------------------------------------

    /// <summary>Atlases set rasterizing before any renderer exists, by font file and bucket; the first
    /// renderer to need one takes it instead of starting its own.</summary>
    private static readonly ConcurrentDictionary<(string path, int bucket), Task<BakedFont?>> ahead = new();

    /// <summary>Starts rasterizing, on worker threads, the atlases the text of <paramref name="list"/> would
    /// be drawn from (with the default fonts folder, <paramref name="pixelScale"/> drawing units per list
    /// pixel): the host lays out its first screen and calls this while the window opens, so that the first
    /// frame does not wait for them. Returns how many were started.</summary>
    public static int BakeAhead(UIDrawList list, float pixelScale = 1f)
    {
        int started = 0;
        var dir = DefaultFontsDirectory;
        foreach (var c in list.commands)
        {
            if (aheadClosed) break;
            if (c.kind != UIDrawKind.Text || string.IsNullOrEmpty(c.text) || c.fontSize <= 0f) continue;
            string path = FontPath(dir, c.font);
            int bucket = Bucket(TextSize(c.fontSize * pixelScale));
            if (ahead.ContainsKey((path, bucket)) || !File.Exists(path)) continue;
            ahead[(path, bucket)] = Task.Run(() => Bake(path, bucket));
            started++;
        }
        return started;
    }

    /// <summary>Set once a renderer has every face loaded: what is made ahead after that would never be taken.</summary>
    private static volatile bool aheadClosed;

    /// <summary>Atlases made ahead that no renderer has taken yet.</summary>
    internal static int aheadWaiting => ahead.Count;

    /// <summary>Frees the atlases made ahead that no renderer took (the window came at another size).</summary>
    private static unsafe void DropUnclaimedAhead()
    {
        aheadClosed = true;
        foreach (var key in ahead.Keys)
        {
            if (!ahead.TryRemove(key, out var t)) continue;
            t.ContinueWith(static d => { if (d.Result is { } b) Free(b); }, TaskScheduler.Default);
        }
    }

    /// <summary>Frees an atlas that was never uploaded: CPU memory only (no GL call), so any thread may.</summary>
    private static unsafe void Free(BakedFont b)
    {
        UnloadImage(b.atlas);
        if (b.levels != null) NativeMemory.Free(b.levels);
        UnloadFontData(b.glyphs, b.count);
        MemFree(b.recs);
    }

    private static int[] BuildCodepoints()
    {
        var l = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) l.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) l.Add(c);
        l.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2212 });
        return l.ToArray();
    }

    // ---- drawing ------------------------------------------------------------------------------------

    /// <summary>Draws the list onto the window. List pixels are framebuffer pixels (the UI's Screen
    /// size); raylib's drawing units may be smaller on a high-DPI window, which this accounts for.</summary>
    public void Draw(UIDrawList list)
    {
        int rw = GetRenderWidth();
        Draw(list, rw > 0 ? GetScreenWidth() / (float)rw : 1f);
    }

    /// <summary>Draws the list with <paramref name="pixelScale"/> drawing units per list pixel
    /// (1 when drawing into a render texture of the list's size).</summary>
    public void Draw(UIDrawList list, float pixelScale)
    {
        if (disposed) throw new ObjectDisposedException(nameof(UIRenderer));
        k = pixelScale;
        frame++;
        clips.Clear();
        var cmds = list.commands;
        if (!everyFaceLoaded) StartFirstBakes(cmds);
        for (int i = 0; i < cmds.Count; i++)
        {
            var c = cmds[i];
            try
            {
                switch (c.kind)
                {
                    case UIDrawKind.Rect: DrawRect(c); break;
                    case UIDrawKind.Sprite: DrawSprite(c); break;
                    case UIDrawKind.Text: DrawText(c); break;
                    case UIDrawKind.FocusRing: DrawFocusRing(c); break;
                    case UIDrawKind.ClipPush: clips.Push(c.rect); Scissor(c.rect); break;
                    case UIDrawKind.ClipPop:
                        if (clips.Count > 0) clips.Pop();
                        if (clips.Count > 0) Scissor(clips.Peek()); else EndScissorMode();
                        break;
                }
            }
            catch (Exception e) { FrameFaults.Report(e, $"UI drawing ({c.kind})"); }
        }
        if (clips.Count > 0) { clips.Clear(); EndScissorMode(); }
        if ((frame & 255) == 0) Evict();
    }

    private void Scissor(PRect r)
    {
        int x0 = (int)MathF.Floor(r.x * k), y0 = (int)MathF.Floor(r.y * k);
        int x1 = (int)MathF.Ceiling(r.xMax * k), y1 = (int)MathF.Ceiling(r.yMax * k);
        BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static RColor C(PColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    private Rectangle Dest(PRect r, Vector2 offset, float grow)
    {
        // Centre-based, for rotation about the centre: x, y are the centre.
        return new Rectangle((r.center.X + offset.X) * k, (r.center.Y + offset.Y) * k, (r.width + grow * 2f) * k, (r.height + grow * 2f) * k);
    }

    private void DrawRect(in UIDrawCommand c)
    {
        if (c.shadowColor.a > 0f) DrawShadow(c.rect, c.cornerRadius, c.shadowBlur, c.shadowOffset, c.rotation, c.shadowColor);
        var d = Dest(c.rect, Vector2.Zero, 0f);
        float radius = MathF.Min(c.cornerRadius * k, MathF.Min(d.Width, d.Height) * 0.5f);
        if (c.color.a > 0f) FillRounded(d, radius, c.rotation, C(c.color));
        if (c.outlineWidth > 0f && c.outlineColor.a > 0f) DrawRing(d, radius, c.outlineWidth * k, 1, c.rotation, C(c.outlineColor));
    }

    /// <summary>
    /// Sizes of the shape textures: whole pixels up to 24, then steps of about 1/16 of the size (2 px up to
    /// 32, 4 up to 64, 8 up to 128 …). A shape whose size animates (a pulsing pill, a popping panel) then
    /// reuses a few textures drawn a little scaled, instead of painting and uploading one every frame.
    /// </summary>
    internal static int ShapeSize(float v)
    {
        if (v <= 24f) return Math.Max(0, (int)MathF.Round(v));
        int step = Math.Max(2, (int)(BitOperations.RoundUpToPowerOf2((uint)MathF.Ceiling(v) + 1) >> 4));
        return (int)MathF.Round(v / step) * step;
    }

    /// <summary>A ring of outer radius <paramref name="radius"/> and width <paramref name="width"/> (at least
    /// <paramref name="minWidth"/>) around the centred rectangle.</summary>
    private void DrawRing(Rectangle d, float radius, float width, int minWidth, float rotation, RColor color)
    {
        int ri = ShapeSize(radius);
        float f = ri > 0 && radius > 0f ? radius / ri : 1f;
        int wi = Math.Max(minWidth, (int)MathF.Round(width / f));
        var tex = RingTexture(ri, wi);
        int b = Math.Max(ri, wi) + 2;
        NPatch(tex, new Rectangle(0, 0, tex.Width, tex.Height), b, d, rotation, color, f);
    }

    /// <summary>Period of the focus ring's pulse, seconds.</summary>
    private const float FocusPulseSeconds = 1.1f;
    private static readonly PColor FocusEdge = new(0.04f, 0.05f, 0.12f, 0.6f);

    /// <summary>The keyboard/gamepad focus: a bright rounded ring that gently breathes (it grows a little
    /// and brightens on a slow pulse), laid over a dark edge a little wider on both sides, so it reads on
    /// light panels as well as dark ones and over any button colour.</summary>
    private void DrawFocusRing(in UIDrawCommand c)
    {
        float pulse = 0.5f + 0.5f * MathF.Sin((float)GetTime() * MathF.Tau / FocusPulseSeconds);
        float grow = c.outlineWidth * 0.3f * pulse;
        var d = Dest(c.rect, Vector2.Zero, grow);
        float radius = MathF.Min(c.cornerRadius * k, MathF.Min(d.Width, d.Height) * 0.5f);
        float wi = MathF.Max(2f, MathF.Round(c.outlineWidth * k));
        float edge = MathF.Max(2f, MathF.Round(wi * 0.3f));

        var dark = new Rectangle(d.X, d.Y, d.Width + 2f * edge, d.Height + 2f * edge);
        var ec = FocusEdge;
        DrawRing(dark, radius + edge, wi + 2f * edge, 2, c.rotation, C(new PColor(ec.r, ec.g, ec.b, ec.a * c.color.a)));
        var col = c.color;
        DrawRing(d, radius, wi, 2, c.rotation, C(new PColor(col.r, col.g, col.b, col.a * (0.8f + 0.2f * pulse))));
    }

    private void FillRounded(Rectangle centred, float radius, float rotation, RColor color)
    {
        if (radius < 0.75f)
        {
            DrawRectanglePro(centred, new Vector2(centred.Width * 0.5f, centred.Height * 0.5f), rotation, color);
            return;
        }
        int ri = Math.Max(1, ShapeSize(radius));
        var tex = RoundTexture(ri);
        NPatch(tex, new Rectangle(0, 0, tex.Width, tex.Height), ri + 2, centred, rotation, color, radius / ri);
    }

    private void DrawShadow(PRect rect, float cornerRadius, float blur, Vector2 offset, float rotation, PColor color)
    {
        float bk = blur * k;
        var d = Dest(rect, offset, 0f);
        float radius = MathF.Min(cornerRadius * k, MathF.Min(d.Width, d.Height) * 0.5f);
        if (bk < 1f) { FillRounded(d, radius, rotation, C(color)); return; }
        // The blur sets the scale (the softer part); the corner follows it.
        int bi = Math.Max(1, ShapeSize(MathF.Min(96f, bk)));
        float f = MathF.Min(96f, bk) / bi;
        int ri = Math.Min(160, ShapeSize(radius / f));
        var tex = ShadowTexture(ri, bi);
        int border = ri + 2 * bi + 2;
        var grown = new Rectangle(d.X, d.Y, d.Width + 2f * (bi + 1) * f, d.Height + 2f * (bi + 1) * f);
        NPatch(tex, new Rectangle(0, 0, tex.Width, tex.Height), border, grown, rotation, C(color), f);
    }

    /// <summary>A nine-patch whose corners come out <paramref name="scale"/> times their size in the texture
    /// (the edges and middle stretch to the rest of <paramref name="centred"/>).</summary>
    private static void NPatch(RTexture tex, Rectangle source, int border, Rectangle centred, float rotation, RColor color, float scale = 1f)
    {
        var info = new NPatchInfo { Source = source, Left = border, Top = border, Right = border, Bottom = border, Layout = NPatchLayout.NinePatch };
        if (MathF.Abs(scale - 1f) < 1e-3f)
        {
            DrawTextureNPatch(tex, info, centred, new Vector2(centred.Width * 0.5f, centred.Height * 0.5f), rotation, color);
            return;
        }
        Rlgl.PushMatrix();
        Rlgl.Translatef(centred.X, centred.Y, 0f);
        if (rotation != 0f) Rlgl.Rotatef(rotation, 0f, 0f, 1f);
        Rlgl.Scalef(scale, scale, 1f);
        var local = new Rectangle(0f, 0f, centred.Width / scale, centred.Height / scale);
        DrawTextureNPatch(tex, info, local, new Vector2(local.Width * 0.5f, local.Height * 0.5f), 0f, color);
        Rlgl.PopMatrix();
    }

    private void DrawSprite(in UIDrawCommand c)
    {
        var s = c.sprite;
        if (s == null) return;
        RTexture tex;
        bool flipped = false;
        if (s.texture != null) tex = GetTexture(s.texture);
        else if (s.renderTexture != null && renderTextureResolver?.Invoke(s.renderTexture) is { } rtex) { tex = rtex; flipped = true; }
        else return;
        if (tex.Id == 0) return;

        var sr = s.rect;
        var uv = c.uv.width == 0f && c.uv.height == 0f ? new PRect(0, 0, 1, 1) : c.uv;
        float sx = sr.x + uv.x * sr.width, sy = sr.y + uv.y * sr.height, sw = uv.width * sr.width, sh = uv.height * sr.height;
        // Render textures are stored bottom row first: flip the source.
        var src = flipped ? new Rectangle(sx, tex.Height - (sy + sh), sw, -sh) : new Rectangle(sx, sy, sw, sh);

        if (c.shadowColor.a > 0f)
            DrawSpriteOnce(tex, src, c, Dest(c.rect, c.shadowOffset, 0f), C(c.shadowColor));
        DrawSpriteOnce(tex, src, c, Dest(c.rect, Vector2.Zero, 0f), C(c.color));
    }

    private void DrawSpriteOnce(RTexture tex, Rectangle src, in UIDrawCommand c, Rectangle d, RColor color)
    {
        var s = c.sprite!;
        var b = c.sliceBorder;
        if (b != Vector4.Zero && s.border != Vector4.Zero && !float.IsNegative(src.Height))
        {
            // raylib draws nine-patch corners at texture size: scale the whole patch so that they
            // come out at the requested border width.
            float f = MathF.Max(1e-3f, b.X * k / MathF.Max(1f, s.border.X));
            var info = new NPatchInfo
            {
                Source = src,
                Left = (int)s.border.X, Bottom = (int)s.border.Y, Right = (int)s.border.Z, Top = (int)s.border.W,
                Layout = NPatchLayout.NinePatch,
            };
            Rlgl.PushMatrix();
            Rlgl.Translatef(d.X, d.Y, 0f);
            if (c.rotation != 0f) Rlgl.Rotatef(c.rotation, 0f, 0f, 1f);
            Rlgl.Scalef(f, f, 1f);
            var local = new Rectangle(0f, 0f, d.Width / f, d.Height / f);
            DrawTextureNPatch(tex, info, local, new Vector2(local.Width * 0.5f, local.Height * 0.5f), 0f, color);
            Rlgl.PopMatrix();
            return;
        }
        DrawTexturePro(tex, src, d, new Vector2(d.Width * 0.5f, d.Height * 0.5f), c.rotation, color);
    }

    // ---- text ----------------------------------------------------------------------------------------

    internal readonly record struct TextKey(string text, FontFace face, float size, float width, float height, bool wrap, bool bestFit, float minSize, float lineSpacing);

    internal sealed class TextLayout
    {
        public Font font;
        public bool hasFont;
        /// <summary>Drawn with a stand-in bucket while the right one is rasterized.</summary>
        public bool standIn;
        public float size;
        public float lineHeight;
        public int[] cps = Array.Empty<int>();
        public readonly List<(int start, int count, float width)> lines = new();
        public int builtFrame, lastFrame;
    }

    /// <summary>What a text command is laid out by, and the scale left over to draw it at (see <see cref="DrawText"/>).</summary>
    internal static TextKey KeyOf(in UIDrawCommand c, float k, out float scale)
    {
        float size = c.fontSize * k, laid = TextSize(size);
        scale = size / laid;
        // The grid's size itself, not size / scale: that differs from it in the last bits from frame to frame
        // as the size animates, and each difference would be a layout (and an outline) of its own.
        return new TextKey(c.text ?? "", c.font, laid, Q(c.rect.width * k / scale), Q(c.rect.height * k / scale), c.wrap, c.bestFit,
            Q(c.minFontSize * k / scale), c.lineSpacing <= 0f ? 1f : c.lineSpacing);
    }

    /// <summary>The key of a text command's outline picture (<paramref name="shadow"/>: of its shadow's).</summary>
    internal static OutlineKey OutlineKeyOf(in UIDrawCommand c, float k, bool shadow)
    {
        var text = KeyOf(c, k, out float scale);
        return OutlineKeyOf(text, c, c.outlineWidth * k, scale, shadow);
    }

    private static OutlineKey OutlineKeyOf(in TextKey text, in UIDrawCommand c, float outline, float scale, bool shadow) =>
        new(text, (int)c.alignment % 3, Q(outline / scale), shadow, OpacityStep(shadow ? c.shadowColor.a : c.outlineColor.a));

    private unsafe void DrawText(in UIDrawCommand c)
    {
        if (string.IsNullOrEmpty(c.text) || c.fontSize <= 0f) return;
        // Laid out at a size on a fine grid with the box scaled alike, drawn scaled by what is left over: a
        // label whose scale animates reuses a few layouts instead of making one every frame.
        var key = KeyOf(c, k, out float f);
        if (!layouts.TryGetValue(key, out var layout) || (layout.standIn && FontReady(key.face, layout.size)))
        {
            layout = BuildLayout(key);
            layout.builtFrame = frame;
            layouts[key] = layout;
        }
        layout.lastFrame = frame;

        float w = c.rect.width * k, h = c.rect.height * k;
        var centre = new Vector2(c.rect.center.X * k, c.rect.center.Y * k);
        bool rotated = c.rotation != 0f;
        if (rotated)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(centre.X, centre.Y, 0f);
            Rlgl.Rotatef(c.rotation, 0f, 0f, 1f);
            centre = Vector2.Zero;
        }
        var origin = centre - new Vector2(w * 0.5f, h * 0.5f);
        float outline = c.outlineWidth * k;
        bool shadow = c.shadowColor.a > 0f, outlined = outline > 0f && c.outlineColor.a > 0f;
        // An outline, and the shadow of an outlined text, is a picture made once per layout and drawn tinted;
        // until it is made, and for the stand-in font, the text is drawn around itself instead.
        bool bake = outline > 0f && bakeOutlines && layout.hasFont && !layout.standIn;
        if (shadow)
        {
            var off = origin + c.shadowOffset * k;
            if (bake && Baked(key, c, layout, f, outline, true) is { } t) DrawBaked(t, layout, c.alignment, off, w, h, f, c.shadowColor);
            else
            {
                if (outline > 0f) DrawOutline(layout, c.alignment, off, w, h, outline, C(c.shadowColor), f);
                DrawLines(layout, c.alignment, off, w, h, C(c.shadowColor), f, 0, 0);
            }
        }
        if (outlined)
        {
            if (bake && Baked(key, c, layout, f, outline, false) is { } t) DrawBaked(t, layout, c.alignment, origin, w, h, f, c.outlineColor);
            else DrawOutline(layout, c.alignment, origin, w, h, outline, C(c.outlineColor), f);
        }
        DrawLines(layout, c.alignment, origin, w, h, C(c.color), f, 0, 0);
        if (rotated) Rlgl.PopMatrix();
    }

    /// <summary>Sizes and boxes rounded to a quarter pixel so that a label animating by tiny amounts
    /// does not make a new layout every frame.</summary>
    private static float Q(float v) => MathF.Round(v * 4f) * 0.25f;

    /// <summary>The size text is laid out at: 24 steps per doubling (under 3 % apart).</summary>
    internal static float TextSize(float size) => MathF.Pow(2f, MathF.Round(MathF.Log2(MathF.Max(size, 0.01f)) * 24f) / 24f);

    private void DrawOutline(TextLayout l, TextAnchor a, Vector2 origin, float w, float h, float width, RColor color, float scale)
    {
        // The text drawn around itself at the outline's distance (and halfway for thick ones) forms the outline.
        int n = TextOutline.OffsetCount(width);
        for (int i = 0; i < n; i++)
        {
            var (dx, dy) = TextOutline.Offset(i, width);
            DrawLines(l, a, origin, w, h, color, scale, dx, dy);
        }
    }

    /// <summary>Where the first line's pen starts, in whole pixels: the other lines stand at whole pixels from it.</summary>
    private static Vector2 Anchor(TextLayout l, TextAnchor a, Vector2 origin, float w, float h, float scale)
    {
        float size = l.size * scale, lineHeight = l.lineHeight * scale;
        float block = l.lines.Count * lineHeight;
        int col = (int)a % 3, row = (int)a / 3;
        float y = row switch { 0 => 0f, 1 => (h - block) * 0.5f, _ => h - block };
        // Glyph boxes leave room for descenders: nudge down a little so capitals look centred.
        y += size * 0.04f + (lineHeight - size) * 0.5f;
        float lw = l.lines.Count > 0 ? l.lines[0].width * scale : 0f;
        float x = col switch { 0 => 0f, 1 => (w - lw) * 0.5f, _ => w - lw };
        return new Vector2(MathF.Round(origin.X + x), MathF.Round(origin.Y + y));
    }

    /// <summary>Line <paramref name="i"/>'s pen from the first line's, in whole pixels (the same in any box:
    /// lines are aligned to one another by their widths alone).</summary>
    private static (int x, int y) LineOffset(TextLayout l, int column, int i, float scale)
    {
        float along = column switch { 0 => 0f, 1 => 0.5f, _ => 1f };
        return ((int)MathF.Round(along * (l.lines[0].width - l.lines[i].width) * scale), (int)MathF.Round(i * l.lineHeight * scale));
    }

    /// <summary>The layout's lines in the box, everything <paramref name="scale"/> times the layout's size, moved by
    /// (<paramref name="dx"/>, <paramref name="dy"/>) whole pixels.</summary>
    private unsafe void DrawLines(TextLayout l, TextAnchor a, Vector2 origin, float w, float h, RColor color, float scale, int dx, int dy)
    {
        int n = l.lines.Count;
        if (n == 0) return;
        float size = l.size * scale;
        var anchor = Anchor(l, a, origin, w, h, scale) + new Vector2(dx, dy);
        fixed (int* cps = l.cps)
        {
            for (int i = 0; i < n; i++)
            {
                var (start, count, _) = l.lines[i];
                if (count == 0) continue;
                var (ox, oy) = LineOffset(l, (int)a % 3, i, scale);
                var pos = anchor + new Vector2(ox, oy);
                if (l.hasFont) DrawTextCodepoints(l.font, cps + start, count, pos, size, 0f, color);
                else DrawTextCodepoints(GetFontDefault(), cps + start, count, pos, size, size / 10f, color);
            }
        }
    }

    /// <summary>The picture of a command's outline (or shadow) if it is made; asks for it otherwise.</summary>
    private OutlineTexture? Baked(in TextKey key, in UIDrawCommand c, TextLayout layout, float scale, float outline, bool shadow)
    {
        var okey = OutlineKeyOf(key, c, outline, scale, shadow);
        var job = new OutlineJob(layout, scale, outline, okey.column, shadow, shadow ? c.shadowColor.a : c.outlineColor.a);
        // A layout made in an earlier frame has settled: a new opacity step of it (a blink, a fade) is painted at once.
        return outlines.TryGet(okey, job, frame, out var t, settled: layout.builtFrame < frame) ? t : null;
    }

    /// <summary>Opacities share a picture in steps of 1/16: a label fading or blinking makes at most 16 of them.
    /// Every step is as wide (0 is only 0), so each is met on a fade's first pass and none only now and then.</summary>
    internal static int OpacityStep(float alpha) => (int)MathF.Ceiling(Math.Clamp(alpha, 0f, 1f) * 16f - 1e-4f);

    /// <summary>A baked outline as one quad, tinted <paramref name="color"/> (its opacity over the one it was made for).</summary>
    private static void DrawBaked(OutlineTexture t, TextLayout l, TextAnchor a, Vector2 origin, float w, float h, float scale, PColor color)
    {
        var anchor = Anchor(l, a, origin, w, h, scale);
        float r = scale / t.scale;
        var (cr, cg, cb, _) = color.ToBytes();
        float alpha = t.opacity > 0f ? Math.Clamp(color.a / t.opacity, 0f, 1f) : 0f;
        var tint = new RColor(cr, cg, cb, (byte)MathF.Round(alpha * 255f));
        var dest = new Rectangle(anchor.X + t.left * r, anchor.Y + t.top * r, t.width * r, t.height * r);
        DrawTexturePro(t.texture, new Rectangle(0, 0, t.width, t.height), dest, Vector2.Zero, 0f, tint);
    }

    private TextLayout BuildLayout(in TextKey key)
    {
        var layout = new TextLayout();
        var cps = new List<int>(key.text.Length);
        for (int i = 0; i < key.text.Length; i++)
        {
            if (char.IsHighSurrogate(key.text[i]) && i + 1 < key.text.Length) { cps.Add(char.ConvertToUtf32(key.text[i], key.text[i + 1])); i++; }
            else cps.Add(key.text[i]);
        }
        layout.cps = cps.ToArray();

        float size = key.size;
        for (int attempt = 0; ; attempt++)
        {
            Lay(layout, key, size);
            if (!key.bestFit || attempt >= 12 || size <= key.minSize) break;
            float widest = 0f;
            foreach (var ln in layout.lines) widest = MathF.Max(widest, ln.width);
            float tall = layout.lines.Count * layout.lineHeight;
            bool fits = widest <= key.width + 0.5f && tall <= key.height + 0.5f;
            if (fits) break;
            // Shrink by what the overflow says (for one line that is exact), at least 6% a step.
            float ratio = MathF.Min(widest > 0f ? key.width / widest : 1f, tall > 0f ? key.height / tall : 1f);
            float next = MathF.Max(key.minSize, size * MathF.Min(0.94f, ratio));
            if (next >= size) break;
            size = next;
        }
        return layout;
    }

    /// <summary>Breaks the codepoints into lines at <paramref name="size"/>: at newlines, and at spaces
    /// when wrapping and the line would run past the box (a single long word stays whole).</summary>
    private unsafe void Lay(TextLayout l, in TextKey key, float size)
    {
        l.size = size;
        l.hasFont = TryFont(key.face, size, out l.font, out l.standIn);
        l.lineHeight = size * key.lineSpacing;
        l.lines.Clear();
        var cps = l.cps;
        int lineStart = 0;
        float lineWidth = 0f;
        int lastSpace = -1;
        float widthAtSpace = 0f;
        for (int i = 0; i < cps.Length; i++)
        {
            int cp = cps[i];
            if (cp == '\n')
            {
                l.lines.Add((lineStart, i - lineStart, lineWidth));
                lineStart = i + 1; lineWidth = 0f; lastSpace = -1;
                continue;
            }
            float adv = Advance(l, cp, size);
            if (key.wrap && cp != ' ' && lineWidth + adv > key.width && lastSpace >= lineStart)
            {
                // Break at the last space: the line ends before it, the next starts after it.
                l.lines.Add((lineStart, lastSpace - lineStart, widthAtSpace));
                float rest = 0f;
                for (int j = lastSpace + 1; j < i; j++) rest += Advance(l, cps[j], size);
                lineStart = lastSpace + 1;
                lineWidth = rest;
                lastSpace = -1;
            }
            if (cp == ' ') { lastSpace = i; widthAtSpace = lineWidth; }
            lineWidth += adv;
        }
        l.lines.Add((lineStart, cps.Length - lineStart, lineWidth));
        // Trailing spaces do not count for alignment.
        for (int i = 0; i < l.lines.Count; i++)
        {
            var (s, n, w) = l.lines[i];
            while (n > 0 && cps[s + n - 1] == ' ') { w -= Advance(l, ' ', size); n--; }
            l.lines[i] = (s, n, MathF.Max(0f, w));
        }
    }

    private unsafe float Advance(TextLayout l, int cp, float size)
    {
        if (!l.hasFont) return size * 0.6f;
        var f = l.font;
        int idx = GetGlyphIndex(f, cp);
        float scale = size / f.BaseSize;
        var g = f.Glyphs[idx];
        return (g.AdvanceX != 0 ? g.AdvanceX : f.Recs[idx].Width) * scale;
    }

    /// <summary>
    /// The font for text of <paramref name="size"/>: the face at the bucket of about twice the size. A bucket
    /// not yet loaded is rasterized on a worker thread (the glyphs and their atlas are plain CPU work; only
    /// the upload is GL) while the text draws with the nearest bucket of that face already loaded
    /// (<paramref name="standIn"/>: its layout is made again once the right one is in), so that a panel
    /// coming up with new sizes does not hold its frame for the rasterizing. The first bucket of a face
    /// is waited for. At most one finished atlas is uploaded per frame.
    /// </summary>
    private unsafe bool TryFont(FontFace face, float size, out Font font, out bool standIn)
    {
        standIn = false;
        int bucket = Bucket(size);
        if (fonts.TryGetValue((face, bucket), out font)) return true;
        if (StartBake(face, bucket) is not { } task) return false;
        if (task.IsCompleted && uploadedFrame != frame) { uploadedFrame = frame; return Finish(face, bucket, task, out font); }
        if (NearestLoaded(face, bucket, out font)) { standIn = true; return true; }
        return Finish(face, bucket, task, out font);
    }

    /// <summary>Every face has a bucket loaded (or cannot load one): from then on no text waits for an atlas.</summary>
    private bool everyFaceLoaded;

    /// <summary>The first text of a face waits for its atlas, as there is nothing to stand in for it: the
    /// atlases every such text of this frame needs are started together, before the first of them is
    /// waited for, so that the first frame waits for the slowest of them instead of all of them in turn.</summary>
    private void StartFirstBakes(List<UIDrawCommand> cmds)
    {
        bool all = true;
        foreach (var face in faces) all &= FaceLoaded(face);
        if (all) { everyFaceLoaded = true; DropUnclaimedAhead(); return; }
        for (int i = 0; i < cmds.Count; i++)
        {
            var c = cmds[i];
            if (c.kind != UIDrawKind.Text || string.IsNullOrEmpty(c.text) || c.fontSize <= 0f || FaceLoaded(c.font)) continue;
            StartBake(c.font, Bucket(TextSize(c.fontSize * k)));
        }
    }

    private static readonly FontFace[] faces = Enum.GetValues<FontFace>();

    /// <summary>The atlas of the face at the bucket, being rasterized on a worker thread (started here when it
    /// is not yet), or null when the face's file is missing or an earlier try failed.</summary>
    private Task<BakedFont?>? StartBake(FontFace face, int bucket)
    {
        if (missingFonts.Contains((face, bucket))) return null;
        if (baking.TryGetValue((face, bucket), out var task)) return task;
        var path = FontPath(face);
        if (ahead.TryRemove((path, bucket), out var early)) task = early;
        else
        {
            if (!File.Exists(path)) { missingFonts.Add((face, bucket)); return null; }
            task = Task.Run(() => Bake(path, bucket));
        }
        baking[(face, bucket)] = task;
        return task;
    }

    private bool FaceLoaded(FontFace face)
    {
        foreach (var b in buckets) if (fonts.ContainsKey((face, b)) || missingFonts.Contains((face, b))) return true;
        return false;
    }

    /// <summary>The bucket text of <paramref name="size"/> is drawn from: the one of about twice the size.</summary>
    private static int Bucket(float size)
    {
        int want = (int)MathF.Ceiling(size * 2f);
        foreach (var b in buckets) if (b >= want) return b;
        return buckets[^1];
    }

    /// <summary>The right bucket for the size is loaded, or finished and may be uploaded in this frame.</summary>
    private bool FontReady(FontFace face, float size)
    {
        int bucket = Bucket(size);
        return fonts.ContainsKey((face, bucket)) || (baking.TryGetValue((face, bucket), out var t) && t.IsCompleted && uploadedFrame != frame);
    }

    /// <summary>An atlas rasterized off the GL thread: the glyphs (with their images) and their rectangles.</summary>
    private sealed unsafe class BakedFont
    {
        public GlyphInfo* glyphs;
        public Rectangle* recs;
        public Raylib_cs.Image atlas;
        public int count;
        /// <summary>The atlas and its mipmap chain, one level after another (made here: on the GL thread
        /// the driver's own mipmapping of a big atlas holds a frame for tens of milliseconds).</summary>
        public byte* levels;
        public int levelCount;
    }

    private readonly Dictionary<(FontFace, int), Task<BakedFont?>> baking = new();
    private int uploadedFrame = -1;

    private static unsafe BakedFont? Bake(string path, int bucket)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
        var baked = new BakedFont { count = codepoints.Length };
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
        {
            baked.glyphs = LoadFontData(d, data.Length, bucket, cps, codepoints.Length, FontType.Default);
            if (baked.glyphs == null) return null;
            baked.atlas = FontAtlas.Pack(baked.glyphs, codepoints.Length, GlyphPadding, out baked.recs);
        }
        if (baked.atlas.Data != null) MipChain(baked);
        return baked;
    }

    /// <summary>Box-filtered halvings of the atlas down to 1 × 1, as GL lays them out.</summary>
    private static unsafe void MipChain(BakedFont b)
    {
        int channels = b.atlas.Format == PixelFormat.UncompressedGrayscale ? 1 : 2;
        b.levels = Mipmaps.Chain((byte*)b.atlas.Data, b.atlas.Width, b.atlas.Height, channels, out b.levelCount, out _);
    }

    /// <summary>raylib's padding around each glyph in the atlas.</summary>
    private const int GlyphPadding = 4;

    /// <summary>Uploads a baked atlas (waiting for it if need be) and keeps the font.</summary>
    private unsafe bool Finish(FontFace face, int bucket, Task<BakedFont?> task, out Font font)
    {
        baking.Remove((face, bucket));
        var baked = task.Result;
        font = default;
        if (baked == null || baked.atlas.Data == null)
        {
            missingFonts.Add((face, bucket));
            Log.Error($"UI font failed to load: {FontPath(face)} at {bucket}");
            return false;
        }
        font = new Font { BaseSize = bucket, GlyphCount = baked.count, GlyphPadding = GlyphPadding, Glyphs = baked.glyphs, Recs = baked.recs };
        if (baked.levels != null)
        {
            font.Texture = FontAtlas.Upload(baked.levels, baked.atlas, baked.levelCount);
        }
        else
        {
            font.Texture = LoadTextureFromImage(baked.atlas);
            GenTextureMipmaps(ref font.Texture);
        }
        // The CPU copies are freed on a worker: each is large, so freeing it unmaps its pages, which
        // takes a few milliseconds of the frame (often the first one) that uploaded it.
        FreeLater(baked.atlas, baked.levels);
        baked.atlas.Data = null;
        baked.levels = null;
        if (font.Texture.Id == 0) { UnloadFont(font); missingFonts.Add((face, bucket)); Log.Error($"UI font failed to load: {FontPath(face)}"); font = default; return false; }
        SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        fonts[(face, bucket)] = font;
        return true;
    }

    /// <summary>Frees an uploaded atlas's CPU picture and mip chain on a worker (no GL call).</summary>
    private static unsafe void FreeLater(Raylib_cs.Image atlas, byte* levels)
    {
        ThreadPool.UnsafeQueueUserWorkItem(static w =>
        {
            UnloadImage(w.atlas);
            if (w.levels != 0) NativeMemory.Free((void*)w.levels);
        }, (atlas, levels: (nint)levels), preferLocal: false);
    }

    /// <summary>The loaded bucket of this face nearest to <paramref name="bucket"/> (larger ones first: they
    /// scale down cleanly through their mipmaps).</summary>
    private bool NearestLoaded(FontFace face, int bucket, out Font font)
    {
        int at = Array.IndexOf(buckets, bucket);
        for (int d = 1; d < buckets.Length; d++)
        {
            if (at + d < buckets.Length && fonts.TryGetValue((face, buckets[at + d]), out font)) return true;
            if (at - d >= 0 && fonts.TryGetValue((face, buckets[at - d]), out font)) return true;
        }
        font = default;
        return false;
    }

    /// <summary>Width and height of a text in pixels at a size (for layout decisions outside the UI).</summary>
    public Vector2 MeasureText(string text, FontFace face, float sizePx)
    {
        var key = new TextKey(text, face, sizePx, float.MaxValue, float.MaxValue, false, false, sizePx, 1f);
        var l = BuildLayout(key);
        float w = 0f;
        foreach (var ln in l.lines) w = MathF.Max(w, ln.width);
        return new Vector2(w, l.lines.Count * l.lineHeight);
    }

    // ---- baked outlines ------------------------------------------------------------------------------

    /// <summary>What an outline picture is made from: the layout, the alignment's column (it sets where the lines
    /// stand to one another), the outline's width at the layout's size, outline or shadow, and the opacity's step.</summary>
    internal readonly record struct OutlineKey(TextKey text, int column, float width, bool shadow, int opacity);

    /// <summary>What painting an outline reads: the layout (not changed once made) at the scale and width it
    /// was first drawn at.</summary>
    private readonly record struct OutlineJob(TextLayout layout, float scale, float width, int column, bool shadow, float alpha);

    private sealed class OutlineTexture
    {
        public RTexture texture;
        public int width, height, left, top;
        /// <summary>The draw scale it was painted at: later frames draw it scaled by theirs over this.</summary>
        public float scale;
        public float opacity;
    }

    /// <summary>Bytes the outline pictures on the GPU take.</summary>
    private long outlineBytes;

    /// <summary>A picture as large as this is not worth it (a wall of text): drawn around itself instead.</summary>
    private const int MaxOutlinePixels = 1 << 21;

    /// <summary>
    /// Paints a layout's outline on a worker: every glyph's coverage (the font keeps each glyph's image on the
    /// CPU) placed as <see cref="DrawLines"/> places it, then spread to the outline's width.
    /// </summary>
    private static unsafe OutlinePixels? PaintOutline(OutlineKey key, OutlineJob job)
    {
        var l = job.layout;
        var font = l.font;
        if (font.Glyphs == null || font.BaseSize <= 0 || l.lines.Count == 0) return null;
        float s = l.size * job.scale / font.BaseSize;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int pass = 0; pass < 2; pass++)
        {
            float[]? text = null;
            int left = 0, top = 0, w = 0, h = 0;
            if (pass == 1)
            {
                if (x0 > x1) return null;
                int reach = TextOutline.Reach(job.width);
                left = (int)MathF.Floor(x0) - reach;
                top = (int)MathF.Floor(y0) - reach;
                w = ((int)MathF.Ceiling(x1) + reach - left + 3) & ~3;
                h = (int)MathF.Ceiling(y1) + reach - top;
                if ((long)w * h > MaxOutlinePixels) return null;
                text = new float[w * h];
            }
            for (int i = 0; i < l.lines.Count; i++)
            {
                var (start, count, _) = l.lines[i];
                var (ox, oy) = LineOffset(l, job.column, i, job.scale);
                float pen = 0f;
                for (int j = start; j < start + count; j++)
                {
                    int cp = l.cps[j];
                    int idx = GetGlyphIndex(font, cp);
                    var g = font.Glyphs[idx];
                    if (cp != ' ' && cp != '\t' && g.Image.Data != null && g.Image.Width > 0 && g.Image.Height > 0)
                    {
                        if (g.Image.Format != PixelFormat.UncompressedGrayscale) return null;
                        float gx = ox + pen + g.OffsetX * s, gy = oy + g.OffsetY * s;
                        if (text == null)
                        {
                            x0 = MathF.Min(x0, gx); y0 = MathF.Min(y0, gy);
                            x1 = MathF.Max(x1, gx + g.Image.Width * s); y1 = MathF.Max(y1, gy + g.Image.Height * s);
                        }
                        else TextOutline.Splat(text, w, h, (byte*)g.Image.Data, g.Image.Width, g.Image.Height, gx - left, gy - top, s);
                    }
                    pen += (g.AdvanceX != 0 ? g.AdvanceX : font.Recs[idx].Width) * s;
                }
            }
            if (text != null)
            {
                var p = TextOutline.Spread(text, w, h, job.width, job.alpha, job.shadow, left, top);
                p.scale = job.scale;
                return p;
            }
        }
        return null;
    }

    private unsafe OutlineTexture? UploadOutline(OutlinePixels p)
    {
        // One byte a pixel read as white with that byte as alpha; two (white, alpha) where the swizzle is not to be had.
        var format = PixelFormat.UncompressedGrayscale;
        uint id;
        fixed (byte* d = p.alpha) id = Rlgl.LoadTexture(d, p.width, p.height, format, 1);
        if (id != 0 && !Rendering.GlNative.SwizzleToCoverage(id))
        {
            Rlgl.UnloadTexture(id);
            format = PixelFormat.UncompressedGrayAlpha;
            var two = new byte[p.alpha.Length * 2];
            for (int i = 0; i < p.alpha.Length; i++) { two[2 * i] = 255; two[2 * i + 1] = p.alpha[i]; }
            fixed (byte* d = two) id = Rlgl.LoadTexture(d, p.width, p.height, format, 1);
        }
        if (id == 0) return null;
        var tex = new RTexture { Id = id, Width = p.width, Height = p.height, Mipmaps = 1, Format = format };
        SetTextureFilter(tex, TextureFilter.Bilinear);
        SetTextureWrap(tex, TextureWrap.Clamp);
        outlineBytes += (long)p.width * p.height * (format == PixelFormat.UncompressedGrayscale ? 1 : 2);
        return new OutlineTexture
        {
            texture = tex, width = p.width, height = p.height, left = p.left, top = p.top,
            scale = p.scale, opacity = p.opacity,
        };
    }

    private void FreeOutline(OutlineTexture t)
    {
        outlineBytes -= (long)t.width * t.height * (t.texture.Format == PixelFormat.UncompressedGrayscale ? 1 : 2);
        UnloadTexture(t.texture);
    }

    /// <summary>A new scene is in: outline pictures drawn in neither it nor the one before go.</summary>
    public void SceneChanged()
    {
        if (!disposed) outlines.SceneChanged();
    }

    // ---- textures ------------------------------------------------------------------------------------

    private sealed class TextureEntry
    {
        public RTexture texture;
        public int version = -1;
        public readonly WeakReference<PTexture> owner;
        public TextureEntry(PTexture t) { owner = new WeakReference<PTexture>(t); }
    }

    private unsafe RTexture GetTexture(PTexture t)
    {
        if (!textures.TryGetValue(t, out var e))
        {
            e = new TextureEntry(t);
            textures.Add(t, e);
            textureList.Add(e);
        }
        if (e.version == t.version && e.texture.Id != 0) return e.texture;
        bool smooth = t.filterMode == GrimGuess.Platform.Rendering.FilterMode.Bilinear;
        fixed (byte* p = t.pixels)
        {
            bool same = e.texture.Id != 0 && e.texture.Width == t.width && e.texture.Height == t.height;
            if (same && !smooth)
            {
                UpdateTexture(e.texture, p);
            }
            else
            {
                // A smooth picture comes with its mip chain, made here (see Mipmaps) and uploaded anew.
                if (e.texture.Id != 0) UnloadTexture(e.texture);
                if (smooth) e.texture = Mipmaps.UploadRgba(p, t.width, t.height);
                else
                {
                    var img = new Raylib_cs.Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    e.texture = LoadTextureFromImage(img);
                }
            }
        }
        SetTextureFilter(e.texture, smooth ? TextureFilter.Trilinear : TextureFilter.Point);
        SetTextureWrap(e.texture, t.wrapMode == GrimGuess.Platform.Rendering.WrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        e.version = t.version;
        return e.texture;
    }

    private unsafe RTexture Upload(int w, int h, byte[] rgba)
    {
        fixed (byte* p = rgba)
        {
            var img = new Raylib_cs.Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = LoadTextureFromImage(img);
            SetTextureFilter(tex, TextureFilter.Bilinear);
            SetTextureWrap(tex, TextureWrap.Clamp);
            return tex;
        }
    }

    // The lookups and the painting are separate methods: a lambda's captured parameters are allocated when
    // the method that declares them starts, so painting in the lookup would allocate on every hit.

    /// <summary>White rounded square, corner radius r, edges anti-aliased, 2 px of solid middle.</summary>
    private RTexture RoundTexture(int r)
    {
        if (!roundTextures.TryGetValue(r, out var t)) roundTextures[r] = t = PaintRound(r);
        return t;
    }

    private RTexture PaintRound(int r)
    {
        int s = 2 * r + 6;
        return Upload(s, s, Paint(s, s, (x, y) => Coverage(RoundBox(x, y, s, s, 0.5f, r))));
    }

    /// <summary>White rounded ring: outer radius r, width w, inside the edge.</summary>
    private RTexture RingTexture(int r, int w)
    {
        if (!ringTextures.TryGetValue((r, w), out var t)) ringTextures[(r, w)] = t = PaintRing(r, w);
        return t;
    }

    private RTexture PaintRing(int r, int w)
    {
        int b = Math.Max(r, w) + 2;
        int s = 2 * b + 2;
        return Upload(s, s, Paint(s, s, (x, y) =>
        {
            float d = RoundBox(x, y, s, s, 0.5f, r);
            return Coverage(MathF.Max(d, -(d + w)));
        }));
    }

    /// <summary>A rounded rectangle of radius r blurred by b (Gaussian-like falloff reaching out b pixels),
    /// with b + 1 pixels of room around it.</summary>
    private RTexture ShadowTexture(int r, int b)
    {
        if (!shadowTextures.TryGetValue((r, b), out var t)) shadowTextures[(r, b)] = t = PaintShadow(r, b);
        return t;
    }

    private RTexture PaintShadow(int r, int b)
    {
        int border = r + 2 * b + 2;
        int s = 2 * border + 2;
        float sigma = MathF.Max(0.5f, b * 0.5f);
        return Upload(s, s, Paint(s, s, (x, y) =>
        {
            float d = RoundBox(x, y, s, s, b + 1f, r);
            return 0.5f * Erfc(d / (sigma * 1.41421356f));
        }));
    }

    /// <summary>Signed distance (pixels) from the pixel centre to a rounded box inset by <paramref name="inset"/>.</summary>
    private static float RoundBox(int x, int y, int w, int h, float inset, float radius)
    {
        float px = x + 0.5f - w * 0.5f, py = y + 0.5f - h * 0.5f;
        float hx = w * 0.5f - inset, hy = h * 0.5f - inset;
        float qx = MathF.Abs(px) - (hx - radius), qy = MathF.Abs(py) - (hy - radius);
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
    }

    private static float Coverage(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    private static float Erfc(float x)
    {
        // Abramowitz–Stegun 7.1.26, plenty for a shadow.
        float z = MathF.Abs(x);
        float t = 1f / (1f + 0.3275911f * z);
        float y = t * (0.254829592f + t * (-0.284496736f + t * (1.421413741f + t * (-1.453152027f + t * 1.061405429f)))) * MathF.Exp(-z * z);
        return x >= 0f ? y : 2f - y;
    }

    private static byte[] Paint(int w, int h, Func<int, int, float> alpha)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)Math.Clamp((int)MathF.Round(alpha(x, y) * 255f), 0, 255);
            }
        return px;
    }

    // ---- upkeep ------------------------------------------------------------------------------------

    /// <summary>Frames an outline picture may go undrawn before it is freed.</summary>
    private const int OutlineIdleFrames = 300;

    /// <summary>Drops text layouts unused for a few seconds and textures whose image was collected.</summary>
    private void Evict()
    {
        evictScratch.Clear();
        foreach (var (key, l) in layouts) if (frame - l.lastFrame > 600) evictScratch.Add(key);
        foreach (var key in evictScratch) layouts.Remove(key);
        outlines.Evict(frame, OutlineIdleFrames);
        for (int i = textureList.Count - 1; i >= 0; i--)
        {
            var e = textureList[i];
            if (!e.owner.TryGetTarget(out _))
            {
                if (e.texture.Id != 0) UnloadTexture(e.texture);
                textureList.RemoveAt(i);
            }
        }
    }

    public unsafe void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (outlines.painted > 0) Log.Info($"UI: {outlines.painted} text outlines baked, {outlines.resident} on the GPU ({outlineBytes / 1024} KiB)");
        outlines.Dispose();   // first: the painters read the fonts' glyphs
        foreach (var f in fonts.Values) UnloadFont(f);
        fonts.Clear();
        foreach (var t in baking.Values)
            if (t.Result is { } b) Free(b);
        baking.Clear();
        foreach (var e in textureList) if (e.texture.Id != 0) UnloadTexture(e.texture);
        textureList.Clear();
        foreach (var t in roundTextures.Values) UnloadTexture(t);
        foreach (var t in ringTextures.Values) UnloadTexture(t);
        foreach (var t in shadowTextures.Values) UnloadTexture(t);
        roundTextures.Clear(); ringTextures.Clear(); shadowTextures.Clear();
        layouts.Clear();
    }
}
