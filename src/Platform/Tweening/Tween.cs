using System.Numerics;

namespace GrimGuess.Platform.Tweening;

/// <summary>
/// Handle of a running tween, fluent: <c>t.TweenMove(p, 1f).SetDelay(0.5f).OnComplete(Done)</c>.
/// Every tween uses the default ease (out-quad) unless told otherwise, runs in scaled time, and
/// loops once or endlessly as a yoyo. A stale handle (its tween ended and was reused) does nothing.
/// </summary>
public readonly struct Tween
{
    private readonly TweenCore? core;
    private readonly int generation;

    internal Tween(TweenCore core) { this.core = core; generation = core.generation; }

    private TweenCore? Live => core != null && core.generation == generation && core.active ? core : null;

    /// <summary>Still running (not completed, not killed).</summary>
    public bool isActive => Live != null;

    public Tween SetDelay(float seconds) { var c = Live; if (c != null) c.delay = MathF.Max(0f, seconds); return this; }

    /// <summary>Plays <paramref name="loops"/> times (-1 for ever).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { var c = Live; if (c != null) { c.loops = loops == 0 ? 1 : loops; c.loopType = type; } return this; }

    public Tween SetEase(Ease ease) { var c = Live; if (c != null) c.ease = ease; return this; }

    /// <summary>Counts real time instead of scaled time (menus that must move while the game is paused).</summary>
    public Tween SetUnscaled(bool unscaled = true) { var c = Live; if (c != null) c.unscaled = unscaled; return this; }

    /// <summary>The object by which <see cref="Tweens.Kill"/> finds this tween.</summary>
    public Tween SetTarget(object target)
    {
        var c = Live;
        if (c != null) { c.killTarget = target; if (c.target is null && target is EngineObject eo) c.target = eo; }
        return this;
    }

    public Tween OnUpdate(Action callback) { var c = Live; if (c != null) c.onUpdate = callback; return this; }
    public Tween OnComplete(Action callback) { var c = Live; if (c != null) c.onComplete = callback; return this; }
    public Tween OnKill(Action callback) { var c = Live; if (c != null) c.onKill = callback; return this; }

    public void Kill(bool complete = false)
    {
        var c = Live;
        if (c != null) Runtime.Current.tweens.KillOne(c, complete);
    }
}

/// <summary>Colour holder that a fade tween can drive (UI images and labels).</summary>
public interface IHasColor
{
    Color color { get; set; }
}

/// <summary>Tween makers and bulk kills.</summary>
public static class Tweens
{
    private static TweenEngine E => Runtime.Current.tweens;

    private static TweenCore ForTransform(TweenKind kind, Transform t, float duration)
    {
        var c = E.Rent(kind, duration);
        c.transform = t;
        c.target = t;
        return c;
    }

    /// <summary>World position to <paramref name="to"/>.</summary>
    public static Tween TweenMove(this Transform t, Vector3 to, float duration)
    { var c = ForTransform(TweenKind.Move, t, duration); c.toV = to; return new Tween(c); }

    public static Tween TweenLocalMove(this Transform t, Vector3 to, float duration)
    { var c = ForTransform(TweenKind.LocalMove, t, duration); c.toV = to; return new Tween(c); }

    public static Tween TweenLocalMoveX(this Transform t, float to, float duration)
    { var c = ForTransform(TweenKind.LocalMoveX, t, duration); c.toF = to; return new Tween(c); }

    /// <summary>Local Y only; X and Z are left alone.</summary>
    public static Tween TweenLocalMoveY(this Transform t, float to, float duration)
    { var c = ForTransform(TweenKind.LocalMoveY, t, duration); c.toF = to; return new Tween(c); }

    public static Tween TweenLocalMoveZ(this Transform t, float to, float duration)
    { var c = ForTransform(TweenKind.LocalMoveZ, t, duration); c.toF = to; return new Tween(c); }

    /// <summary>World rotation to the Euler angles (degrees), by the shortest path.</summary>
    public static Tween TweenRotate(this Transform t, Vector3 euler, float duration)
    { var c = ForTransform(TweenKind.Rotate, t, duration); c.toQ = Rotation.Euler(euler); return new Tween(c); }

    public static Tween TweenRotate(this Transform t, Quaternion to, float duration)
    { var c = ForTransform(TweenKind.Rotate, t, duration); c.toQ = to; return new Tween(c); }

    public static Tween TweenLocalRotate(this Transform t, Vector3 euler, float duration)
    { var c = ForTransform(TweenKind.LocalRotate, t, duration); c.toQ = Rotation.Euler(euler); return new Tween(c); }

    public static Tween TweenScale(this Transform t, Vector3 to, float duration)
    { var c = ForTransform(TweenKind.Scale, t, duration); c.toV = to; return new Tween(c); }

    public static Tween TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector3(to), duration);

    /// <summary>Springs the scale out by up to <paramref name="punch"/> and oscillates back to where it
    /// started, <paramref name="vibrato"/> times; <paramref name="elasticity"/> 1 swings as far below.</summary>
    public static Tween TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var c = ForTransform(TweenKind.PunchScale, t, duration);
        c.toV = punch; c.vibrato = vibrato; c.elasticity = elasticity; c.ease = Ease.Linear;
        return new Tween(c);
    }

    /// <summary>Local position along a Catmull-Rom curve from where it is, through the waypoints.</summary>
    public static Tween TweenLocalPath(this Transform t, ReadOnlySpan<Vector3> waypoints, float duration)
    {
        var c = ForTransform(TweenKind.LocalPath, t, duration);
        if (c.pathPoints.Length < waypoints.Length + 1) c.pathPoints = new Vector3[waypoints.Length + 1];
        for (int i = 0; i < waypoints.Length; i++) c.pathPoints[i + 1] = waypoints[i];
        c.pathCount = waypoints.Length + 1;
        return new Tween(c);
    }

    /// <summary>Alpha of a colour holder (a UI image or label) to <paramref name="alpha"/>.</summary>
    public static Tween TweenFade(this IHasColor graphic, float alpha, float duration)
    {
        var c = E.Rent(TweenKind.Fade, duration);
        c.graphic = graphic;
        c.target = graphic as EngineObject;
        c.toF = alpha;
        return new Tween(c);
    }

    /// <summary>A float from its current value (read when the tween starts) to <paramref name="to"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration)
    {
        var c = E.Rent(TweenKind.Float, duration);
        c.getF = getter; c.setF = setter; c.toF = to;
        return new Tween(c);
    }

    /// <summary>An integer from its current value to <paramref name="to"/>, rounded on the way, exact at the end.</summary>
    public static Tween To(Func<int> getter, Action<int> setter, int to, float duration)
    {
        var c = E.Rent(TweenKind.Int, duration);
        c.getI = getter; c.setI = setter; c.toF = to;
        return new Tween(c);
    }

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration)
    {
        var c = E.Rent(TweenKind.Vector3Value, duration);
        c.getV = getter; c.setV = setter; c.toV = to;
        return new Tween(c);
    }

    /// <summary>Nothing but a wait, for chaining a callback after a delay without a target.</summary>
    public static Tween Delay(float seconds) => new(E.Rent(TweenKind.Delay, seconds));

    /// <summary>The point at <paramref name="u"/> (0..1) between <paramref name="p1"/> and <paramref name="p2"/>
    /// of the Catmull-Rom curve through the four points, as path tweens move along it.</summary>
    public static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u) => TweenEngine.CatmullRom(p0, p1, p2, p3, u);

    /// <summary>Kills the tweens of a target (a transform, a graphic, or what SetTarget named).</summary>
    public static int Kill(object target, bool complete = false) => E.Kill(target, complete);

    /// <summary>Kills the tweens of a transform.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => E.Kill(t, complete);

    /// <summary>Kills every running tween.</summary>
    public static int KillAll(bool complete = false) => E.Kill(null, complete);

    public static int runningCount => E.runningCount;
}
