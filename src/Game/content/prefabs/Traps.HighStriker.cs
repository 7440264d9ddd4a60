namespace GrimGuess.Game;

/// <summary>The parts of a high striker, as <see cref="Traps.HighStriker"/> wires them.</summary>
public sealed class HighStrikerTrap
{
    public required GameObject root;
    /// <summary>The padded target a blow must hit (what fires the puck).</summary>
    public required CannonTarget pad;
    /// <summary>Throws the puck up the rail.</summary>
    public required Cannon launcher;
    public required Rigidbody puck;
    /// <summary>The bell, hanging by a rope that runs over two pulleys and down the rail, where the puck cuts it.</summary>
    public required StoneTrap bell;
    /// <summary>Where the one who strikes stands (world, on the floor): right under the bell.</summary>
    public required Vector3 strikeFrom;
}

public static partial class Traps
{
    /// <summary>
    /// A carnival high striker: a tall pole at <paramref name="position"/> (behind the flight plane) with a
    /// padded target at chest height on the side given by <paramref name="side"/> (−1 left, +1 right). A blow
    /// on the pad throws the puck straight up the rail at <paramref name="puckSpeed"/>; near the top it cuts
    /// the rope of the big bell, and the bell drops. The bell hangs at <paramref name="bellAt"/> (world), by
    /// default from the pole's arm right over the place the blow is struck from; its rope runs over a pulley
    /// above it, across to the pole's top and down the rail.
    /// </summary>
    public static HighStrikerTrap HighStriker(Vector3 position, float side = 1f, float height = 4f, float puckSpeed = 8.5f, Vector3? bellAt = null,
        Transform? parent = null)
    {
        var root = new GameObject("High Striker");
        if (parent != null) root.transform.SetParent(parent, false);
        root.transform.localPosition = position;
        var rt = root.transform;
        float s = MathF.Sign(side == 0f ? 1f : side);
        const float railZ = 0f;   // the rail on the flight plane, where the bell's rope comes down

        // The pole with its painted scale, a base and a little bell on top.
        var b = new MeshBatch();
        b.Add(MeshFactory.RoundedBox(new Vector3(0.9f, 0.2f, 0.9f), 0.05f, 3), PropKit.At(new Vector3(0f, 0.1f, railZ)), Color.FromHex("#5A4A7A"), 0.35f);
        b.Add(MeshFactory.RoundedBox(new Vector3(0.26f, height, 0.16f), 0.05f, 3), PropKit.At(new Vector3(0f, height * 0.5f, railZ + 0.2f)), Color.FromHex("#FFF1DC"), 0.3f);
        var bands = new[] { Color.FromHex("#7BD87B"), Color.FromHex("#FFE066"), Color.FromHex("#FFB35C"), Color.FromHex("#F2545B") };
        for (int i = 0; i < 8; i++)
            b.Add(MeshFactory.RoundedBox(new Vector3(0.28f, height / 10f, 0.02f), 0.01f, 2), PropKit.At(new Vector3(0f, 0.5f + i * height * 0.1f, railZ + 0.05f)), bands[i * bands.Length / 8], 0.3f);
        b.Add(MeshFactory.Cylinder(0.025f, height - 0.3f, 8), PropKit.At(new Vector3(0f, (height - 0.3f) * 0.5f + 0.2f, railZ)), ContentKit.MetalDark, 0.6f);
        b.Add(MeshFactory.Lathe([new(0f, 0.28f), new(0.08f, 0.26f), new(0.16f, 0.08f), new(0.2f, 0f), new(0f, 0f)], 16), PropKit.At(new Vector3(0f, height + 0.02f, railZ + 0.14f)), Palette.Gold, 0.7f);
        b.Build(rt, "Striker Look");

        // The pad: a red cushion on a post at chest height, facing the one who strikes.
        float padX = s * 0.42f;
        var padGo = ContentKit.Node(rt, "Striker Pad", new Vector3(padX, 1.05f, 0f)).gameObject;
        ContentKit.Part(padGo.transform, "Cushion", ContentKit.Cached("striker pad", () => MeshFactory.RoundedBox(new Vector3(0.16f, 0.5f, 0.5f), 0.07f, 3)), ContentKit.Mat(Color.FromHex("#F2545B"), 0.4f));
        ContentKit.Part(padGo.transform, "Star", ContentKit.Cached("striker pad star", () => MeshFactory.Cylinder(0.1f, 0.17f, 5)), ContentKit.Mat(Palette.Gold, 0.6f), Vector3.Zero, new Vector3(0f, 0f, 90f));
        ContentKit.Part(rt, "Pad Arm", ContentKit.Cached("striker pad arm", () => MeshFactory.RoundedBox(new Vector3(0.44f, 0.1f, 0.1f), 0.03f, 2)), ContentKit.Mat(ContentKit.MetalDark, 0.6f),
            new Vector3(s * 0.2f, 1.05f, railZ * 0.5f), new Vector3(0f, -s * 35f, 0f));
        var padBox = padGo.AddComponent<BoxCollider>();
        padBox.size = new Vector3(0.2f, 0.55f, 0.55f);
        var pad = padGo.AddComponent<CannonTarget>();

        // The puck on the rail, thrown straight up: it may only move along the rail.
        var puckGo = new GameObject("Puck");
        puckGo.transform.SetParent(rt, false);
        puckGo.transform.localPosition = new Vector3(0f, 0.32f, railZ);
        ContentKit.Part(puckGo.transform, "Puck Look", ContentKit.Cached("striker puck", () => MeshFactory.RoundedBox(new Vector3(0.22f, 0.16f, 0.16f), 0.05f, 3)), ContentKit.Mat(Palette.Gold, 0.7f));
        var puck = puckGo.AddComponent<Rigidbody>();
        puck.mass = 1f;
        puck.isKinematic = true;
        puck.useGravity = false;
        puck.constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        puckGo.AddComponent<BoxCollider>().size = new Vector3(0.2f, 0.14f, 0.14f);
        var harm = ContentKit.Node(puckGo.transform, "Harm").gameObject.AddComponent<SphereCollider>();
        harm.radius = 0.13f;
        harm.isTrigger = true;
        puckGo.AddComponent<Stone>().mrigidbody = puck;
        var muzzle = ContentKit.Node(rt, "Launch", new Vector3(0f, 0.32f, railZ));
        muzzle.localRotation = Rotation.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        var launcher = root.AddComponent<Cannon>();
        launcher.ball = puck;
        launcher.muzzle = muzzle;
        launcher.speed = puckSpeed;
        launcher.boom = GameSounds.Source(root, SoundNames.SwordHit, 0.9f);
        pad.cannon = launcher;

        // The bell over the striking place: its rope runs up over a pulley on the arm, across to the
        // pole and down the rail, where the rising puck meets it.
        var strike = new Vector3(s * 0.95f, 0f, 0f);
        var bellPos = bellAt ?? new Vector3(position.X + strike.X, height - 0.75f, position.Z);
        var bell = StoneOnRope(bellPos, ropeLength: 0.4f, hold: StoneHold.SpringJoint,
            ropeThrough: new Vector3(position.X, height - 0.55f, position.Z), frame: StoneFrame.Hook, radius: 0.34f, mass: 12f, parent: parent, seed: 11);
        BellLook(bell);
        return new HighStrikerTrap { root = root, pad = pad, launcher = launcher, puck = puck, bell = bell, strikeFrom = rt.TransformPoint(strike) };
    }

    /// <summary>Dresses a stone trap's boulder as a heavy brass bell with a clapper (looks only).</summary>
    private static void BellLook(StoneTrap trap)
    {
        var look = trap.stone.transform.Find("Look");
        if (look == null) return;
        look.Find("Rock")?.gameObject.SetActive(false);
        float r = trap.solid.radius / 0.82f;
        var bell = ContentKit.Cached($"bell {r:0.##}", () => MeshFactory.Lathe(
            [new(0f, r * 0.95f), new(r * 0.42f, r * 0.9f), new(r * 0.55f, r * 0.5f), new(r * 0.62f, 0f), new(r * 0.9f, -r * 0.6f), new(r * 1.02f, -r * 0.72f), new(r * 0.7f, -r * 0.72f), new(0f, -r * 0.6f)], 24));
        ContentKit.Part(look, "Bell", bell, ContentKit.Mat(Color.FromHex("#F0B83C"), 0.75f));
        ContentKit.Part(look, "Band", ContentKit.Cached($"bell band {r:0.##}", () => MeshFactory.Torus(r * 0.8f, 0.03f, 24, 6)), ContentKit.Mat(Color.FromHex("#C98A24"), 0.7f), new Vector3(0f, -r * 0.4f, 0f));
        ContentKit.Part(look, "Clapper", ContentKit.Cached("bell clapper", () => MeshFactory.Sphere(0.08f, 10, 6)), ContentKit.Mat(ContentKit.MetalDark, 0.6f), new Vector3(0f, -r * 0.75f, 0f));
    }
}
