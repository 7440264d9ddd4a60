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

    /// <summary>
    /// A lych-gate: a roofed wooden gateway standing over <paramref name="position"/> (its middle, on the
    /// floor), <paramref name="width"/> wide along x, the underside of its roof <paramref name="clearance"/>
    /// up. The roof is solid (a lob thrown up from under it hits it and falls back); the posts stand
    /// behind and in front of the flight plane and stop nothing on it.
    /// </summary>
    public static PropPiece LychGate(Vector3 position, float width = 1.8f, float clearance = 2.35f, Transform? parent = null)
    {
        var root = Root("Lych Gate", position, 0f, parent);
        var rt = root.transform;
        var wood = Color.FromHex("#7A5136");
        var woodLight = Color.FromHex("#9A6A45");
        var slate = Color.FromHex("#4E5670");
        var b = new MeshBatch();
        float hw = width * 0.5f;
        foreach (float x in new[] { -hw, hw })
            foreach (float z in new[] { -0.55f, 0.55f })
            {
                b.Add(MeshFactory.RoundedBox(new Vector3(0.16f, clearance, 0.16f), 0.03f, 2), PropKit.At(new Vector3(x, clearance * 0.5f, z)), wood, 0.2f);
                b.Add(MeshFactory.RoundedBox(new Vector3(0.3f, 0.1f, 0.3f), 0.03f, 2), PropKit.At(new Vector3(x, 0.05f, z)), Color.FromHex("#8E93A0"), 0.1f);
            }
        // Tie beams, the ridge and two roof slopes of slate with a wooden fascia.
        foreach (float z in new[] { -0.55f, 0.55f })
            b.Add(MeshFactory.RoundedBox(new Vector3(width + 0.3f, 0.16f, 0.16f), 0.03f, 2), PropKit.At(new Vector3(0f, clearance + 0.08f, z)), woodLight, 0.2f);
        float rise = 0.75f, eave = 0.35f;
        float slope = MathF.Atan2(rise, 0.55f + eave) * Mathf.Rad2Deg;
        float len = MathF.Sqrt(rise * rise + (0.55f + eave) * (0.55f + eave));
        foreach (int s in new[] { -1, 1 })
        {
            var mid = new Vector3(0f, clearance + 0.16f + rise * 0.5f, s * (0.55f + eave) * 0.5f);
            b.Add(MeshFactory.RoundedBox(new Vector3(width + 0.7f, 0.1f, len + 0.05f), 0.03f, 2), PropKit.Trs(mid, new Vector3(s * slope, 0f, 0f), Vector3.One), slate, 0.3f);
            for (int i = 1; i < 4; i++)
                b.Add(MeshFactory.Box(new Vector3(width + 0.72f, 0.03f, 0.04f)), PropKit.Trs(mid + new Vector3(0f, 0.06f - (i - 2) * rise * 0.22f, s * (i - 2) * -0.22f * (0.55f + eave) * 0.9f), new Vector3(s * slope, 0f, 0f), Vector3.One), Color.Lerp(slate, Color.white, 0.15f), 0.3f);
        }
        b.Add(MeshFactory.RoundedBox(new Vector3(width + 0.8f, 0.12f, 0.14f), 0.03f, 2), PropKit.At(new Vector3(0f, clearance + 0.16f + rise, 0f)), woodLight, 0.2f);
        foreach (int s in new[] { -1, 1 })
            b.Add(MeshFactory.Extrude([new(-0.55f - eave, 0f), new(0.55f + eave, 0f), new(0f, rise)], 0.06f), PropKit.Trs(new Vector3(s * (hw + 0.34f), clearance + 0.16f, 0f), new Vector3(0f, 90f, 0f), Vector3.One), woodLight, 0.2f);
        b.Build(rt, "Gate Look");
        // The roof as one solid box over the whole gateway: what is thrown up from under it comes back down.
        var c = root.AddComponent<BoxCollider>();
        c.center = new Vector3(0f, clearance + 0.3f, 0f);
        c.size = new Vector3(width + 0.6f, 0.6f, 1.6f);
        return new PropPiece(root, c, World(root, new Vector3(0f, clearance, 0f)));
    }

    /// <summary>A tall round-topped headstone standing on the floor, facing the camera: solid cover.</summary>
    public static PropPiece Headstone(Vector3 position, float height = 1.5f, float width = 0.8f, Transform? parent = null)
    {
        var root = Root("Headstone", position, 0f, parent);
        var mesh = ContentKit.Cached($"tall headstone {height:0.##} {width:0.##}", () => Stage.HeadstoneMesh(width, height, 0.22f));
        ContentKit.Part(root.transform, "Headstone Look", mesh, ContentKit.Mat(GraveStone, 0.1f));
        var c = root.AddComponent<BoxCollider>();
        c.center = new Vector3(0f, height * 0.5f, 0f);
        c.size = new Vector3(width, height, 0.24f);
        return new PropPiece(root, c, World(root, new Vector3(0f, height, 0f)));
    }

    /// <summary>The parts of a row of toppling headstones, as <see cref="DominoGraves"/> builds them.</summary>
    public sealed class DominoRow
    {
        public required GameObject root;
        /// <summary>The stones in order from the left; each turns on a hinge at its lower right edge.</summary>
        public required List<Rigidbody> stones;
        /// <summary>The rope that holds the first, leaning stone back (a hit on it lets the stone go).</summary>
        public required Rope rope;
    }

    /// <summary>
    /// A row of tall headstones that topple to the right like dominoes, <paramref name="count"/> of them,
    /// the first one's hinge at <paramref name="firstPivot"/> (its lower right edge, on the floor) and each
    /// next one <paramref name="spacing"/> further right. Each turns only on a hinge along its lower right
    /// edge, so it can fall only to the right, onto the next. The first leans right already and is held back
    /// by a rope to a stake on its left; a hit on the rope lets it go. A falling stone kills what its top
    /// comes down on. Keep the spacing well under the height.
    /// </summary>
    public static DominoRow DominoGraves(Vector3 firstPivot, int count = 3, float spacing = 0.85f, float height = 1.3f, float lean = 20f, Transform? parent = null)
    {
        var root = new GameObject("Domino Graves");
        if (parent != null) root.transform.SetParent(parent, false);
        root.transform.localPosition = firstPivot;
        var rt = root.transform;
        const float t = 0.2f, w = 0.7f;
        var mesh = ContentKit.Cached($"domino headstone {height:0.##}", () => Stage.HeadstoneMesh(w, height, t));
        var mat = ContentKit.Mat(GraveStone, 0.1f);
        var stones = new List<Rigidbody>();
        Rope? rope = null;
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject($"Domino Stone {i + 1}");
            go.transform.SetParent(rt, false);
            go.transform.localPosition = new Vector3(i * spacing, 0.01f, 0f);
            if (i == 0) go.transform.localRotation = Rotation.AngleAxis(-lean, Vector3.UnitZ);
            // The look stands edge-on to the camera, its face toward the next stone; the body's origin is its hinge edge.
            ContentKit.Part(go.transform, "Look", mesh, mat, new Vector3(-t * 0.5f, 0f, 0f), new Vector3(0f, 90f, 0f));
            var body = go.AddComponent<Rigidbody>();
            body.mass = 40f;
            body.angularDrag = 0.1f;
            var box = go.AddComponent<BoxCollider>();
            box.center = new Vector3(-t * 0.5f, height * 0.5f, 0f);
            box.size = new Vector3(t, height, w);
            var harmGo = ContentKit.Node(go.transform, "Harm", new Vector3(-t * 0.5f, height - 0.22f, 0f));
            var harm = harmGo.gameObject.AddComponent<BoxCollider>();
            harm.size = new Vector3(t + 0.2f, 0.45f, w);
            harm.isTrigger = true;
            var stone = go.AddComponent<Stone>();
            stone.mrigidbody = body;
            var hinge = go.AddComponent<HingeJoint>();
            hinge.axis = Vector3.UnitZ;
            hinge.useLimits = true;
            // Angles grow turning left: from upright (or the first one's lean) down to lying flat on the right.
            hinge.limits = new JointLimits(i == 0 ? -(90f - lean) : -90f, 0f);
            if (i == 0)
            {
                body.isKinematic = true;
                body.useGravity = false;
                // Held by the rope: a hit lets it go at once.
                var spring = go.AddComponent<SpringJoint>();
                stone.springJoint = spring;
                var topLeft = go.transform.TransformPoint(new Vector3(-t, height - 0.05f, 0f));
                var stake = rt.TransformPoint(new Vector3(-1.15f, 0.25f, 0f));
                var ropeRoot = ContentKit.Node(rt, "Tie Rope");
                var look = ContentKit.Part(ropeRoot, "Rope Look", MeshFactory.Tube([rt.InverseTransformPoint(topLeft), rt.InverseTransformPoint(stake)], 0.035f, 8), ContentKit.Mat(ContentKit.Rope, 0.15f));
                // The part a shot can hit stops short of the stone, so the stone never cuts its own rope.
                var along = Vector3.Normalize(topLeft - stake);
                var near = topLeft - along * 0.45f;
                var hit = ContentKit.Node(ropeRoot, "Rope Hit", rt.InverseTransformPoint((near + stake) * 0.5f));
                hit.localRotation = Rotation.FromTo(Vector3.UnitY, along);
                var cap = hit.gameObject.AddComponent<CapsuleCollider>();
                cap.radius = Traps.RopeHitRadius;
                cap.height = Vector3.Distance(near, stake);
                cap.isTrigger = true;
                Physics.IgnoreCollision(cap, box);
                Physics.IgnoreCollision(cap, harm);
                rope = hit.gameObject.AddComponent<Rope>();
                rope.stone = stone;
                ContentKit.Part(ropeRoot, "Stake", ContentKit.Cached("tie stake", () => MeshFactory.RoundedBox(new Vector3(0.1f, 0.45f, 0.1f), 0.03f, 2)),
                    ContentKit.Mat(ContentKit.WoodDark, 0.2f), new Vector3(-1.15f, 0.2f, 0f), new Vector3(0f, 0f, 15f));
                var snap = root.AddComponent<RopeSnap>();
                snap.stone = stone;
                snap.intact = [look.gameObject];
                snap.ropeColliders = [cap];
                var drop = ContentKit.Node(go.transform, "Snap Sound").gameObject;
                drop.SetActive(false);
                GameSounds.Source(drop, SoundNames.RopeSnap, playOnAwake: true);
                stone.audioSource = drop;
            }
            var fx = go.AddComponent<LandingFx>();
            fx.effect = Effects.Dust(new Vector3(-t * 0.5f, height, 0f), go.transform, end: EffectEnd.Destroy);
            fx.sound = GameSounds.Source(go, SoundNames.StoneDrop);
            stones.Add(body);
        }
        return new DominoRow { root = root, stones = stones, rope = rope! };
    }
}
