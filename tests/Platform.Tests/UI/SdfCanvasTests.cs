using System.Numerics;
using GrimGuess.Platform.UI;

namespace GrimGuess.Platform.Tests.UI;

/// <summary>A shape painted from its distance function block by block comes out exactly as the same shape
/// painted pixel by pixel through its coverage, whatever its size against the blocks, wherever it sits, and
/// layered over other shapes.</summary>
public class SdfCanvasTests
{
    public static TheoryData<string, int> Shapes => new()
    {
        { "circle", 256 }, { "star", 256 }, { "thin line", 256 }, { "dot smaller than a block", 256 },
        { "ring across the edge", 130 }, { "box with a hole", 20 }, { "polygon", 64 }, { "nothing inside", 256 },
    };

    private static Func<Vector2, float> Shape(string name, SdfCanvas c) => name switch
    {
        "circle" => p => Sdf.Circle(p, new Vector2(0.1f, -0.05f), 0.7f),
        "star" => p => Sdf.Star(p, 0.9f, 0.43f) - 0.07f,
        "thin line" => p => Sdf.Segment(p, new(-0.8f, -0.6f), new(0.7f, 0.75f)) - c.Px(0.6f),
        "dot smaller than a block" => p => Sdf.Circle(p, new Vector2(0.33f, 0.41f), c.Px(2.5f)),
        "ring across the edge" => p => Sdf.Ring(p, new Vector2(0.9f, 0.2f), 0.5f, 0.12f),
        "box with a hole" => p => MathF.Max(Sdf.Box(p, Vector2.Zero, new Vector2(0.8f), 0.2f), -Sdf.Circle(p, Vector2.Zero, 0.35f)),
        "polygon" => p => Sdf.Polygon(p, [new(-0.7f, -0.6f), new(0.8f, -0.2f), new(0.1f, 0.9f)]),
        _ => p => Sdf.Circle(p, new Vector2(5f, 5f), 0.1f),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Blocks_paint_the_same_pixels_as_one_distance_per_pixel(string shape, int size)
    {
        var fast = new SdfCanvas(size);
        var slow = new SdfCanvas(size);
        float k = size * 0.5f;
        // Under the shape, a soft layer and a first colour, so that both the tint of the ground and the
        // blending over what is there are compared.
        foreach (var c in new[] { fast, slow })
            c.FillAlpha(p => Sdf.Soft(Sdf.Circle(p, Vector2.Zero, 0.5f), 0.3f), new Color(0.2f, 0.4f, 0.9f, 0.8f));
        var colour = new Color(1f, 0.8f, 0.1f, 0.9f);
        fast.Fill(Shape(shape, fast), colour);
        var sdf = Shape(shape, slow);
        slow.FillAlpha(p => Math.Clamp(0.5f - sdf(p) * k, 0f, 1f), colour);

        Assert.Equal(slow.ToTexture("slow").pixels, fast.ToTexture("fast").pixels);
    }
}
