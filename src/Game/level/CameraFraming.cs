using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Game;

/// <summary>
/// Keeps the level's action in view in any window, from a tall portrait to a wide landscape one. The
/// camera first backs off until the authored width and height around the focus fit, with the focus at the
/// authored screen height (above the pick bar); then, from the level's start until the death view takes
/// over, it backs off or turns aside just as far as it must to keep every actor and prop of the level
/// inside the window's margins, below the top bar and, where the pick bar stands, above it — and to follow
/// what flies: a body thrown across the stage, a bomb lobbed high. It eases there in real time and comes
/// back when they have landed.
/// </summary>
public class CameraFraming : Behaviour
{
    public CameraSetup setup = new();
    /// <summary>The level's content: what is drawn under it must stay in view (the stage is left out).</summary>
    public Transform? content;
    public Transform? stage;
    /// <summary>Farthest the camera backs off, as a share of its authored distance.</summary>
    public float maxPullBack = 1f;
    /// <summary>Real seconds to ease out to a wider view, and back in.</summary>
    public float easeOut = 0.18f, easeIn = 0.9f;

    private int screenVersion = -1;
    [NonSerialized] private Vector3 basePosition;
    [NonSerialized] private Quaternion baseRotation = Quaternion.Identity;
    [NonSerialized] private float baseDistance = 1f;
    [NonSerialized] private ViewFit.Move move = ViewFit.Move.None;
    [NonSerialized] private bool settled;
    [NonSerialized] private ViewFit.Move target = ViewFit.Move.None;
    [NonSerialized] private float fitClock;
    [NonSerialized] private bool haveTarget;
    private const float FitEvery = 1f / 30f;
    [NonSerialized] private readonly List<Renderer> watched = new();
    [NonSerialized] private int looksSeen;
    [NonSerialized] private readonly List<Transform> roots = new();
    [NonSerialized] private readonly List<FitPoint> points = new();
    [NonSerialized] private FitPoint[] scratch = new FitPoint[256];

    /// <summary>Whether the renderer is among those kept in view (for tests).</summary>
    internal bool Watches(Renderer r) => watched.Contains(r);

    /// <summary>The pull-back and shift in use now (for tools and tests).</summary>
    public ViewFit.Move current => move;

    /// <summary>Places the camera for the current window at the authored framing (what must stay in view
    /// is fitted from the next frame on).</summary>
    public void Frame()
    {
        var cam = GetComponent<Camera>();
        float vfov = (cam?.fieldOfView ?? setup.fieldOfView) * Mathf.Deg2Rad;
        float aspect = Screen.width / (float)Math.Max(1, Screen.height);
        float tanV = MathF.Tan(vfov / 2f);
        float tanH = tanV * aspect;
        // Far enough for the width and the height; the focus is off centre, so the height needs room
        // for the larger of the two parts of the screen.
        float offCentre = MathF.Abs(setup.screenY - 0.5f) * 2f;
        float d = MathF.Max(setup.halfWidth / tanH, setup.halfHeight / (tanV * (1f - offCentre)));
        var rotation = Rotation.Euler(setup.pitch, 0f, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        // Moving the camera down along its up puts the focus above the middle of the picture.
        float shift = (2f * setup.screenY - 1f) * tanV * d;
        baseRotation = rotation;
        basePosition = setup.focus - forward * d - up * shift;
        baseDistance = d;
        transform.rotation = rotation;
        transform.position = basePosition + move.Offset(rotation);
        screenVersion = Screen.version;
    }

    /// <summary>What is drawn under the content now, its hidden parts included: a ragdoll or a bomb that
    /// later leaves the content (a dead body, a throw) is still watched.</summary>
    protected override void Start()
    {
        watched.Clear();
        looksSeen = WornLooks.version;
        if (content != null) Collect(content);
    }

    /// <summary>Looks over the content again, and what left it (a dead body thrown free) where it is now.</summary>
    private void CollectAgain()
    {
        if (content == null) return;
        roots.Clear();
        foreach (var r in watched)
        {
            if (r == null || r.transform.IsChildOf(content)) continue;
            var root = r.transform.root;
            if (!roots.Contains(root)) roots.Add(root);
        }
        Collect(content);
        foreach (var root in roots) Collect(root);
        roots.Clear();
    }

    private void Collect(Transform root)
    {
        watched.RemoveAll(static r => r == null);
        foreach (var r in root.GetComponentsInChildren<Renderer>(includeInactive: true))
            if (Counts(r) && !watched.Contains(r)) watched.Add(r);
    }

    /// <summary>Whether a renderer is of an actor or a prop: not of the stage, not a bullet (it leaves the
    /// gun and flies off), an effect or a template for them. An arrow on the string counts (the arrows in
    /// flight are copies, made later, and not watched).</summary>
    private bool Counts(Renderer r)
    {
        if (stage != null && r.transform.IsChildOf(stage)) return false;
        for (var t = r.transform; t != null; t = t.parent)
        {
            var go = t.gameObject;
            if (go.GetComponent<Bullet>() != null || go.GetComponent<EffectPlayer>() != null
                || go.GetComponent<ExplosionEffect>() != null || go.GetComponent<MuzzleFlash>() != null || go.GetComponent<EffectLifetime>() != null)
                return false;
        }
        return true;
    }

    /// <summary>What must stay in view is looked at here, before the animation pass: the bodies still stand
    /// as they were drawn last frame (a rig tips a chest into its aim after the animation, in the late pass).
    /// A few dozen times a second of real time, whatever the frame rate.</summary>
    protected override void Update()
    {
        var director = GetComponent<CameraManager>();
        if (director != null && director.isFalling) return;
        fitClock -= Time.unscaledDeltaTime;
        if (fitClock > 1e-3f) return;
        fitClock = FitEvery;
        // A skin or hat put on since (the ragdoll dressed as it falls) has renderers of its own.
        if (WornLooks.version != looksSeen)
        {
            looksSeen = WornLooks.version;
            CollectAgain();
        }
        target = Target();
        haveTarget = true;
    }

    protected override void LateUpdate()
    {
        var director = GetComponent<CameraManager>();
        if (director != null && director.isFalling) return;
        if (Screen.version != screenVersion) Frame();
        float dt = Time.unscaledDeltaTime;
        if (!haveTarget) return;
        if (!settled)
        {
            move = target;
            settled = true;
        }
        else
        {
            float k = 1f - MathF.Exp(-dt / (target.back > move.back + 1e-3f ? easeOut : easeIn));
            move = new ViewFit.Move(Mathf.Lerp(move.back, target.back, k), Mathf.Lerp(move.right, target.right, k), Mathf.Lerp(move.up, target.up, k));
        }
        transform.rotation = baseRotation;
        transform.position = basePosition + move.Offset(baseRotation);
    }

    /// <summary>The move that keeps everything watched in view from the authored pose.</summary>
    private ViewFit.Move Target()
    {
        var cam = GetComponent<Camera>();
        float tanV = MathF.Tan((cam?.fieldOfView ?? setup.fieldOfView) * Mathf.Deg2Rad / 2f);
        float aspect = Screen.width / (float)Math.Max(1, Screen.height);
        var guides = ScreenGuides.Of(UIManager.Instance);
        points.Clear();
        foreach (var r in watched)
        {
            if (r == null || r.isDestroyed || !r.isVisible) continue;
            AddBox(r.bounds, guides, tanV, aspect);
        }
        if (points.Count == 0) return ViewFit.Move.None;
        if (scratch.Length < points.Count) scratch = new FitPoint[points.Count * 2];
        points.CopyTo(scratch);
        return ViewFit.Solve(basePosition, baseRotation, tanV, aspect, guides.action, scratch.AsSpan(0, points.Count), maxPullBack * baseDistance);
    }

    private void AddBox(Bounds b, in ScreenGuides guides, float tanV, float aspect)
    {
        var e = b.extents;
        if (MathF.Max(e.X, MathF.Max(e.Y, e.Z)) > 4f) return;   // the ground or a wall across the set: scenery
        var min = b.min;
        var max = b.max;
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            float u = ViewFit.Viewport(p, basePosition, baseRotation, tanV, aspect).X;
            points.Add(new FitPoint(p, guides.FloorAt(u)));
        }
    }
}
