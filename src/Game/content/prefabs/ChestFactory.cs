using GrimGuess.Platform.Animation;

namespace GrimGuess.Game;

/// <summary>
/// The prize chest: a wooden chest with gold bands and a lock, its lid hinged at the back, and the light
/// that pours out when it opens. Its animator idles with a little wiggle ("Closed") and on the trigger
/// "Open" crouches, springs, throws the lid back and lets the light rise ("Open", about 0.8 s, then it
/// stays open).
/// <code>
/// Chest (Animator)
///   Body/{Box, Bands, Lock}
///   Body/Lid (hinge at the back)/{Top, Bands}
///   Body/Light (hidden under the lid until it opens)
/// </code>
/// </summary>
public static class ChestFactory
{
    public const string Trigger = "Open";
    public const string ClosedState = "Closed", OpenState = "Open", OpenedState = "Opened";
    /// <summary>Seconds from the trigger until the lid is fully back.</summary>
    public const float OpenSeconds = 0.8f;

    private static readonly Color Wood = Color.FromHex("#B5652E"), WoodDark = Color.FromHex("#7D3F1A"), Gold = Color.FromHex("#FFCC33"), Glow = Color.FromHex("#FFF1A8");

    public static (GameObject root, Animator animator) Build(Transform? parent)
    {
        var go = new GameObject("Chest");
        go.SetActive(false);
        if (parent != null) go.transform.SetParent(parent, false);
        var body = ContentKit.Node(go.transform, "Body");
        var lit = ContentKit.Mat(Color.white, 0.4f);

        var box = new MeshParts();
        box.Add(Shapes.Rounded(new Vector3(1.2f, 0.62f, 0.8f), 0.08f), Wood, new Vector3(0f, 0.31f, 0f));
        box.Add(Shapes.Rounded(new Vector3(1.1f, 0.05f, 0.7f), 0.02f), WoodDark, new Vector3(0f, 0.625f, 0f));
        foreach (var x in new[] { -0.42f, 0.42f })
            box.Add(Shapes.Rounded(new Vector3(0.12f, 0.64f, 0.84f), 0.03f), Gold, new Vector3(x, 0.31f, 0f));
        box.Add(Shapes.Rounded(new Vector3(1.24f, 0.08f, 0.84f), 0.03f), Gold, new Vector3(0f, 0.06f, 0f));
        box.Add(Shapes.Rounded(new Vector3(0.2f, 0.24f, 0.08f), 0.04f), Gold, new Vector3(0f, 0.52f, 0.42f));
        box.Add(Shapes.Ball(0.035f, 10), WoodDark, new Vector3(0f, 0.5f, 0.465f));
        ContentKit.Part(body, "Box", box.Build("chest box"), lit);

        // The lid turns about its back edge.
        var lid = ContentKit.Node(body, "Lid", new Vector3(0f, 0.62f, -0.4f));
        var top = new MeshParts();
        var arch = Shapes.Extrude("chest/arch", () =>
        {
            var p = new List<Vector2>();
            for (int i = 0; i <= 12; i++) { float a = MathF.PI * i / 12f; p.Add(new Vector2(MathF.Cos(a) * 0.41f, MathF.Sin(a) * 0.27f)); }
            return p;
        }, 1.2f);
        // The arch is extruded along Z: turn it to run along the chest's width.
        top.Add(arch, Wood, new Vector3(0f, 0f, 0.4f), new Vector3(0f, 90f, 0f));
        foreach (var x in new[] { -0.42f, 0.42f })
            top.Add(Shapes.Extrude("chest/archBand", () =>
            {
                var p = new List<Vector2>();
                for (int i = 0; i <= 12; i++) { float a = MathF.PI * i / 12f; p.Add(new Vector2(MathF.Cos(a) * 0.43f, MathF.Sin(a) * 0.29f)); }
                return p;
            }, 0.12f), Gold, new Vector3(x, 0f, 0.4f), new Vector3(0f, 90f, 0f));
        top.Add(Shapes.Ball(0.06f, 12), Color.FromHex("#E0245E"), new Vector3(0f, 0.27f, 0.4f), default, new Vector3(1f, 0.7f, 1f));
        ContentKit.Part(lid, "Top", top.Build("chest lid"), lit);

        var light = ContentKit.Node(body, "Light", new Vector3(0f, 0.62f, 0f));
        var rays = new MeshParts();
        rays.Add(Shapes.Ball(0.42f, 20), Glow, new Vector3(0f, 0.1f, 0f), default, new Vector3(1.2f, 0.7f, 0.8f));
        for (int i = 0; i < 9; i++)
        {
            float a = (-64f + i * 16f);
            var dir = new Vector3(-MathF.Sin(a * Mathf.Deg2Rad), MathF.Cos(a * Mathf.Deg2Rad), 0f);
            rays.Add(Shapes.Capsule(0.035f, 0.7f, 8), Color.white, dir * 0.38f, new Vector3(0f, 0f, a), new Vector3(1f, 1f, 0.4f));
        }
        ContentKit.Part(light, "Rays", rays.Build("chest light"), RayMaterial).castShadows = false;
        light.localScale = new Vector3(0.01f, 0.01f, 0.01f);

        var animator = go.AddComponent<Animator>();
        animator.controller = Controller;
        return (go, animator);
    }

    /// <summary>Light that adds to what is behind it.</summary>
    private static readonly Material RayMaterial = new("Chest Light") { color = new Color(1f, 0.92f, 0.55f, 0.75f), unlit = true, additive = true, doubleSided = true };

    private static AnimatorController? controller;
    private static readonly object gate = new();

    /// <summary>Shared by every chest.</summary>
    public static AnimatorController Controller
    {
        get
        {
            lock (gate) return controller ??= MakeController();
        }
    }

    private static AnimatorController MakeController()
    {
        var c = new AnimatorController("Chest");
        c.AddTrigger(Trigger);
        var closed = c.AddState(ClosedState, Closed());
        var open = c.AddState(OpenState, Open());
        var opened = c.AddState(OpenedState, Opened());
        c.defaultState = closed;
        closed.AddTransition(open, 0.05f).When(Trigger);
        open.AddTransition(opened, 0.1f).AtExitTime(1f);
        return c;
    }

    private const string Body = "Body", Lid = "Body/Lid", Light = "Body/Light";

    /// <summary>A little wiggle every couple of seconds: there is something inside.</summary>
    private static AnimationClip Closed()
    {
        var clip = new AnimationClip(ClosedState, 2.4f, loop: true);
        foreach (var (t, z, s) in new[] { (0f, 0f, 1f), (1.6f, 0f, 1f), (1.75f, 6f, 1.04f), (1.9f, -6f, 0.97f), (2.05f, 3f, 1.02f), (2.2f, 0f, 1f), (2.4f, 0f, 1f) })
        {
            clip.Rotate(Body, t, new Vector3(0f, 0f, z));
            clip.Scale(Body, t, new Vector3(1f, s, 1f));
        }
        clip.Rotate(Lid, 0f, Vector3.Zero);
        clip.Rotate(Lid, 1.75f, Vector3.Zero);
        clip.Rotate(Lid, 1.85f, new Vector3(-8f, 0f, 0f));
        clip.Rotate(Lid, 2.0f, Vector3.Zero);
        clip.Rotate(Lid, 2.4f, Vector3.Zero);
        clip.Scale(Light, 0f, Vector3.One * 0.01f);
        clip.Scale(Light, 2.4f, Vector3.One * 0.01f);
        return clip;
    }

    /// <summary>Crouch, spring up, lid back with an overshoot, the light rising.</summary>
    private static AnimationClip Open()
    {
        var clip = new AnimationClip(OpenState, OpenSeconds, loop: false);
        foreach (var (t, s, y) in new[] { (0f, 1f, 0f), (0.22f, 0.82f, 0f), (0.38f, 1.12f, 0.12f), (0.55f, 0.96f, 0f), (0.7f, 1.02f, 0f), (0.8f, 1f, 0f) })
        {
            clip.Scale(Body, t, new Vector3(1f + (1f - s) * 0.5f, s, 1f + (1f - s) * 0.5f));
            clip.Move(Body, t, new Vector3(0f, y, 0f));
        }
        clip.Rotate(Body, 0f, Vector3.Zero);
        clip.Rotate(Body, 0.8f, Vector3.Zero);
        clip.Rotate(Lid, 0f, Vector3.Zero);
        clip.Rotate(Lid, 0.3f, new Vector3(6f, 0f, 0f));
        clip.Rotate(Lid, 0.5f, new Vector3(-125f, 0f, 0f));
        clip.Rotate(Lid, 0.65f, new Vector3(-100f, 0f, 0f));
        clip.Rotate(Lid, 0.8f, new Vector3(-108f, 0f, 0f));
        clip.Scale(Light, 0f, Vector3.One * 0.01f);
        clip.Scale(Light, 0.4f, Vector3.One * 0.01f);
        clip.Scale(Light, 0.65f, Vector3.One * 1.15f);
        clip.Scale(Light, 0.8f, Vector3.One);
        return clip;
    }

    /// <summary>Open, the light breathing.</summary>
    private static AnimationClip Opened()
    {
        var clip = new AnimationClip(OpenedState, 1.6f, loop: true);
        clip.Rotate(Lid, 0f, new Vector3(-108f, 0f, 0f));
        clip.Rotate(Lid, 1.6f, new Vector3(-108f, 0f, 0f));
        clip.Scale(Light, 0f, Vector3.One);
        clip.Scale(Light, 0.8f, new Vector3(1.08f, 1.05f, 1.08f));
        clip.Scale(Light, 1.6f, Vector3.One);
        clip.Scale(Body, 0f, Vector3.One);
        clip.Scale(Body, 1.6f, Vector3.One);
        clip.Move(Body, 0f, Vector3.Zero);
        clip.Move(Body, 1.6f, Vector3.Zero);
        return clip;
    }
}
