using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Game;

/// <summary>
/// What the player sees through the level camera, on top of where the framing and the director put it
/// (their pose is kept as it is: the orbit's angle and speed are the director's). In the death view it
/// keeps the body in clear view — where the orbit would pass through scenery, or behind it, the view
/// rises, a little ahead of time, and comes closer only as a last resort and never so close that the body
/// no longer fits, so it never shows the inside of a mesh — sizes the body (all that is drawn of it) to
/// the part of the window the open card leaves free and turns so it sits in the middle of it. At any
/// time it adds the short shake of a hit (<see cref="Shake"/>), which the "ScreenShake" setting turns off.
/// Sits last on the camera: it takes its pose back before anything else runs in a frame and puts the
/// shown one on after everything else.
/// </summary>
public class CameraView : Behaviour
{
    /// <summary>Per thread, like the runtime: every game run has its own.</summary>
    [ThreadStatic] private static CameraView? current;

    public CameraManager? director;
    /// <summary>Closest the death view comes to the body, and the farthest it backs off, as shares of the
    /// authored distance.</summary>
    public float nearest = 0.35f, farthest = 2.2f;
    /// <summary>Highest it rises above the authored height, in degrees of elevation.</summary>
    public float maxRise = 55f;
    /// <summary>Degrees of the orbit looked ahead for scenery.</summary>
    public float lookAhead = 16f;
    /// <summary>How much of the free part of the window the body fills.</summary>
    public float fill = 0.78f;
    /// <summary>Degrees between the angles of the orbit tried at the verdict for a view of the head and
    /// torso, and the farthest it turns off the orbit either way for one.</summary>
    public float turnStep = 10f, maxTurn = 180f;

    [NonSerialized] private Vector3 logicalPosition, shownPosition;
    [NonSerialized] private Quaternion logicalRotation, shownRotation;
    [NonSerialized] private bool wrote;
    [NonSerialized] private float rise, scale = 1f;
    [NonSerialized] private Vector2 aim = new(0.5f, 0.5f);
    [NonSerialized] private bool deathStarted;
    [NonSerialized] private float trauma, shakeTime;
    [NonSerialized] private Ragdoll? body;
    [NonSerialized] private float lookClock, safeClock, riseTarget, capTarget = 1f;
    [NonSerialized] private bool haveLook, haveClear, blocked;
    [NonSerialized] private Vector3 lastClear;
    /// <summary>Real seconds between looks along the orbit, and between checks of the spot in use.</summary>
    private const float LookEvery = 0.1f, SafeEvery = 1f / 60f;
    [NonSerialized] private Transform? bodyOf;
    [NonSerialized] private Renderer[] bodyParts = [];
    [NonSerialized] private readonly List<Vector3> hull = new();
    /// <summary>The least distance share at which the whole body fits the free part, this frame.</summary>
    [NonSerialized] private float fitFloor;
    /// <summary>Degrees the verdict's view is turned off the director's orbit, and where it is turning to.</summary>
    [NonSerialized] private float turn, turnTarget;
    /// <summary>This frame's free part of the window and lens, for the fits of the poses tried.</summary>
    [NonSerialized] private ViewRect frameFree;
    [NonSerialized] private float frameTanV, frameAspect = 1f;

    /// <summary>The extra elevation (degrees) and distance share in use in the death view.</summary>
    public (float rise, float scale) deathAdjust => (rise, scale);
    /// <summary>Degrees the view is turned off the orbit (at the verdict, to see past what stands in front of the body).</summary>
    public float deathTurn => turn;
    /// <summary>Where in the window the body is being put (viewport fractions).</summary>
    public Vector2 deathAim => aim;
    /// <summary>The shake still to play out, 0 to 1.</summary>
    public float shake => trauma;

    protected override void Awake() => current = this;
    protected override void OnDestroy() { if (current == this) current = null; }

    /// <summary>A hit of <paramref name="force"/> (0.1 a shot, 0.4 a body hit, 1 a bomb): a short shake,
    /// stronger the harder the hit; nothing when the player turned it off.</summary>
    public static void Shake(float force)
    {
        var v = current;
        if (v == null || force <= 0f || !Enabled) return;
        v.trauma = MathF.Min(1f, v.trauma + force);
    }

    /// <summary>The player's setting (on unless "ScreenShake" is stored as 0).</summary>
    public static bool Enabled => !Prefs.HasStore || GameSettings.ScreenShake;

    /// <summary>Before anything moves the camera this frame: back to the pose the others gave it.</summary>
    protected override void Update()
    {
        if (!wrote) return;
        if (transform.position == shownPosition) transform.position = logicalPosition;
        if (transform.rotation == shownRotation) transform.rotation = logicalRotation;
    }

    protected override void LateUpdate()
    {
        logicalPosition = transform.position;
        logicalRotation = transform.rotation;
        var position = logicalPosition;
        var rotation = logicalRotation;
        if (director != null && director.isFalling && director.target != null) DeathView(director.target, ref position, ref rotation);
        AddShake(ref position, ref rotation);
        transform.position = position;
        transform.rotation = rotation;
        shownPosition = transform.position;
        shownRotation = transform.rotation;
        wrote = true;
    }

    // ---- the death view ----------------------------------------------------------------------------------

    private void DeathView(Transform target, ref Vector3 position, ref Quaternion rotation)
    {
        var cam = GetComponent<Camera>();
        float tanV = MathF.Tan((cam?.fieldOfView ?? 40f) * Mathf.Deg2Rad / 2f);
        float aspect = Screen.width / (float)Math.Max(1, Screen.height);
        var t = BodyCentre(target);
        var offset = position - t;
        float r0 = offset.Length();
        if (r0 < 1e-3f) return;
        float e0 = MathF.Asin(Math.Clamp(offset.Y / r0, -1f, 1f)) * Mathf.Rad2Deg;
        float orbit = MathF.Atan2(offset.X, offset.Z) * Mathf.Rad2Deg;
        float dt = Time.unscaledDeltaTime;
        if (!deathStarted)
        {
            deathStarted = true;
            rise = 0f;
            scale = 1f;
            turn = turnTarget = 0f;
        }
        float k = 1f - MathF.Exp(-dt / 0.3f);
        turn = Mathf.Lerp(turn, turnTarget, k);
        float a = orbit + turn;

        // The body to the free part of the window: its place, and the distance that fits all of it there.
        var guides = ScreenGuides.Of(UIManager.Instance);
        var free = guides.free;
        bool card = guides.card != null;
        Hull(target);
        (frameFree, frameTanV, frameAspect) = (free, tanV, aspect);
        float fit = FitDistance(t, Place(t, 1f, e0 + rise, a) - t, free, tanV, aspect);
        fitFloor = MathF.Min(fit / r0, farthest);
        float want = fit / r0;
        // Before the verdict the authored view stands unless the body would not fit in it.
        want = card ? Math.Clamp(want, nearest * 1.6f, farthest) : Math.Clamp(want, 1f, farthest);

        // Clear of scenery, here and a little further along the orbit: looked up a few times a second of
        // real time (the look ahead covers the orbit in between), whatever the frame rate.
        lookClock -= dt;
        if (lookClock <= 1e-3f || !haveLook)
        {
            lookClock = LookEvery;
            haveLook = true;
            // At the verdict the head and torso must show: where they do not from this angle of the orbit,
            // the view turns to the nearest one they do from (and the whole body still fits).
            bool found = false;
            if (card)
            {
                var (r, s, to, ok) = VerdictLook(t, r0, e0, orbit, target);
                if (ok)
                {
                    found = true;
                    // Glide there when the way is clear; from a held view, or past a post, cut.
                    if (blocked || !WayClear(t, r0, e0, orbit, (turn, rise, scale), (to, r, s), target))
                    {
                        (turn, rise, scale) = (to, r, s);
                        a = orbit + turn;
                        blocked = false;
                        lastClear = Place(t, r0 * scale, e0 + rise, a);
                    }
                    (riseTarget, capTarget, turnTarget) = (r, s, to);
                }
            }
            if (!found) (riseTarget, capTarget) = Clearance(t, r0, e0, orbit + turnTarget, want, target);
        }
        rise = Mathf.Lerp(rise, riseTarget, k);
        scale = Mathf.Lerp(scale, MathF.Min(want, capTarget), 1f - MathF.Exp(-dt / 0.45f));
        // Never show a blocked view while easing: take what the present spot needs at once. Checked
        // often, for the glide moves fast. At the verdict, once turned, the head and torso count too.
        safeClock -= dt;
        if (safeClock <= 1e-3f)
        {
            safeClock = SafeEvery;
            blocked = false;
            bool strict = card && MathF.Abs(turnTarget - turn) < 2f;
            if (!Clear(t, Place(t, r0 * scale, e0 + rise, a), target, strict))
            {
                var (nowRise, nowScale, found) = ClearNear(t, r0, e0, a, target, strict);
                if (found)
                {
                    rise = nowRise;
                    scale = nowScale;
                    riseTarget = MathF.Max(riseTarget, nowRise);
                    capTarget = MathF.Min(capTarget, nowScale);
                }
                // Nowhere clear on this side of the body: hold the last clear spot, still watching it.
                blocked = !found && haveClear;
            }
            if (!blocked)
            {
                lastClear = Place(t, r0 * scale, e0 + rise, a);
                haveClear = true;
            }
        }
        position = blocked ? lastClear : Place(t, r0 * scale, e0 + rise, a);
        // Turned so that the middle of what is drawn of the body (not its bones' middle: the head is big)
        // comes to the middle of the free part.
        var goal = card ? free.center : guides.action.center;
        var look = ViewFit.LookWithTargetAt(t - position, aim, tanV, aspect);
        if (ScreenBox(position, look, tanV, aspect) is { } box) goal += aim - box.center;
        goal = Vector2.Clamp(goal, new Vector2(0.1f), new Vector2(0.9f));
        aim = Vector2.Lerp(aim, goal, 1f - MathF.Exp(-dt / 0.3f));
        rotation = ViewFit.LookWithTargetAt(t - position, aim, tanV, aspect);
    }

    /// <summary>The body the view is on: found once per target.</summary>
    private void Track(Transform target)
    {
        if (bodyOf == target) return;
        bodyOf = target;
        body = target.GetComponentInParent<Ragdoll>();
        bodyParts = [];
    }

    /// <summary>The corners of the bounds of every part drawn of the body, world space, into <see cref="hull"/>.</summary>
    private void Hull(Transform target)
    {
        hull.Clear();
        Track(target);
        if (bodyParts.Length == 0)
            bodyParts = (body != null ? body.transform : target).GetComponentsInChildren<Renderer>();
        foreach (var r in bodyParts)
        {
            if (r == null || !r.enabled || !r.gameObject.activeInHierarchy) continue;
            var b = r.bounds;
            var lo = b.min;
            var hi = b.max;
            for (int i = 0; i < 8; i++)
                hull.Add(new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z));
        }
    }

    /// <summary>Where the body's drawn bounds fall in the window seen from <paramref name="p"/> with
    /// <paramref name="r"/>; null when part of them is behind the camera.</summary>
    private ViewRect? ScreenBox(Vector3 p, Quaternion r, float tanV, float aspect)
    {
        if (hull.Count == 0) return null;
        var forward = Vector3.Transform(Vector3.UnitZ, r);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var w in hull)
        {
            if (Vector3.Dot(w - p, forward) < 0.05f) return null;
            var v = ViewFit.Viewport(w, p, r, tanV, aspect);
            x0 = MathF.Min(x0, v.X); y0 = MathF.Min(y0, v.Y);
            x1 = MathF.Max(x1, v.X); y1 = MathF.Max(y1, v.Y);
        }
        return new ViewRect(x0, y0, x1, y1);
    }

    private static Vector3 Place(Vector3 t, float r, float elevation, float azimuth)
    {
        float e = Math.Clamp(elevation, -10f, 78f) * Mathf.Deg2Rad, az = azimuth * Mathf.Deg2Rad;
        return t + new Vector3(MathF.Cos(e) * MathF.Sin(az), MathF.Sin(e), MathF.Cos(e) * MathF.Cos(az)) * r;
    }

    /// <summary>The rise (degrees) and the largest distance share that give a clear view, at this point of
    /// the orbit and the next few degrees of it.</summary>
    private (float rise, float scale) Clearance(Vector3 t, float r0, float e0, float a, float want, Transform target)
    {
        float needRise = 0f, cap = want;
        const int steps = 4;
        for (int i = 0; i <= steps; i++)
        {
            // The orbit turns the camera the negative way round.
            float az = a - lookAhead * i / steps;
            var (r, s, found) = ClearAt(t, r0, e0, az, want, target);
            if (!found) continue;   // nothing clear there: the spot check holds the view when it comes to it
            needRise = MathF.Max(needRise, r);
            cap = MathF.Min(cap, s);
        }
        return (needRise, cap);
    }

    /// <summary>A clear spot at azimuth <paramref name="az"/>: rising at the wanted distance first, then
    /// coming closer (and rising); false when there is none. <paramref name="strict"/>: the head and
    /// torso must show as well, and each pose is held to its own fit, as the verdict's framing needs.</summary>
    private (float rise, float scale, bool found) ClearAt(Vector3 t, float r0, float e0, float az, float want, Transform target, bool strict = false)
    {
        const float step = 7f;
        // Rising first, all the way up to looking down on the body.
        for (float up = 0f; up <= maxRise + 20f + 1e-3f; up += step)
        {
            float s = strict ? Math.Clamp(FitShare(t, r0, e0 + up, az), nearest * 1.6f, farthest) : want;
            if (Clear(t, Place(t, r0 * s, e0 + up, az), target, strict)) return (up, s, true);
        }
        // Then closer, but never so close that the body no longer fits the free part.
        for (float up = 0f; up <= maxRise + 20f + 1e-3f; up += step * 2f)
        {
            float fitHere = strict ? FitShare(t, r0, e0 + up, az) : fitFloor;
            float floor = MathF.Max(nearest, fitHere);
            float far = strict ? MathF.Max(want, Math.Clamp(fitHere, nearest * 1.6f, farthest)) : want;
            var dir = Vector3.Normalize(Place(t, 1f, e0 + up, az) - t);
            float reach = Reach(t, dir, r0 * far, target);
            float s = (reach - 0.35f) / r0;
            if (s >= floor && Clear(t, Place(t, r0 * s, e0 + up, az), target, strict)) return (up, s, true);
        }
        return (0f, want, false);
    }

    /// <summary>The distance share at which the whole body fits the free part, seen from this elevation and azimuth.</summary>
    private float FitShare(Vector3 t, float r0, float elevation, float az)
        => FitDistance(t, Place(t, 1f, elevation, az) - t, frameFree, frameTanV, frameAspect) / r0;

    /// <summary>The verdict's view: the nearest angle to the one in use (the director's orbit turned by
    /// <see cref="turnTarget"/>) from which the head and torso show and the body fits, with the rise and
    /// distance it needs there; ahead along the orbit before behind. False when there is none.</summary>
    private (float rise, float scale, float turn, bool found) VerdictLook(Vector3 t, float r0, float e0, float orbit, Transform target)
    {
        int steps = (int)(maxTurn / turnStep);
        for (int i = 0; i <= steps; i++)
            // The orbit turns the camera the negative way round.
            for (int sign = -1; sign <= 1; sign += 2)
            {
                if (i == 0 && sign > 0) continue;
                float to = turnTarget + sign * i * turnStep;
                var (r, s, found) = ClearAt(t, r0, e0, orbit + to, 1f, target, strict: true);
                if (!found) continue;
                // And still where the orbit carries it before the next look or two, so that it does
                // not drift behind the post it was turned to see past.
                if (ClearAt(t, r0, e0, orbit + to - VerdictAhead, 1f, target, strict: true).found) return (r, s, to, true);
            }
        return (riseTarget, capTarget, turnTarget, false);
    }

    /// <summary>Degrees of the orbit ahead of a verdict pose that must show the head and torso as well.</summary>
    private const float VerdictAhead = 6f;

    /// <summary>Whether the glide between two poses of the verdict's view (turn, rise, distance share) keeps
    /// the head and torso in sight all the way.</summary>
    private bool WayClear(Vector3 t, float r0, float e0, float orbit, (float turn, float rise, float scale) from, (float turn, float rise, float scale) to, Transform target)
    {
        if (MathF.Abs(to.turn - from.turn) < 1f && MathF.Abs(to.rise - from.rise) < 3f) return true;
        const int samples = 6;
        for (int i = 1; i <= samples; i++)
        {
            float u = i / (float)samples;
            var p = Place(t, r0 * Mathf.Lerp(from.scale, to.scale, u), e0 + Mathf.Lerp(from.rise, to.rise, u), orbit + Mathf.Lerp(from.turn, to.turn, u));
            if (!Clear(t, p, target, strict: true)) return false;
        }
        return true;
    }

    /// <summary>The clear spot nearest the one in use: higher or lower by a few degrees at the same
    /// distance, else closer.</summary>
    private (float rise, float scale, bool found) ClearNear(Vector3 t, float r0, float e0, float a, Transform target, bool strict = false)
    {
        const float step = 5f;
        float top = maxRise + 20f;
        for (int k = 1; k <= 16; k++)
            for (int sign = 1; sign >= -1; sign -= 2)
            {
                float up = rise + sign * step * k;
                if (up < 0f || up > top) continue;
                if (Clear(t, Place(t, r0 * scale, e0 + up, a), target, strict)) return (up, scale, true);
            }
        float floor = MathF.Max(nearest * 0.6f, fitFloor);
        for (float up = rise; up <= top + 1e-3f; up += step * 2f)
        {
            var dir = Vector3.Normalize(Place(t, 1f, e0 + up, a) - t);
            float s = (Reach(t, dir, r0 * scale, target) - 0.35f) / r0;
            if (s >= floor && Clear(t, Place(t, r0 * s, e0 + up, a), target, strict)) return (up, s, true);
        }
        return (rise, scale, false);
    }

    /// <summary>How far from the body along <paramref name="dir"/> the view is clear.</summary>
    private float Reach(Vector3 t, Vector3 dir, float max, Transform target)
        => RenderSystem.Current.Raycast(new Ray(t, dir), max, out var hit, r => Blocks(r, target)) ? hit.distance : max;

    /// <summary>A clear view from <paramref name="p"/>: nothing drawn between the body (its middle and
    /// either side of it) and the camera's near plane, with a margin around and behind it, nothing close
    /// beside the lens, and nothing filling the picture from just in front of it. <paramref name="strict"/>:
    /// the head (its middle and sides) and the torso show too — a thin post in front of them hides half
    /// the body while the lines from its middle pass beside it.</summary>
    private bool Clear(Vector3 t, Vector3 p, Transform target, bool strict = false)
    {
        var rs = RenderSystem.Current;
        var d = p - t;
        float len = d.Length();
        if (len < 1e-3f) return false;
        var f = d / len;
        var side = Vector3.Cross(Vector3.UnitY, f);
        side = side.LengthSquared() < 1e-4f ? Vector3.UnitX : Vector3.Normalize(side);
        var up = Vector3.Cross(f, side);
        const float margin = 0.28f, behind = 0.3f, bodyHalf = 0.3f, beside = 0.45f, lens = 1.6f;
        var end = p + f * behind;
        Func<Renderer, bool> blocks = r => Blocks(r, target);
        Func<Renderer, bool> touches = r => Blocks(r, target, seeThrough: false);
        if (strict && !Shows(p, end, blocks)) return false;
        if (rs.Linecast(t, end, out _, blocks)) return false;
        // Glass too, just behind the lens.
        if (rs.Raycast(new Ray(p, f), beside, out _, touches)) return false;
        for (int i = 0; i < 4; i++)
        {
            var o = (i & 1) == 0 ? side : up;
            if ((i & 2) != 0) o = -o;
            if (rs.Raycast(new Ray(p, o), beside, out _, touches)) return false;
            // From the body's sides and top (its underside lies on the ground), out to the lens's margin.
            if (i == 3) continue;
            if (rs.Linecast(t + o * bodyHalf, end + o * margin, out _, blocks)) return false;
        }
        // The picture as it will be framed: no surface close in front of the lens across it.
        var cam = GetComponent<Camera>();
        float tanV = MathF.Tan((cam?.fieldOfView ?? 40f) * Mathf.Deg2Rad / 2f);
        float aspect = Screen.width / (float)Math.Max(1, Screen.height);
        var look = ViewFit.LookWithTargetAt(t - p, aim, tanV, aspect);
        for (int gy = 0; gy < 3; gy++)
            for (int gx = 0; gx < 3; gx++)
            {
                var local = new Vector3((gx - 1) * 0.85f * tanV * aspect, (gy - 1) * 0.85f * tanV, 1f);
                if (rs.Raycast(new Ray(p, Vector3.Transform(local, look)), lens, out _, touches)) return false;
            }
        return true;
    }

    /// <summary>Nothing between <paramref name="end"/> (just behind the lens at <paramref name="p"/>) and the
    /// skull's middle and sides, the chest and the hips, each taken a little way in from its surface
    /// towards the lens (what the body lies against inside that is not in front of it).</summary>
    private bool Shows(Vector3 p, Vector3 end, Func<Renderer, bool> blocks)
    {
        if (body == null || body.ragdollBones.Length <= (int)Bone.Head) return true;
        var bones = body.ragdollBones;
        var rs = RenderSystem.Current;
        bool Seen(Vector3 at, float depth)
        {
            var towards = p - at;
            float len = towards.Length();
            if (len < 1e-3f) return false;
            return !rs.Linecast(at + towards / len * depth, p, out _, blocks) && !rs.Linecast(at + towards / len * depth, end, out _, blocks);
        }
        if (bones[(int)Bone.Head] is { } head)
        {
            float r = CharacterSkeleton.HeadRadius;
            var skull = head.TransformPoint(CharacterSkeleton.SkullCenter);
            var f = Vector3.Normalize(p - skull);
            var across = Vector3.Cross(Vector3.UnitY, f);
            across = across.LengthSquared() < 1e-4f ? Vector3.UnitX : Vector3.Normalize(across);
            var over = Vector3.Cross(f, across);
            if (!Seen(skull, r * 0.6f)) return false;
            foreach (var o in new[] { across, -across, over, -over })
                if (!Seen(skull + o * r * 0.6f, r * 0.4f)) return false;
        }
        // The torso with a little to spare either side: a bar of a frame just beside the line still cuts it.
        foreach (var b in new[] { Bone.Chest, Bone.Hips })
        {
            if (bones[(int)b] is not { } bone) continue;
            var at = bone.position;
            var across = Vector3.Cross(Vector3.UnitY, Vector3.Normalize(p - at));
            across = across.LengthSquared() < 1e-4f ? Vector3.UnitX : Vector3.Normalize(across) * 0.08f;
            if (!Seen(at, 0.1f) || !Seen(at + across, 0.08f) || !Seen(at - across, 0.08f)) return false;
        }
        return true;
    }

    /// <summary>What the view must not pass through: all that is drawn but the body itself, effects and
    /// small flying things. Glass (a see-through surface) does not hide the body — the view may look
    /// through it — but the camera keeps off it like anything else (<paramref name="seeThrough"/> false).</summary>
    private bool Blocks(Renderer r, Transform target, bool seeThrough = true)
    {
        Track(target);
        if (body != null && r.transform.IsChildOf(body.transform)) return false;
        if (r.transform.IsChildOf(target)) return false;
        var m = r.sharedMaterial;
        if (m != null && m.transparent && (m.unlit || seeThrough)) return false;   // flashes and glows; glass to look through
        var e = r.bounds.extents;
        return MathF.Max(e.X, MathF.Max(e.Y, e.Z)) > 0.06f;
    }

    /// <summary>The middle of the body: the average of its bones when it is a ragdoll, else the target.</summary>
    private Vector3 BodyCentre(Transform target)
    {
        Track(target);
        if (body == null || body.ragdollBones.Length == 0) return target.position;
        var sum = Vector3.Zero;
        int n = 0;
        foreach (var b in body.ragdollBones)
        {
            if (b == null) continue;
            sum += b.position;
            n++;
        }
        return n > 0 ? sum / n : target.position;
    }

    /// <summary>The distance from the body's middle, looking at it along <paramref name="towardsCamera"/>
    /// reversed, at which all that is drawn of it (the corners of its parts' bounds) spans no more than
    /// <see cref="fill"/> of <paramref name="free"/> across and up, nearer parts looking bigger. The view
    /// turns to centre that span on the free part, so the span is what must fit, not its reach either side
    /// of the middle.</summary>
    private float FitDistance(Vector3 centre, Vector3 towardsCamera, ViewRect free, float tanV, float aspect)
    {
        var f = Vector3.Normalize(towardsCamera);
        var side = Vector3.Cross(Vector3.UnitY, f);
        side = side.LengthSquared() < 1e-4f ? Vector3.UnitX : Vector3.Normalize(side);
        var up = Vector3.Cross(f, side);
        // The free part's width and height as tangents of the view (the whole window is 2 tanV high).
        float spanX = MathF.Max(0.02f, free.width) * fill * 2f * tanV * aspect;
        float spanY = MathF.Max(0.02f, free.height) * fill * 2f * tanV;
        if (hull.Count == 0) return MathF.Max(0.9f / spanX, 1.8f / spanY);
        float near = 0f;
        foreach (var w in hull) near = MathF.Max(near, Vector3.Dot(w - centre, f));
        bool Fits(float d)
        {
            float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
            foreach (var w in hull)
            {
                var o = w - centre;
                float z = d - Vector3.Dot(o, f);
                float x = Vector3.Dot(o, side) / z, y = Vector3.Dot(o, up) / z;
                x0 = MathF.Min(x0, x); x1 = MathF.Max(x1, x);
                y0 = MathF.Min(y0, y); y1 = MathF.Max(y1, y);
            }
            return x1 - x0 <= spanX && y1 - y0 <= spanY;
        }
        // The spans shrink as the view backs off: halve the way to the least distance that fits.
        float lo = near + 0.3f, hi = MathF.Max(lo * 2f, 4f);
        for (int i = 0; i < 8 && !Fits(hi); i++) hi *= 2f;
        if (Fits(lo)) return lo;
        for (int i = 0; i < 18; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (Fits(mid)) hi = mid; else lo = mid;
        }
        return hi;
    }

    // ---- shake -------------------------------------------------------------------------------------------

    /// <summary>Trauma falls off at this rate per second of game time (a blast shakes for about half a second).</summary>
    private const float ShakeDecay = 1.9f;
    private const float ShakeMove = 0.16f, ShakeRoll = 2.2f;

    private void AddShake(ref Vector3 position, ref Quaternion rotation)
    {
        if (trauma <= 0f) return;
        // Game time, like everything that moves: slow motion draws the shake out too.
        float dt = Time.deltaTime;
        shakeTime += dt;
        float k = trauma * trauma;
        // Smooth noise, not the shared random sequence (the game's outcomes draw from that).
        float x = Noise.Perlin(new Vector3(shakeTime * 23f, 1.3f, 0.5f), 11);
        float y = Noise.Perlin(new Vector3(4.7f, shakeTime * 23f, 0.5f), 12);
        float z = Noise.Perlin(new Vector3(0.5f, 9.1f, shakeTime * 19f), 13);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        position += (right * x + up * y) * ShakeMove * k;
        rotation = rotation * Rotation.Euler(0f, 0f, z * ShakeRoll * k);
        trauma = MathF.Max(0f, trauma - ShakeDecay * dt);
    }
}
