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

    /// <summary>The extra elevation (degrees) and distance share in use in the death view.</summary>
    public (float rise, float scale) deathAdjust => (rise, scale);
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
        float a = MathF.Atan2(offset.X, offset.Z) * Mathf.Rad2Deg;
        float dt = Time.unscaledDeltaTime;
        if (!deathStarted)
        {
            deathStarted = true;
            rise = 0f;
            scale = 1f;
        }

        // The body to the free part of the window: its place, and the distance that fits all of it there.
        var guides = ScreenGuides.Of(UIManager.Instance);
        var free = guides.free;
        bool card = guides.card != null;
        Hull(target);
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
            (riseTarget, capTarget) = Clearance(t, r0, e0, a, want, target);
        }
        float k = 1f - MathF.Exp(-dt / 0.3f);
        rise = Mathf.Lerp(rise, riseTarget, k);
        scale = Mathf.Lerp(scale, MathF.Min(want, capTarget), 1f - MathF.Exp(-dt / 0.45f));
        // Never show a blocked view while easing: take what the present spot needs at once. Checked
        // often, for the glide moves fast.
        safeClock -= dt;
        if (safeClock <= 1e-3f)
        {
            safeClock = SafeEvery;
            blocked = false;
            if (!Clear(t, Place(t, r0 * scale, e0 + rise, a), target))
            {
                var (nowRise, nowScale, found) = ClearNear(t, r0, e0, a, target);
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
    /// coming closer (and rising); false when there is none.</summary>
    private (float rise, float scale, bool found) ClearAt(Vector3 t, float r0, float e0, float az, float want, Transform target)
    {
        const float step = 7f;
        // Rising first, all the way up to looking down on the body.
        for (float up = 0f; up <= maxRise + 20f + 1e-3f; up += step)
            if (Clear(t, Place(t, r0 * want, e0 + up, az), target)) return (up, want, true);
        // Then closer, but never so close that the body no longer fits the free part.
        float floor = MathF.Max(nearest, fitFloor);
        for (float up = 0f; up <= maxRise + 20f + 1e-3f; up += step * 2f)
        {
            var dir = Vector3.Normalize(Place(t, 1f, e0 + up, az) - t);
            float reach = Reach(t, dir, r0 * want, target);
            float s = (reach - 0.35f) / r0;
            if (s >= floor && Clear(t, Place(t, r0 * s, e0 + up, az), target)) return (up, s, true);
        }
        return (0f, want, false);
    }

    /// <summary>The clear spot nearest the one in use: higher or lower by a few degrees at the same
    /// distance, else closer.</summary>
    private (float rise, float scale, bool found) ClearNear(Vector3 t, float r0, float e0, float a, Transform target)
    {
        const float step = 5f;
        float top = maxRise + 20f;
        for (int k = 1; k <= 16; k++)
            for (int sign = 1; sign >= -1; sign -= 2)
            {
                float up = rise + sign * step * k;
                if (up < 0f || up > top) continue;
                if (Clear(t, Place(t, r0 * scale, e0 + up, a), target)) return (up, scale, true);
            }
        float floor = MathF.Max(nearest * 0.6f, fitFloor);
        for (float up = rise; up <= top + 1e-3f; up += step * 2f)
        {
            var dir = Vector3.Normalize(Place(t, 1f, e0 + up, a) - t);
            float s = (Reach(t, dir, r0 * scale, target) - 0.35f) / r0;
            if (s >= floor && Clear(t, Place(t, r0 * s, e0 + up, a), target)) return (up, s, true);
        }
        return (rise, scale, false);
    }

    /// <summary>How far from the body along <paramref name="dir"/> the view is clear.</summary>
    private float Reach(Vector3 t, Vector3 dir, float max, Transform target)
        => RenderSystem.Current.Raycast(new Ray(t, dir), max, out var hit, r => Blocks(r, target)) ? hit.distance : max;

    /// <summary>A clear view from <paramref name="p"/>: nothing drawn between the body (its middle and
    /// either side of it) and the camera's near plane, with a margin around and behind it, nothing close
    /// beside the lens, and nothing filling the picture from just in front of it.</summary>
    private bool Clear(Vector3 t, Vector3 p, Transform target)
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
        if (rs.Linecast(t, end, out _, blocks)) return false;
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
