namespace GrimGuess.Platform.Rendering;

public enum FilterMode { Point, Bilinear }
public enum WrapMode { Repeat, Clamp }

/// <summary>An image in memory (RGBA, 8 bits per channel, row 0 at the top). Backends upload it once
/// per <see cref="version"/>; call <see cref="Apply"/> after changing pixels.</summary>
public class Texture2D
{
    public string name;
    public int width { get; }
    public int height { get; }
    public FilterMode filterMode = FilterMode.Bilinear;
    public WrapMode wrapMode = WrapMode.Repeat;
    /// <summary>width × height × 4 bytes, R G B A, rows from the top.</summary>
    public readonly byte[] pixels;
    public int version { get; private set; }

    public Texture2D(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size");
        this.width = width;
        this.height = height;
        this.name = name;
        pixels = new byte[width * height * 4];
    }

    public void SetPixel(int x, int y, Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        int i = (y * width + x) * 4;
        pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a;
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void Fill(Color c)
    {
        for (int y = 0; y < height; y++) for (int x = 0; x < width; x++) SetPixel(x, y, c);
    }

    public void Apply() => version++;
}

/// <summary>A texture that a camera renders into; backends own its pixels on the GPU. Used for item
/// icons made from the 3D models and for preview pictures.</summary>
public sealed class RenderTexture
{
    public string name;
    public int width { get; }
    public int height { get; }
    /// <summary>Bumped when its contents should be redrawn (for example a preview model changed).</summary>
    public int version { get; private set; }
    public RenderTexture(int width, int height, string name = "RenderTexture") { this.width = width; this.height = height; this.name = name; }
    public void MarkDirty() => version++;
}
