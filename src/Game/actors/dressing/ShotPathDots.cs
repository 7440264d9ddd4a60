using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Tweening;

namespace GrimGuess.Game;

/// <summary>
/// The path a steered shot will take, as a dotted line from the gun's muzzle through its waypoints: the
/// dots march along it (a pulse runs from the gun onwards) so it reads as a way with a direction, they
/// stop short of anyone standing at its end, and once the shot flies each dot goes out as the shot passes.
/// Only shows; the shot steers by its waypoints, not by this.
/// </summary>
public sealed class ShotPathDots : Behaviour
{
    /// <summary>The shot: until it leaves the gun, the line starts where it sits.</summary>
    public Transform? shot;
    public List<Transform> waypoints = new();
    /// <summary>The dots, spread along the line each frame (those past its end are hidden).</summary>
    public List<Transform> dots = new();
    public float spacing = 0.3f;
    /// <summary>The line ends this far from a character other than the shooter.</summary>
    public float clearOfBodies = 0.9f;
    public Transform? shooter;
    public float dotSize = 1f;

    [NonSerialized] private readonly List<Vector3> line = new();
    [NonSerialized] private readonly List<Transform> bodies = new();
    [NonSerialized] private bool[] gone = [];
    [NonSerialized] private float clock;

    protected override void Start()
    {
        foreach (var c in FindObjectsOfType<CharacterControl>())
            if (shooter == null || c.transform != shooter) bodies.Add(c.transform);
        gone = new bool[dots.Count];
    }

    protected override void LateUpdate()
    {
        if (shot == null) return;
        clock += Time.deltaTime;
        bool flying = shot.gameObject.activeInHierarchy && shot.parent == null;
        Line(shot.position);
        // Spread the dots along the line at equal steps.
        float along = 0f, next = spacing * 0.6f;
        int d = 0;
        for (int i = 1; i < line.Count && d < dots.Count; i++)
        {
            var a = line[i - 1];
            var b = line[i];
            float seg = Vector3.Distance(a, b);
            while (next <= along + seg && d < dots.Count)
            {
                var p = Vector3.Lerp(a, b, seg > 1e-5f ? (next - along) / seg : 0f);
                Place(d, p, next, flying);
                d++;
                next += spacing;
            }
            along += seg;
        }
        for (; d < dots.Count; d++) dots[d].gameObject.SetActive(false);
    }

    private void Place(int i, Vector3 p, float distance, bool flying)
    {
        var dot = dots[i];
        if (flying && !gone[i] && Vector3.Distance(shot!.position, p) < 0.4f) gone[i] = true;
        bool nearBody = false;
        foreach (var b in bodies)
            if (b != null && (Vector3.Distance(b.position + new Vector3(0f, 1.4f, 0f), p) < clearOfBodies
                || Vector3.Distance(b.position + new Vector3(0f, 0.8f, 0f), p) < clearOfBodies)) nearBody = true;
        dot.gameObject.SetActive(!gone[i] && !nearBody);
        dot.position = p;
        // A pulse that runs from the gun along the line: the way it goes.
        float wave = 0.5f + 0.5f * MathF.Sin((distance * 2.2f - clock * 5f));
        dot.localScale = new Vector3(dotSize * (0.75f + 0.45f * wave * wave));
    }

    /// <summary>The shot's way: straight from the muzzle to each waypoint in turn (as it steers), the corners
    /// rounded, and on past the last one.</summary>
    private void Line(Vector3 from)
    {
        line.Clear();
        var pts = new List<Vector3>(waypoints.Count + 2) { from };
        foreach (var w in waypoints) if (w != null) pts.Add(w.position);
        if (pts.Count < 2) return;
        // On past the last waypoint, the way the shot will keep flying.
        var last = pts[^1] + Vector3.Normalize(pts[^1] - pts[^2]) * 3f;
        pts.Add(last);
        for (int i = 0; i < pts.Count - 1; i++)
        {
            var p0 = pts[Math.Max(0, i - 1)];
            var p1 = pts[i];
            var p2 = pts[i + 1];
            var p3 = pts[Math.Min(pts.Count - 1, i + 2)];
            const int n = 8;
            for (int k = 0; k < n; k++)
            {
                float u = k / (float)n;
                // Mostly the straight leg, with the corners eased: a blend of the chord and the curve.
                var straight = Vector3.Lerp(p1, p2, u);
                var curve = Tweens.CatmullRom(p0, p1, p2, p3, u);
                line.Add(Vector3.Lerp(straight, curve, 0.6f));
            }
        }
        line.Add(pts[^1]);
    }
}
