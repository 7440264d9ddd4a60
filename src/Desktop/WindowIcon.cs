using GrimGuess.Game;
using Raylib_cs;

namespace GrimGuess.Desktop;

/// <summary>
/// The window icon, drawn in code: a round toy head split down the middle in the two team colours, with two
/// big eyes and a small grin, on a transparent background. Shapes are signed distances, so the edges are
/// smooth at any size.
/// </summary>
internal static unsafe class WindowIcon
{
    private static readonly (float r, float g, float b) Blue = Bytes(Palette.TeamBlue), Red = Bytes(Palette.TeamRed),
        Outline = (38f, 44f, 74f), EyeWhite = (255f, 255f, 255f), Pupil = (38f, 44f, 74f);

    private static (float r, float g, float b) Bytes(Platform.Color c) => (MathF.Round(c.r * 255f), MathF.Round(c.g * 255f), MathF.Round(c.b * 255f));
    private static readonly float[] EyeX = [0.34f, 0.66f];

    /// <summary>RGBA pixels, rows from the top.</summary>
    public static byte[] Pixels(int size)
    {
        var px = new byte[size * size * 4];
        float aa = 1.5f / size;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
                float head = Circle(u, v, 0.5f, 0.5f, 0.46f);
                float headIn = Circle(u, v, 0.5f, 0.5f, 0.40f);
                (float r, float g, float b) col = Outline;
                float a = Cover(head, aa);
                var skin = u < 0.5f ? Blue : Red;
                col = Mix(col, skin, Cover(headIn, aa));
                foreach (float ex in EyeX)
                {
                    col = Mix(col, Outline, Cover(Circle(u, v, ex, 0.44f, 0.15f), aa));
                    col = Mix(col, EyeWhite, Cover(Circle(u, v, ex, 0.44f, 0.115f), aa));
                    col = Mix(col, Pupil, Cover(Circle(u, v, ex + (ex < 0.5f ? 0.03f : -0.03f), 0.46f, 0.055f), aa));
                }
                // A grin: a thick arc under the eyes.
                float mouth = MathF.Abs(Circle(u, v, 0.5f, 0.56f, 0.16f)) - 0.025f;
                if (v > 0.62f) col = Mix(col, Outline, Cover(mouth, aa));
                int i = (y * size + x) * 4;
                px[i] = (byte)col.r; px[i + 1] = (byte)col.g; px[i + 2] = (byte)col.b; px[i + 3] = (byte)(a * 255f);
            }
        }
        return px;
    }

    /// <summary>Sets the icon of the open window.</summary>
    public static void Apply()
    {
        const int size = 64;
        var px = Pixels(size);
        fixed (byte* p = px)
        {
            var img = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(img);   // GLFW copies the pixels
        }
    }

    private static float Circle(float u, float v, float cx, float cy, float r) => MathF.Sqrt((u - cx) * (u - cx) + (v - cy) * (v - cy)) - r;
    private static float Cover(float d, float aa) => Math.Clamp(0.5f - d / aa, 0f, 1f);
    private static (float, float, float) Mix((float r, float g, float b) a, (float r, float g, float b) b, float t)
        => (a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t);
}
