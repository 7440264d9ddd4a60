namespace GrimGuess.Game;

/// <summary>The parts of a cannon, as <see cref="Traps.Cannon"/> wires them.</summary>
public sealed class CannonTrap
{
    public required GameObject root;
    public required Cannon cannon;
    /// <summary>The bull's-eye that fires it (solid: a shot stops in it).</summary>
    public required CannonTarget target;
    /// <summary>The box around the carriage and barrel that stops shots.</summary>
    public required BoxCollider body;
    public required Rigidbody ball;
}

public static partial class Traps
{
    /// <summary>
    /// A circus cannon on a wheeled carriage standing at <paramref name="position"/>, its barrel raised
    /// <paramref name="elevation"/> degrees toward <paramref name="side"/> (−1 left, +1 right), loaded with
    /// an iron ball that it throws at <paramref name="speed"/> when the bull's-eye standing
    /// <paramref name="targetOffset"/> away (along x, at shot height) is hit. A fuse runs along the floor
    /// from the target to the cannon. The carriage and barrel stop shots; the ball hurts what it touches.
    /// </summary>
    public static CannonTrap Cannon(Vector3 position, float side = -1f, float elevation = 30f, float speed = 4.2f, float targetOffset = 1.2f,
        Transform? parent = null)
    {
        var root = new GameObject("Cannon");
        if (parent != null) root.transform.SetParent(parent, false);
        root.transform.localPosition = position;
        var rt = root.transform;
        float s = MathF.Sign(side == 0f ? -1f : side);
        float el = elevation * Mathf.Deg2Rad;
        var dir = new Vector3(s * MathF.Cos(el), MathF.Sin(el), 0f);
        var pivot = new Vector3(0f, 0.85f, 0f);

        // The carriage: a wooden cradle on two big spoked wheels.
        var b = new MeshBatch();
        var blue = Color.FromHex("#4B7BE5");
        var gold = Palette.Gold;
        b.Add(MeshFactory.RoundedBox(new Vector3(1.1f, 0.3f, 0.5f), 0.06f, 3), PropKit.At(new Vector3(-s * 0.1f, 0.55f, 0f)), Color.FromHex("#B8733E"), 0.25f);
        b.Add(MeshFactory.RoundedBox(new Vector3(0.18f, 0.5f, 0.56f), 0.04f, 2), PropKit.At(new Vector3(0f, 0.72f, 0f)), Color.FromHex("#8F5A2C"), 0.25f);
        foreach (float z in new[] { -0.34f, 0.34f })
        {
            b.Add(MeshFactory.Torus(0.42f, 0.05f, 28, 8), PropKit.Trs(new Vector3(0f, 0.45f, z), new Vector3(90f, 0f, 0f), Vector3.One), blue, 0.35f);
            b.Add(MeshFactory.Cylinder(0.09f, 0.1f, 14), PropKit.Trs(new Vector3(0f, 0.45f, z), new Vector3(90f, 0f, 0f), Vector3.One), gold, 0.6f);
            for (int i = 0; i < 6; i++)
                b.Add(MeshFactory.RoundedBox(new Vector3(0.05f, 0.8f, 0.05f), 0.015f, 2), PropKit.Trs(new Vector3(0f, 0.45f, z), new Vector3(0f, 0f, i * 30f), Vector3.One), Color.FromHex("#FFF1DC"), 0.3f);
        }
        // The barrel: a lathe along its axis, red with gold bands, a flared muzzle.
        var rot = Rotation.FromTo(Vector3.UnitY, dir);
        var barrel = MeshFactory.Lathe([new(0f, -0.5f), new(0.2f, -0.5f), new(0.24f, -0.4f), new(0.22f, 0.6f), new(0.26f, 0.75f), new(0.26f, 0.85f), new(0.17f, 0.85f), new(0.17f, 0.6f), new(0f, 0.6f)], 20);
        b.Add(barrel, PropKit.Trs(pivot, rot, Vector3.One), Color.FromHex("#F2545B"), 0.5f);
        foreach (float t in new[] { -0.2f, 0.3f })
            b.Add(MeshFactory.Torus(0.235f, 0.03f, 20, 6), PropKit.Trs(pivot + dir * t, rot, Vector3.One), gold, 0.6f);
        b.Add(MeshFactory.Sphere(0.12f, 12, 8), PropKit.At(pivot - dir * 0.55f), gold, 0.6f);
        b.Build(rt, "Cannon Look");
        var box = root.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0.78f, 0f);
        box.size = new Vector3(1.3f, 1.1f, 0.8f);

        // The muzzle, the loaded ball (hurts like a stone once it flies) and the blast.
        var muzzle = ContentKit.Node(rt, "Muzzle", pivot + dir * 0.85f);
        muzzle.localRotation = Rotation.LookRotation(dir, Vector3.UnitY);
        var ballGo = new GameObject("Cannonball");
        ballGo.transform.SetParent(rt, false);
        ballGo.transform.localPosition = pivot + dir * 0.55f;
        ContentKit.Part(ballGo.transform, "Iron", ContentKit.Cached("cannonball", () => MeshFactory.Sphere(0.16f, 20, 12)), ContentKit.Mat(ContentKit.Ink, 0.7f));
        var ball = ballGo.AddComponent<Rigidbody>();
        ball.mass = 4f;
        ball.isKinematic = true;
        ball.useGravity = false;
        var solid = ballGo.AddComponent<SphereCollider>();
        solid.radius = 0.16f;
        Physics.IgnoreCollision(solid, box);
        var harm = ContentKit.Node(ballGo.transform, "Harm").gameObject.AddComponent<SphereCollider>();
        harm.radius = 0.22f;
        harm.isTrigger = true;
        Physics.IgnoreCollision(harm, box);
        var stone = ballGo.AddComponent<Stone>();
        stone.mrigidbody = ball;
        var fx = ballGo.AddComponent<LandingFx>();
        fx.effect = Effects.Dust(Vector3.Zero, ballGo.transform, end: EffectEnd.Destroy);
        fx.sound = GameSounds.Source(ballGo, SoundNames.StoneDrop);
        var blast = Effects.Dust(muzzle.position, rt, active: false, size: 1.4f, tint: Color.FromHex("#E8E4F0"));

        var cannon = root.AddComponent<Cannon>();
        cannon.ball = ball;
        cannon.muzzle = muzzle;
        cannon.speed = speed;
        cannon.blast = blast;
        cannon.boom = GameSounds.Source(root, SoundNames.Explosion, 0.7f);

        // The bull's-eye on a post, and the fuse from its foot to the touch-hole.
        float tx = -s * targetOffset;
        var targetGo = ContentKit.Node(rt, "Cannon Target", new Vector3(tx, 0f, 0f)).gameObject;
        var tb = new MeshBatch();
        tb.Add(MeshFactory.Cylinder(0.5f, 1f, 10), PropKit.Trs(new Vector3(0f, 0.45f, 0.05f), Vector3.Zero, new Vector3(0.08f, 0.9f, 0.08f)), Color.FromHex("#5A4A7A"), 0.4f);
        tb.Add(MeshFactory.RoundedBox(new Vector3(0.36f, 0.06f, 0.3f), 0.02f, 2), PropKit.At(new Vector3(0f, 0.03f, 0.05f)), Color.FromHex("#5A4A7A"), 0.4f);
        float[] radii = [0.26f, 0.19f, 0.12f, 0.06f];
        // The face looks half at the shooter, half at the camera, so it reads as a bull's-eye.
        var faceDir = Vector3.Normalize(new Vector3(-s, 0f, -1f));
        var faceRot = Rotation.FromTo(Vector3.UnitY, faceDir);
        for (int i = 0; i < radii.Length; i++)
            tb.Add(MeshFactory.Cylinder(radii[i], 0.04f, 28), PropKit.Trs(new Vector3(0f, 1.07f, 0f) + faceDir * (0.01f * i), faceRot, Vector3.One), i % 2 == 0 ? Color.FromHex("#F2545B") : Color.white, 0.35f);
        tb.Build(targetGo.transform, "Target Look");
        var tbox = targetGo.AddComponent<BoxCollider>();
        tbox.center = new Vector3(0f, 1.07f, 0f);
        tbox.size = new Vector3(0.12f, 0.56f, 0.56f);
        var target = targetGo.AddComponent<CannonTarget>();
        target.cannon = cannon;
        var touchHole = pivot - dir * 0.4f + new Vector3(0f, 0.2f, 0f);
        var fuse = new List<Vector3> { new(tx, 0.82f, 0.05f), new(tx, 0.04f, 0.05f), new(tx * 0.5f, 0.03f, 0.25f), new(-s * 0.35f, 0.05f, 0.3f), touchHole + new Vector3(0f, 0f, 0.1f) };
        ContentKit.Part(rt, "Fuse", MeshFactory.Tube(fuse, 0.025f, 6), ContentKit.Mat(ContentKit.Rope, 0.2f));
        return new CannonTrap { root = root, cannon = cannon, target = target, body = box, ball = ball };
    }
}
