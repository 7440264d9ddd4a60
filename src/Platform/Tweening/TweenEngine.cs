/*
 * Drives value animations from a pooled list of tween records. A maker in Tweens calls Rent, then
 * writes the target and end value into the record; from a later frame on, Tick passes it to
 * Advance, which uses up the delay, has Begin read the start value and has Apply write the eased
 * value. Finishing, failing and killing only clear the active flag, and Tick moves dead records to
 * the pool after its pass. Callbacks may therefore start or kill tweens in the middle of a pass
 * without shifting the entries being walked.
 */
using System.Numerics;

namespace GrimGuess.Platform.Tweening;

public enum LoopType { Restart, Yoyo }
public enum Ease { OutQuad, Linear, InQuad, InOutQuad, OutBack, OutCubic }

/// <summary>
/// Selects the branch in both Begin and Apply, so a new kind needs a case in each and a maker that
/// fills what they read. Delay has no case: it only lets time pass until the callbacks run.
/// </summary>
internal enum TweenKind { Move, LocalMove, LocalMoveX, LocalMoveY, LocalMoveZ, Rotate, LocalRotate, Scale, PunchScale, LocalPath, Fade, Float, Int, Vector3Value, Delay }

/// <summary>One pooled tween. Handles (<see cref="Tween"/>) carry the generation they were made in, so
/// a stale handle never touches a tween that has been reused.</summary>
internal sealed class TweenCore
{
    public int generation;
    public bool active;
    public TweenKind kind;
    /// <summary>
    /// Watched by Tick, which stops the tween once this is destroyed, and matched by reference in
    /// Kill. Null leaves nothing to watch.
    /// </summary>
    public EngineObject? target;
    /// <summary>
    /// A second reference for Kill to match, set through SetTarget. Tick does not check this one
    /// for destruction.
    /// </summary>
    public object? killTarget;
    public Transform? transform;
    public IHasColor? graphic;
    public float duration, delay;
    public double elapsed, delayElapsed;   // double: sums of many frame steps must reach the end on time
    /// <summary>
    /// A negative loops value never meets the end test in Advance and so runs until killed.
    /// loopsDone counts finished loops, and its lowest bit gives the yoyo direction.
    /// </summary>
    public int loops = 1, loopsDone;
    public LoopType loopType;
    public Ease ease;
    public bool started, unscaled;
    public int createdFrame;
    public Vector3 fromV, toV;
    public Quaternion fromQ, toQ;
    public float fromF, toF;
    public Func<float>? getF; public Action<float>? setF;
    public Func<int>? getI; public Action<int>? setI;
    public Func<Vector3>? getV; public Action<Vector3>? setV;
    public int vibrato; public float elasticity;
    public Vector3[] pathPoints = new Vector3[16];
    public int pathCount;
    public float[] pathLengths = new float[160];
    public Vector3[] pathSamples = new Vector3[161];
    public int sampleCount;
    public Action? onUpdate, onComplete, onKill;

    /// <summary>
    /// Drops references so a pooled record keeps no objects or callbacks alive. The generation, the
    /// path arrays and the from, to, vibrato and elasticity values survive, so a maker must set
    /// each input its kind reads.
    /// </summary>
    public void Reset()
    {
        active = false; target = null; killTarget = null; transform = null; graphic = null;
        getF = null; setF = null; getI = null; setI = null; getV = null; setV = null;
        onUpdate = null; onComplete = null; onKill = null;
        duration = delay = 0f; elapsed = delayElapsed = 0.0; loops = 1; loopsDone = 0; loopType = LoopType.Restart;
        ease = Ease.OutQuad; started = false; unscaled = false; pathCount = 0; sampleCount = 0;
    }
}

/// <summary>
/// Runs the tweens of a runtime once per frame, in scaled time (or real time when asked). Tweens are
/// pooled: a running tween allocates nothing per frame. A tween made during a frame starts counting
/// from the next frame, so it ends its duration after the moment it was made, like delayed calls.
/// A tween whose target is destroyed stops quietly.
/// </summary>
internal sealed class TweenEngine
{
    private readonly Runtime rt;
    private readonly List<TweenCore> pool = new();
    /// <summary>
    /// The first count slots are in use, in the order the tweens were made. A slot can hold an
    /// inactive tween until the next Tick compacts the array.
    /// </summary>
    private TweenCore[] running = new TweenCore[64];
    private int count;

    public TweenEngine(Runtime rt) { this.rt = rt; }

    /// <summary>
    /// Counts active entries instead of returning count, because killed tweens keep their slots
    /// until the next Tick. Tweens still waiting out a delay are included.
    /// </summary>
    public int runningCount { get { int n = 0; for (int i = 0; i < count; i++) if (running[i].active) n++; return n; } }

    public TweenCore Rent(TweenKind kind, float duration)
    {
        TweenCore t;
        if (pool.Count > 0) { t = pool[^1]; pool.RemoveAt(pool.Count - 1); }
        else t = new TweenCore();
        t.Reset();
        // Raised on each reuse, so handles from an earlier use no longer match even though the
        // record is active again.
        t.generation++;
        t.active = true;
        t.kind = kind;
        t.duration = MathF.Max(0f, duration);
        t.createdFrame = rt.time.frameCount;
        // This can happen inside Tick when a callback starts a tween. The loops there read the
        // field anew at each step and so follow the replaced array.
        if (count == running.Length) Array.Resize(ref running, running.Length * 2);
        running[count++] = t;
        return t;
    }

    public void Tick(float scaledDt, float unscaledDt)
    {
        int frame = rt.time.frameCount;
        // Fixed before the loop, so tweens appended by callbacks are not visited in this pass.
        int n = count;
        for (int i = 0; i < n; i++)
        {
            var t = running[i];
            if (!t.active || t.createdFrame == frame) continue;
            // Neither onComplete nor onKill runs on this path.
            if (t.target is not null && t.target.destroyed) { t.active = false; continue; }
            // An exception from a getter, setter or callback ends only its own tween; the others
            // still advance this frame.
            try { Advance(t, t.unscaled ? unscaledDt : scaledDt); }
            catch (Exception e) { FrameFaults.Report(e, $"Tween ({t.kind})"); t.active = false; }
        }
        // Return finished tweens to the pool, keeping the order of the rest.
        int w = 0;
        // Runs to count, not n, so tweens added during the pass are kept.
        for (int r = 0; r < count; r++)
        {
            var t = running[r];
            if (t.active) running[w++] = t;
            else { t.Reset(); pool.Add(t); }
        }
        for (int i = w; i < count; i++) running[i] = null!;
        count = w;
    }

    private void Advance(TweenCore t, float dt)
    {
        // Time beyond the delay is passed on to the animation. With a delay of 0.5, 0.48 already
        // waited and a step of 0.03, the tween starts with 0.01 elapsed.
        if (t.delayElapsed < t.delay)
        {
            t.delayElapsed += dt;
            if (t.delayElapsed + 1e-6 < t.delay) return;
            dt = (float)Math.Max(0.0, t.delayElapsed - t.delay);
        }
        // started must be set after Begin, which tests it to capture the punch scale and the path
        // only once.
        if (!t.started) { Begin(t); t.started = true; }
        t.elapsed += dt;
        while (true)
        {
            // The small tolerance ends a loop on the expected frame when summed steps fall just
            // short of the duration. A zero duration ends at once and avoids the division below.
            bool loopEnded = t.duration <= 0f || t.elapsed + 1e-6 >= t.duration;
            float p = loopEnded ? 1f : (float)(t.elapsed / t.duration);
            // Odd loops mirror the progress before easing, so the way back retraces the same
            // curve: in the second loop, p 0.25 is applied as 0.75.
            bool backwards = t.loopType == LoopType.Yoyo && (t.loopsDone & 1) == 1;
            Apply(t, backwards ? 1f - p : p);
            if (!t.active) return;   // killed from its own update
            t.onUpdate?.Invoke();
            if (!t.active) return;
            if (!loopEnded) return;

            t.loopsDone++;
            if (t.loops >= 0 && t.loopsDone >= t.loops)
            {
                // Cleared before the callback, so a Kill from inside onComplete does nothing. A
                // natural finish does not call onKill.
                t.active = false;
                t.onComplete?.Invoke();
                return;
            }
            // The surplus carries into the next loop, and a long frame can finish several: with
            // duration 0.1 and 0.25 elapsed, two loops end and the third stands at half.
            t.elapsed = Math.Max(0.0, t.elapsed - t.duration);
            // Without this return an endless tween of zero duration would never leave the while
            // loop; it plays one loop per frame instead.
            if (t.duration <= 0f) return;
            if (t.loopType == LoopType.Restart) Begin(t);
        }
    }

    /// <summary>Reads the start values when the tween first runs (after its delay).</summary>
    private static void Begin(TweenCore t)
    {
        var tr = t.transform;
        switch (t.kind)
        {
            case TweenKind.Move: t.fromV = tr!.position; break;
            case TweenKind.LocalMove: t.fromV = tr!.localPosition; break;
            case TweenKind.LocalMoveX: t.fromF = tr!.localPosition.X; break;
            case TweenKind.LocalMoveY: t.fromF = tr!.localPosition.Y; break;
            case TweenKind.LocalMoveZ: t.fromF = tr!.localPosition.Z; break;
            case TweenKind.Rotate: t.fromQ = tr!.rotation; break;
            case TweenKind.LocalRotate: t.fromQ = tr!.localRotation; break;
            case TweenKind.Scale: t.fromV = tr!.localScale; break;
            case TweenKind.PunchScale: if (!t.started) t.fromV = tr!.localScale; break;
            // Built on the first run only, so later loops follow the same curve wherever the
            // transform is by then.
            case TweenKind.LocalPath: if (!t.started) BuildPath(t, tr!.localPosition); break;
            case TweenKind.Fade: t.fromF = t.graphic!.color.a; break;
            case TweenKind.Float: t.fromF = t.getF!(); break;
            case TweenKind.Int: t.fromF = t.getI!(); break;
            case TweenKind.Vector3Value: t.fromV = t.getV!(); break;
        }
    }

    private static void Apply(TweenCore t, float p)
    {
        float e = Evaluate(t.ease, p);
        var tr = t.transform;
        switch (t.kind)
        {
            case TweenKind.Move: tr!.position = Vector3.Lerp(t.fromV, t.toV, e); break;
            case TweenKind.LocalMove: tr!.localPosition = Vector3.Lerp(t.fromV, t.toV, e); break;
            // The position is read again each frame and one axis replaced, so tweens on the other
            // axes can run at the same time.
            case TweenKind.LocalMoveX: { var lp = tr!.localPosition; lp.X = t.fromF + (t.toF - t.fromF) * e; tr.localPosition = lp; break; }
            case TweenKind.LocalMoveY: { var lp = tr!.localPosition; lp.Y = t.fromF + (t.toF - t.fromF) * e; tr.localPosition = lp; break; }
            case TweenKind.LocalMoveZ: { var lp = tr!.localPosition; lp.Z = t.fromF + (t.toF - t.fromF) * e; tr.localPosition = lp; break; }
            case TweenKind.Rotate: tr!.rotation = Quaternion.Slerp(t.fromQ, t.toQ, e); break;
            case TweenKind.LocalRotate: tr!.localRotation = Quaternion.Slerp(t.fromQ, t.toQ, e); break;
            case TweenKind.Scale: tr!.localScale = Vector3.Lerp(t.fromV, t.toV, e); break;
            // Uses the raw progress p, so the chosen ease has no effect on a punch.
            case TweenKind.PunchScale: tr!.localScale = t.fromV + t.toV * Punch(p, t.vibrato, t.elasticity); break;
            case TweenKind.LocalPath: tr!.localPosition = SamplePath(t, e); break;
            case TweenKind.Fade: { var c = t.graphic!.color; c.a = t.fromF + (t.toF - t.fromF) * e; t.graphic.color = c; break; }
            case TweenKind.Float: t.setF!(p >= 1f ? t.toF : t.fromF + (t.toF - t.fromF) * e); break;
            // Halves round to even: from 0 to 10 at e 0.25 gives 2.5, which is set as 2.
            case TweenKind.Int: t.setI!(p >= 1f ? (int)t.toF : (int)MathF.Round(t.fromF + (t.toF - t.fromF) * e)); break;
            case TweenKind.Vector3Value: t.setV!(Vector3.Lerp(t.fromV, t.toV, e)); break;
        }
    }

    /// <summary>
    /// Each ease maps 0 to 0 and 1 to 1. OutBack passes 1 on the way, about 1.088 at p 0.5, and the
    /// unclamped interpolation in Apply carries that past the end value.
    /// </summary>
    public static float Evaluate(Ease ease, float p)
    {
        switch (ease)
        {
            case Ease.Linear: return p;
            case Ease.InQuad: return p * p;
            case Ease.InOutQuad: return p < 0.5f ? 2f * p * p : 1f - 2f * (1f - p) * (1f - p);
            case Ease.OutCubic: { float q = 1f - p; return 1f - q * q * q; }
            case Ease.OutBack: { const float s = 1.70158f; float q = p - 1f; return q * q * ((s + 1f) * q + s) + 1f; }
            default: return 1f - (1f - p) * (1f - p);   // out-quad, the default for everything
        }
    }

    /// <summary>
    /// Punch: a spring out along the punch vector that swings back and forth <paramref name="vibrato"/>
    /// times while its reach fades linearly to zero, ending exactly at the start. Elasticity 1 swings as
    /// far below the start as above it; 0 never goes below.
    /// </summary>
    public static float Punch(float p, int vibrato, float elasticity)
    {
        if (p >= 1f) return 0f;
        // With vibrato 1, p 0.25 gives 1 × 0.75 = 0.75; p 0.75 with elasticity 0.5 gives -0.5 ×
        // 0.25 = -0.125. A vibrato below 1 counts as 1.
        float wave = MathF.Sin(p * MathF.PI * 2f * Math.Max(1, vibrato));
        if (wave < 0f) wave *= Mathf.Clamp01(elasticity);
        return wave * (1f - p);
    }

    // ---- Catmull-Rom path, sampled at 10 points per segment and walked at constant speed -----------

    private const int Resolution = 10;

    private static void BuildPath(TweenCore t, Vector3 start)
    {
        // pathPoints[0] is filled with the start; the waypoints were stored from index 1.
        t.pathPoints[0] = start;
        int pts = t.pathCount;
        int segments = pts - 1;
        // The extra sample is the last waypoint: three waypoints plus the start make three
        // segments and 31 samples. With no waypoints only the start is sampled, and the tween
        // stays there.
        int samples = segments * Resolution + 1;
        if (t.pathSamples.Length < samples) { t.pathSamples = new Vector3[samples]; t.pathLengths = new float[samples]; }
        int k = 0;
        for (int s = 0; s < segments; s++)
        {
            // The curve needs a neighbour on both sides, so the first and last points stand in for
            // the missing ones at the ends.
            var p0 = t.pathPoints[Math.Max(s - 1, 0)];
            var p1 = t.pathPoints[s];
            var p2 = t.pathPoints[s + 1];
            var p3 = t.pathPoints[Math.Min(s + 2, pts - 1)];
            for (int i = 0; i < Resolution; i++) t.pathSamples[k++] = CatmullRom(p0, p1, p2, p3, i / (float)Resolution);
        }
        t.pathSamples[k++] = t.pathPoints[pts - 1];
        t.sampleCount = k;
        float total = 0f;
        t.pathLengths[0] = 0f;
        // Running distance along the straight pieces between samples, which SamplePath uses to
        // turn a share of the length into a position.
        for (int i = 1; i < k; i++) { total += Vector3.Distance(t.pathSamples[i - 1], t.pathSamples[i]); t.pathLengths[i] = total; }
    }

    private static Vector3 SamplePath(TweenCore t, float e)
    {
        int k = t.sampleCount;
        if (k == 0) return t.transform!.localPosition;
        float total = t.pathLengths[k - 1];
        if (e <= 0f || total <= 0f) return t.pathSamples[0];
        // An ease that overshoots is held at the last waypoint here.
        if (e >= 1f) return t.pathSamples[k - 1];
        // With lengths 0, 2, 5 and e 0.6, d is 3: the search stops at i 2 and u is (3 - 2) / 3, a
        // third of the way along that piece.
        float d = e * total;
        int i = 1;
        while (i < k - 1 && t.pathLengths[i] < d) i++;
        float seg = t.pathLengths[i] - t.pathLengths[i - 1];
        float u = seg > 0f ? (d - t.pathLengths[i - 1]) / seg : 0f;
        return Vector3.Lerp(t.pathSamples[i - 1], t.pathSamples[i], u);
    }

    /// <summary>
    /// Gives p1 at u 0 and p2 at u 1; p0 and p3 only bend the curve between them.
    /// </summary>
    public static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }

    // ---- killing -----------------------------------------------------------------------------------------

    public int Kill(object? target, bool complete)
    {
        int killed = 0;
        // Tweens started by the callbacks of this pass lie beyond n and are spared, even when a
        // null target kills everything.
        int n = count;
        for (int i = 0; i < n; i++)
        {
            var t = running[i];
            if (!t.active) continue;
            if (target != null && !ReferenceEquals(t.target, target) && !ReferenceEquals(t.killTarget, target)) continue;
            KillOne(t, complete);
            killed++;
        }
        return killed;
    }

    public void KillOne(TweenCore t, bool complete)
    {
        if (!t.active) return;
        if (complete)
        {
            // A tween killed in its delay has no start values yet, and Apply needs them.
            if (!t.started) { Begin(t); t.started = true; }
            // A yoyo with an even number of loops finishes where it began: 2 loops end at progress
            // 0, 3 at 1. An endless one is completed at 1.
            bool endsBackwards = t.loopType == LoopType.Yoyo && t.loops > 0 && (t.loops & 1) == 0;
            Apply(t, endsBackwards ? 0f : 1f);
            t.active = false;
            t.onComplete?.Invoke();
        }
        t.active = false;
        // Runs after onComplete as well when the kill completes the tween.
        t.onKill?.Invoke();
    }
}
