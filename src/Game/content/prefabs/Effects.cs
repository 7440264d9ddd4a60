using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Game;

/// <summary>
/// One-shot effects. Each factory returns the effect's root object, inactive unless asked otherwise:
/// activating it plays it (its particle systems play on awake) and an <see cref="EffectPlayer"/> on the
/// root ends it by itself — deactivated, ready to play again, or destroyed when it is a copy made from a
/// template at a hit point. All of it runs in scaled time and allocates nothing per frame.
/// </summary>
public static class Effects
{
    /// <summary>
    /// The right-answer burst: a pop of paper thrown up from <paramref name="at"/> and a shower falling
    /// from a disc 6 m wide around it, about 300 tumbling bits, over in about 5 s. Put it about 4 m above
    /// the stage centre (the pop rises a further 2–3 m, the shower falls through the whole view), or as a
    /// child of the camera about (0, 2.5, 5) in front of it so it is seen whatever the camera looks at.
    /// The camera director's <c>confeti</c> field takes the returned (inactive) object.
    /// </summary>
    public static GameObject Confetti(Vector3 at, Transform? parent = null, bool active = false)
    {
        var root = Root("Confetti", at, parent);
        Emitters.Paper.With(ps =>
        {
            ps.burstCount = 150;
            ps.spreadAngle = 55f;
            ps.startSpeed = new(4f, 8.5f);
            ps.startLifetime = new(2.6f, 3.6f);
        }).Add(root.transform, "Pop", Vector3.Zero, Rotation.LookRotation(Vector3.UnitY));
        Emitters.Paper.With(ps =>
        {
            ps.burstCount = 0;
            ps.rateOverTime = 80f;
            ps.duration = 1.8f;
            ps.shape = ParticleShape.Cone;
            ps.shapeRadius = 3.2f;
            ps.spreadAngle = 20f;
            ps.startSpeed = new(0.3f, 1.4f);
            ps.startLifetime = new(2.8f, 3.8f);
            ps.gravityModifier = 0.16f;
            ps.drag = 1.1f;
        }).Add(root.transform, "Shower", Vector3.Zero, Rotation.LookRotation(-Vector3.UnitY, Vector3.UnitZ));

        return Finish(root, EffectEnd.Deactivate, 8f, active);
    }

    /// <summary>A soft puff of dust on the ground at <paramref name="at"/> (a landing, a step, a thud),
    /// about 1.2 m across, over in about 1.4 s. <paramref name="tint"/> matches the floor (sand, snow…).</summary>
    public static GameObject Dust(Vector3 at, Transform? parent = null, bool active = false, EffectEnd end = EffectEnd.Deactivate, float size = 1f, Color? tint = null)
    {
        var root = Root("Dust", at, parent);
        Emitters.Dust(14, size, tint ?? Color.FromBytes(222, 204, 178)).Add(root.transform, "Puff", Vector3.Zero, Up);
        return Finish(root, end, 3f, active);
    }

    /// <summary>A boulder hitting the ground: a wide ring of dust and chips of stone thrown up, over in
    /// about 1.5 s. Made as a template for <see cref="LandingFx"/> (copies destroy themselves).</summary>
    public static GameObject StoneHit(Vector3 at, Transform? parent = null, bool active = false, EffectEnd end = EffectEnd.Destroy, Color? chips = null)
    {
        var root = Root("Stone Hit", at, parent);
        Emitters.Dust(20, 1.5f, Color.FromBytes(214, 200, 180)).Add(root.transform, "Dust", Vector3.Zero, Up);
        Emitters.Chips(chips ?? ContentKit.Stone).Add(root.transform, "Chips", Vector3.Zero, Up);
        return Finish(root, end, 3f, active);
    }

    // ---- shared pieces ----------------------------------------------------------------------------------

    /// <summary>Pointing up from the ground.</summary>
    private static readonly Quaternion Up = Rotation.LookRotation(Vector3.UnitY, Vector3.UnitZ);

    private static GameObject Root(string name, Vector3 at, Transform? parent)
    {
        var root = new GameObject(name);
        // Inactive before anything is added, so nothing plays until the owner activates it.
        root.SetActive(false);
        if (parent != null) root.transform.SetParent(parent, false);
        root.transform.localPosition = at;
        return root;
    }

    private static GameObject Finish(GameObject root, EffectEnd end, float maxDuration, bool active)
    {
        var player = root.AddComponent<EffectPlayer>();
        player.systems = root.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        player.end = end;
        player.maxDuration = maxDuration;
        if (active) root.SetActive(true);
        return root;
    }
}
