using System.Numerics;
using GrimGuess.Platform;

namespace GrimGuess.Game;

/// <summary>A region of the window in viewport fractions (0..1, origin bottom left).</summary>
public readonly record struct ViewRect(float xMin, float yMin, float xMax, float yMax)
{
    public static readonly ViewRect Full = new(0f, 0f, 1f, 1f);
    public float width => xMax - xMin;
    public float height => yMax - yMin;
    public Vector2 center => new((xMin + xMax) * 0.5f, (yMin + yMax) * 0.5f);
    public float area => MathF.Max(0f, width) * MathF.Max(0f, height);
    public bool Contains(Vector2 p) => p.X >= xMin && p.X <= xMax && p.Y >= yMin && p.Y <= yMax;

    public ViewRect Inset(float x, float y) => new(xMin + x, yMin + y, xMax - x, yMax - y);
}

/// <summary>One point a view must show, with the lowest it may sit on the screen (a pick bar under it
/// raises that floor for what stands above the bar).</summary>
public readonly record struct FitPoint(Vector3 world, float floor);

/// <summary>
/// Moves a camera of fixed rotation as little as it can so that points fall inside a region of the
/// window: back along its view by <c>back</c>, sideways by <c>right</c> and <c>up</c> along its own axes.
/// The least pull-back comes first (none when the points fit already), then the smallest sideways shift.
/// Exact for a perspective camera; points behind the camera are left out.
/// </summary>
public static class ViewFit
{
    public readonly record struct Move(float back, float right, float up)
    {
        public static readonly Move None = new(0f, 0f, 0f);
        public Vector3 Offset(Quaternion rotation) =>
            -Vector3.Transform(Vector3.UnitZ, rotation) * back + Vector3.Transform(Vector3.UnitX, rotation) * right + Vector3.Transform(Vector3.UnitY, rotation) * up;
    }

    /// <param name="position">The camera as it stands.</param>
    /// <param name="rotation">Its rotation, kept.</param>
    /// <param name="tanHalfV">Tangent of half the vertical field of view.</param>
    /// <param name="aspect">Width over height.</param>
    /// <param name="region">Where the points must fall; each point's own floor raises its bottom edge.</param>
    /// <param name="maxBack">The pull-back is capped here (the points may then not all fit).</param>
    public static Move Solve(Vector3 position, Quaternion rotation, float tanHalfV, float aspect, ViewRect region, ReadOnlySpan<FitPoint> points, float maxBack = float.MaxValue)
    {
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        float tanH = tanHalfV * aspect;
        float a0 = (2f * region.xMin - 1f) * tanH, a1 = (2f * region.xMax - 1f) * tanH;
        float b1 = (2f * region.yMax - 1f) * tanHalfV;
        if (a1 <= a0 || region.yMax <= region.yMin) return Move.None;

        // Pull-back: for x, d ≥ max_p(x_p − a1 z_p) + max_q(a0 z_q − x_q), over (a1 − a0); for y alike, with
        // each point's own bottom edge.
        float hiX = float.MinValue, loX = float.MinValue, hiY = float.MinValue;
        int n = 0;
        for (int i = 0; i < points.Length; i++)
        {
            var o = points[i].world - position;
            float z = Vector3.Dot(o, forward);
            if (z < 0.05f) continue;
            n++;
            float x = Vector3.Dot(o, right), y = Vector3.Dot(o, up);
            hiX = MathF.Max(hiX, x - a1 * z);
            loX = MathF.Max(loX, a0 * z - x);
            hiY = MathF.Max(hiY, y - b1 * z);
        }
        if (n == 0) return Move.None;
        float back = MathF.Max(0f, (hiX + loX) / (a1 - a0));
        for (int i = 0; i < points.Length; i++)
        {
            var o = points[i].world - position;
            float z = Vector3.Dot(o, forward);
            if (z < 0.05f) continue;
            float y = Vector3.Dot(o, up);
            float b0 = (2f * MathF.Max(region.yMin, points[i].floor) - 1f) * tanHalfV;
            if (b1 - b0 < 1e-4f) continue;   // a floor at the top edge: nothing can satisfy it
            back = MathF.Max(back, (hiY + b0 * z - y) / (b1 - b0));
        }
        back = MathF.Min(back, maxBack);

        // Sideways: the shift nearest zero that keeps every point in, at that pull-back.
        float sLo = float.MinValue, sHi = float.MaxValue, tLo = float.MinValue, tHi = float.MaxValue;
        for (int i = 0; i < points.Length; i++)
        {
            var o = points[i].world - position;
            float z = Vector3.Dot(o, forward);
            if (z < 0.05f) continue;
            float x = Vector3.Dot(o, right), y = Vector3.Dot(o, up);
            float zd = z + back;
            float b0 = (2f * MathF.Max(region.yMin, points[i].floor) - 1f) * tanHalfV;
            sLo = MathF.Max(sLo, x - a1 * zd);
            sHi = MathF.Min(sHi, x - a0 * zd);
            tLo = MathF.Max(tLo, y - b1 * zd);
            tHi = MathF.Min(tHi, y - b0 * zd);
        }
        return new Move(back, Nearest(sLo, sHi), Nearest(tLo, tHi));
    }

    /// <summary>Zero clamped into [lo, hi]; the middle when the range is empty (a capped pull-back).</summary>
    private static float Nearest(float lo, float hi) => lo <= hi ? Math.Clamp(0f, lo, hi) : (lo + hi) * 0.5f;

    /// <summary>Where a world point falls in the view of a camera at <paramref name="position"/> and
    /// <paramref name="rotation"/>, in viewport fractions.</summary>
    public static Vector2 Viewport(Vector3 world, Vector3 position, Quaternion rotation, float tanHalfV, float aspect)
    {
        var o = world - position;
        float z = MathF.Max(1e-4f, Vector3.Dot(o, Vector3.Transform(Vector3.UnitZ, rotation)));
        float x = Vector3.Dot(o, Vector3.Transform(Vector3.UnitX, rotation));
        float y = Vector3.Dot(o, Vector3.Transform(Vector3.UnitY, rotation));
        return new Vector2(0.5f + x / (2f * z * tanHalfV * aspect), 0.5f + y / (2f * z * tanHalfV));
    }

    /// <summary>The rotation that looks along <paramref name="toTarget"/> but shows the target at
    /// <paramref name="at"/> (viewport fractions) instead of the middle: turned by yaw, then pitch, no roll.</summary>
    public static Quaternion LookWithTargetAt(Vector3 toTarget, Vector2 at, float tanHalfV, float aspect)
    {
        var look = Rotation.LookRotation(toTarget, Vector3.UnitY);
        float dx = (2f * at.X - 1f) * tanHalfV * aspect;
        float dy = (2f * at.Y - 1f) * tanHalfV;
        // The target's direction in the turned camera's own space is (dx, dy, 1): undo that turn.
        float yaw = MathF.Atan2(dx, 1f) * Mathf.Rad2Deg;
        float pitch = MathF.Atan2(dy, MathF.Sqrt(dx * dx + 1f)) * Mathf.Rad2Deg;
        var offset = Rotation.Euler(-pitch, yaw, 0f);
        return look * Quaternion.Inverse(offset);
    }
}
