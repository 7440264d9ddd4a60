using System.Numerics;

namespace GrimGuess.Platform.Animation;

/// <summary>How a track moves from one key to the next (set per key, for the segment that starts there).</summary>
public enum Interpolation
{
    /// <summary>Cubic Hermite with automatic tangents from the neighbouring keys (Catmull-Rom for uneven
    /// spacing); the first and last key of a track are flat, so poses ease in and out. A looping clip whose
    /// track has keys at 0 and at its length is smooth across the wrap.</summary>
    Smooth,
    /// <summary>Straight lines (rotations: spherical, shortest arc).</summary>
    Linear,
    /// <summary>Holds the key's value until the next key.</summary>
    Constant,
}

/// <summary>A call by name that a clip makes when its playback passes <see cref="time"/> (seconds).</summary>
public readonly record struct AnimationEvent(float time, string functionName, int intParameter);

/// <summary>
/// Keyframed motion of bones, addressed by their path of names below the animated object
/// ("Hips/Spine/Chest/UpperArm_R"; "" is the animated object itself). Each bone may have a position,
/// a rotation and a scale track, all local to the bone's parent. Clips are assets: authored once in code
/// (the builder calls below chain) and shared by every animator that plays them.
///
///     var wave = new AnimationClip("Wave", length: 1f, loop: true)
///         .Rotate("Hips/Spine/Chest/UpperArm_R", 0f, new Vector3(0, 0, 80))
///         .Rotate("Hips/Spine/Chest/UpperArm_R", 0.5f, new Vector3(0, 0, 120))
///         .Rotate("Hips/Spine/Chest/UpperArm_R", 1f, new Vector3(0, 0, 80))
///         .AddEvent(0.5f, "OnWave", 1);
///
/// Rotation keys are quaternions; consecutive keys turn the shorter way, so a turn of more than 180°
/// needs keys in between. A key at the time of an existing key of the same track replaces it.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<BoneCurves> curveList = new();
    private readonly Dictionary<string, BoneCurves> byPath = new(StringComparer.Ordinal);
    private readonly List<AnimationEvent> eventList = new();
    private float explicitLength;
    private float keyedLength;

    public string name { get; }

    /// <summary>Plays again from the start when it reaches its end (a state can override this).</summary>
    public bool loop { get; set; }

    /// <summary>Interpolation of keys added without one.</summary>
    public Interpolation defaultInterpolation { get; set; } = Interpolation.Smooth;

    /// <summary>Grows whenever a track or a bone path is added: animators re-resolve their bindings then.</summary>
    internal int structureVersion { get; private set; }

    /// <param name="length">Duration in seconds; leave negative to use the time of the last key or event.</param>
    public AnimationClip(string name, float length = -1f, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        this.name = name;
        this.loop = loop;
        explicitLength = length;
    }

    /// <summary>Duration in seconds: the length given, or else the time of the last key or event.</summary>
    public float length
    {
        get => explicitLength >= 0f ? explicitLength : keyedLength;
        set => explicitLength = value;
    }

    public IReadOnlyList<BoneCurves> curves => curveList;

    /// <summary>The events in time order (events at the same time keep the order they were added in).</summary>
    public IReadOnlyList<AnimationEvent> events => eventList;

    public BoneCurves? FindCurves(string path) => byPath.GetValueOrDefault(NormalizePath(path));

    // ---- authoring --------------------------------------------------------------------------------

    /// <summary>Keys the bone's local position.</summary>
    public AnimationClip Move(string path, float time, Vector3 localPosition, Interpolation? interpolation = null)
    {
        var c = Curves(path);
        if (c.position == null) { c.position = new Vector3Track(); structureVersion++; }
        c.position.Set(CheckTime(time), localPosition, interpolation ?? defaultInterpolation);
        return this;
    }

    /// <summary>Keys the bone's local rotation as Euler angles in degrees (Z, then X, then Y).</summary>
    public AnimationClip Rotate(string path, float time, Vector3 localEulerAngles, Interpolation? interpolation = null)
        => Rotate(path, time, Rotation.Euler(localEulerAngles), interpolation);

    /// <summary>Keys the bone's local rotation.</summary>
    public AnimationClip Rotate(string path, float time, Quaternion localRotation, Interpolation? interpolation = null)
    {
        var c = Curves(path);
        if (c.rotation == null) { c.rotation = new RotationTrack(); structureVersion++; }
        c.rotation.Set(CheckTime(time), Quaternion.Normalize(localRotation), interpolation ?? defaultInterpolation);
        return this;
    }

    /// <summary>Keys the bone's local scale.</summary>
    public AnimationClip Scale(string path, float time, Vector3 localScale, Interpolation? interpolation = null)
    {
        var c = Curves(path);
        if (c.scale == null) { c.scale = new Vector3Track(); structureVersion++; }
        c.scale.Set(CheckTime(time), localScale, interpolation ?? defaultInterpolation);
        return this;
    }

    public AnimationClip Scale(string path, float time, float uniformScale, Interpolation? interpolation = null)
        => Scale(path, time, new Vector3(uniformScale), interpolation);

    /// <summary>Adds a call of <paramref name="functionName"/> with <paramref name="intParameter"/> when
    /// playback passes <paramref name="time"/> (see <see cref="Animator"/> for the rules).</summary>
    public AnimationClip AddEvent(float time, string functionName, int intParameter = 0)
    {
        if (string.IsNullOrWhiteSpace(functionName)) throw new ArgumentException($"Clip '{name}': an event needs a method name", nameof(functionName));
        CheckTime(time);
        int i = eventList.Count;
        while (i > 0 && eventList[i - 1].time > time) i--;
        eventList.Insert(i, new AnimationEvent(time, functionName, intParameter));
        return this;
    }

    private float CheckTime(float time)
    {
        if (!float.IsFinite(time) || time < 0f)
            throw new ArgumentOutOfRangeException(nameof(time), time, $"Clip '{name}': key and event times must be 0 or more");
        if (explicitLength >= 0f && time > explicitLength + 1e-4f)
            throw new ArgumentOutOfRangeException(nameof(time), time, $"Clip '{name}': time {time} is past the clip's length {explicitLength}");
        if (time > keyedLength) keyedLength = time;
        return time;
    }

    private BoneCurves Curves(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path = NormalizePath(path);
        if (!byPath.TryGetValue(path, out var c))
        {
            c = new BoneCurves(path);
            byPath.Add(path, c);
            curveList.Add(c);
            structureVersion++;
        }
        return c;
    }

    internal static string NormalizePath(string path) => path.Trim('/');

    // ---- sampling ---------------------------------------------------------------------------------

    /// <summary>The clip-local time (seconds) at playback time <paramref name="t"/>: wrapped when looping,
    /// held at the ends otherwise.</summary>
    internal float LocalTime(double t, bool looping)
    {
        float len = length;
        if (len <= 0f) return 0f;
        if (!looping) return (float)Math.Clamp(t, 0.0, len);
        double w = t - Math.Floor(t / len) * len;
        return (float)Math.Clamp(w, 0.0, len);
    }

    /// <summary>Poses <paramref name="root"/>'s hierarchy as the clip has it at <paramref name="time"/>
    /// (bones the clip does not key keep their pose). Resolves paths on every call: for one-off poses,
    /// not for playing a clip each frame (an <see cref="Animator"/> does that).</summary>
    public void SampleAnimation(GameObject root, float time)
    {
        float lt = LocalTime(time, loop);
        float wrap = loop ? length : 0f;
        foreach (var c in curves)
        {
            var t = c.path.Length == 0 ? root.transform : root.transform.Find(c.path);
            if (t == null) continue;
            if (c.position != null) t.localPosition = c.position.Evaluate(lt, wrap);
            if (c.rotation != null) t.localRotation = c.rotation.Evaluate(lt, wrap);
            if (c.scale != null) t.localScale = c.scale.Evaluate(lt, wrap);
        }
    }

    public override string ToString() => $"AnimationClip '{name}' ({length:0.###} s{(loop ? ", loop" : "")}, {curves.Count} bones, {events.Count} events)";
}

/// <summary>The tracks of one bone of a clip.</summary>
public sealed class BoneCurves
{
    public string path { get; }
    public Vector3Track? position { get; internal set; }
    public RotationTrack? rotation { get; internal set; }
    public Vector3Track? scale { get; internal set; }
    internal BoneCurves(string path) { this.path = path; }
}

/// <summary>Key times and modes of a track, kept sorted, and the segment search shared by the kinds.</summary>
public abstract class KeyTrack
{
    private protected float[] times = new float[4];
    private protected Interpolation[] modes = new Interpolation[4];
    private protected int count;

    public int keyCount => count;
    public float KeyTime(int index) => (uint)index < (uint)count ? times[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Where a key at <paramref name="time"/> goes: its index, and whether it replaces one.</summary>
    private protected int Slot(float time, out bool replace)
    {
        int lo = 0, hi = count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] < time) lo = mid + 1; else hi = mid;
        }
        replace = lo < count && MathF.Abs(times[lo] - time) < 1e-6f;
        return lo;
    }

    private protected void Grow()
    {
        if (count < times.Length) return;
        Array.Resize(ref times, times.Length * 2);
        Array.Resize(ref modes, modes.Length * 2);
        GrowValues(times.Length);
    }

    private protected abstract void GrowValues(int size);

    /// <summary>The index i of the segment [key i, key i+1] holding t (t strictly inside the key range).</summary>
    private protected int Segment(float t)
    {
        int lo = 0, hi = count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= t) lo = mid; else hi = mid;
        }
        return lo;
    }

    /// <summary>True when a looping clip's track spans the whole loop, so tangents at its ends come from
    /// across the wrap (keys at 0 and at the length are the same pose).</summary>
    private protected bool Wraps(float loopLength)
        => loopLength > 0f && count >= 3 && times[0] < 1e-4f && MathF.Abs(times[count - 1] - loopLength) < 1e-4f;

    // Hermite basis for s in 0..1 over a segment of duration h.
    private protected static void Basis(float s, out float h00, out float h10, out float h01, out float h11)
    {
        float s2 = s * s, s3 = s2 * s;
        h00 = 2f * s3 - 3f * s2 + 1f;
        h10 = s3 - 2f * s2 + s;
        h01 = -2f * s3 + 3f * s2;
        h11 = s3 - s2;
    }
}

/// <summary>Keys of a position or scale.</summary>
public sealed class Vector3Track : KeyTrack
{
    private Vector3[] values = new Vector3[4];

    public Vector3 KeyValue(int index) => (uint)index < (uint)count ? values[index] : throw new ArgumentOutOfRangeException(nameof(index));

    private protected override void GrowValues(int size) => Array.Resize(ref values, size);

    internal void Set(float time, Vector3 value, Interpolation mode)
    {
        int i = Slot(time, out bool replace);
        if (!replace)
        {
            Grow();
            Array.Copy(times, i, times, i + 1, count - i);
            Array.Copy(modes, i, modes, i + 1, count - i);
            Array.Copy(values, i, values, i + 1, count - i);
            count++;
        }
        times[i] = time; modes[i] = mode; values[i] = value;
    }

    /// <summary>The value at clip-local time <paramref name="t"/>; <paramref name="loopLength"/> &gt; 0 for
    /// a looping clip (smooth tangents across the wrap).</summary>
    public Vector3 Evaluate(float t, float loopLength = 0f)
    {
        if (count == 0) return Vector3.Zero;
        if (count == 1 || t <= times[0]) return values[0];
        if (t >= times[count - 1]) return values[count - 1];
        int i = Segment(t);
        float t0 = times[i], t1 = times[i + 1], h = t1 - t0;
        float s = h > 0f ? (t - t0) / h : 1f;
        switch (modes[i])
        {
            case Interpolation.Constant: return values[i];
            case Interpolation.Linear: return Vector3.Lerp(values[i], values[i + 1], s);
        }
        bool wrap = Wraps(loopLength);
        var m0 = Tangent(i, wrap, loopLength);
        var m1 = Tangent(i + 1, wrap, loopLength);
        Basis(s, out float h00, out float h10, out float h01, out float h11);
        return h00 * values[i] + h10 * h * m0 + h01 * values[i + 1] + h11 * h * m1;
    }

    private Vector3 Tangent(int k, bool wrap, float len)
    {
        int last = count - 1;
        Vector3 pPrev, pNext; float tPrev, tNext;
        if (k > 0) { pPrev = values[k - 1]; tPrev = times[k - 1]; }
        else if (wrap) { pPrev = values[last - 1]; tPrev = times[last - 1] - len; }
        else return Vector3.Zero;
        if (k < last) { pNext = values[k + 1]; tNext = times[k + 1]; }
        else if (wrap) { pNext = values[1]; tNext = times[1] + len; }
        else return Vector3.Zero;
        float dt = tNext - tPrev;
        return dt > 0f ? (pNext - pPrev) / dt : Vector3.Zero;
    }
}

/// <summary>Keys of a rotation. Linear segments slerp; smooth ones run a Hermite spline through the
/// quaternions (neighbours flipped onto one hemisphere) and normalize the result.</summary>
public sealed class RotationTrack : KeyTrack
{
    private Quaternion[] values = new Quaternion[4];

    public Quaternion KeyValue(int index) => (uint)index < (uint)count ? values[index] : throw new ArgumentOutOfRangeException(nameof(index));

    private protected override void GrowValues(int size) => Array.Resize(ref values, size);

    internal void Set(float time, Quaternion value, Interpolation mode)
    {
        int i = Slot(time, out bool replace);
        if (!replace)
        {
            Grow();
            Array.Copy(times, i, times, i + 1, count - i);
            Array.Copy(modes, i, modes, i + 1, count - i);
            Array.Copy(values, i, values, i + 1, count - i);
            count++;
        }
        times[i] = time; modes[i] = mode; values[i] = value;
    }

    public Quaternion Evaluate(float t, float loopLength = 0f)
    {
        if (count == 0) return Quaternion.Identity;
        if (count == 1 || t <= times[0]) return values[0];
        if (t >= times[count - 1]) return values[count - 1];
        int i = Segment(t);
        float t0 = times[i], t1 = times[i + 1], h = t1 - t0;
        float s = h > 0f ? (t - t0) / h : 1f;
        var q0 = values[i];
        var q1 = Align(values[i + 1], q0);
        switch (modes[i])
        {
            case Interpolation.Constant: return q0;
            case Interpolation.Linear: return Quaternion.Normalize(Quaternion.Slerp(q0, q1, s));
        }
        bool wrap = Wraps(loopLength);
        var m0 = Tangent(i, q0, wrap, loopLength);
        var m1 = Tangent(i + 1, q1, wrap, loopLength);
        Basis(s, out float h00, out float h10, out float h01, out float h11);
        var v = ToV(q0) * h00 + m0 * (h10 * h) + ToV(q1) * h01 + m1 * (h11 * h);
        if (v.LengthSquared() < 1e-12f) return q0;
        v = Vector4.Normalize(v);
        return new Quaternion(v.X, v.Y, v.Z, v.W);
    }

    /// <summary>Finite-difference tangent at key k, with the neighbours on the hemisphere of
    /// <paramref name="at"/> (the key as the segment sees it, possibly sign-flipped).</summary>
    private Vector4 Tangent(int k, Quaternion at, bool wrap, float len)
    {
        int last = count - 1;
        Quaternion qPrev, qNext; float tPrev, tNext;
        if (k > 0) { qPrev = values[k - 1]; tPrev = times[k - 1]; }
        else if (wrap) { qPrev = values[last - 1]; tPrev = times[last - 1] - len; }
        else return Vector4.Zero;
        if (k < last) { qNext = values[k + 1]; tNext = times[k + 1]; }
        else if (wrap) { qNext = values[1]; tNext = times[1] + len; }
        else return Vector4.Zero;
        float dt = tNext - tPrev;
        if (dt <= 0f) return Vector4.Zero;
        return (ToV(Align(qNext, at)) - ToV(Align(qPrev, at))) / dt;
    }

    private static Quaternion Align(Quaternion q, Quaternion reference) => Quaternion.Dot(q, reference) < 0f ? -q : q;
    private static Vector4 ToV(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}
