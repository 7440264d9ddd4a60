namespace GrimGuess.Game;

/// <summary>Graveyard props for levels: a chest tomb to stand on, a lych-gate, tall headstones.</summary>
public static partial class Props
{
    private static readonly Color GraveStone = Color.FromHex("#B4B8C4");

    /// <summary>A stone chest tomb standing on the floor: a character stands on its lid,
    /// <paramref name="height"/> up. Solid: it stops shots and bodies.</summary>
    public static PropPiece Tomb(Vector3 position, float height = 1.2f, float width = 1.3f, float depth = 1f, Transform? parent = null)
    {
        var root = Root("Tomb", position, 0f, parent);
        var mesh = ContentKit.Cached($"tomb {height:0.##} {width:0.##} {depth:0.##}", () =>
        {
            var dark = Color.Lerp(GraveStone, Color.FromHex("#8E93A0"), 0.35f);
            var parts = new List<(Mesh, Matrix4x4, Color?)>
            {
                (MeshFactory.RoundedBox(new Vector3(width + 0.12f, 0.14f, depth + 0.12f), 0.04f, 2), PropKit.At(new Vector3(0f, 0.07f, 0f)), dark),
                (MeshFactory.RoundedBox(new Vector3(width - 0.1f, height - 0.3f, depth - 0.1f), 0.03f, 2), PropKit.At(new Vector3(0f, 0.14f + (height - 0.3f) * 0.5f, 0f)), GraveStone),
                (MeshFactory.RoundedBox(new Vector3(width + 0.08f, 0.16f, depth + 0.08f), 0.05f, 3), PropKit.At(new Vector3(0f, height - 0.08f, 0f)), Color.Lerp(GraveStone, Color.white, 0.15f)),
                // A carved panel and a cross on the front.
                (MeshFactory.RoundedBox(new Vector3(width * 0.6f, (height - 0.3f) * 0.6f, 0.03f), 0.02f, 2), PropKit.At(new Vector3(0f, 0.14f + (height - 0.3f) * 0.5f, -depth * 0.5f + 0.04f)), dark),
                (MeshFactory.RoundedBox(new Vector3(0.06f, (height - 0.3f) * 0.45f, 0.03f), 0.01f, 2), PropKit.At(new Vector3(0f, 0.14f + (height - 0.3f) * 0.5f, -depth * 0.5f + 0.02f)), Color.Lerp(GraveStone, Color.white, 0.3f)),
                (MeshFactory.RoundedBox(new Vector3(0.22f, 0.06f, 0.03f), 0.01f, 2), PropKit.At(new Vector3(0f, 0.14f + (height - 0.3f) * 0.58f, -depth * 0.5f + 0.02f)), Color.Lerp(GraveStone, Color.white, 0.3f)),
                (MeshFactory.Sphere(0.5f, 10, 6), PropKit.Trs(new Vector3(width * 0.3f, height, depth * 0.2f), Vector3.Zero, new Vector3(0.4f, 0.06f, 0.3f)), Color.FromHex("#7FA070")),
            };
            return MeshFactory.Combine(parts.ToArray());
        });
        ContentKit.Part(root.transform, "Tomb Look", mesh, ContentKit.Mat(Color.white, 0.1f));
        var c = root.AddComponent<BoxCollider>();
        c.center = new Vector3(0f, height * 0.5f, 0f);
        c.size = new Vector3(width, height, depth);
        return new PropPiece(root, c, World(root, new Vector3(0f, height, 0f)));
    }
}
