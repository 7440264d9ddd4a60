using System.Collections;
using System.Numerics;

namespace GrimGuess.Platform;

public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale of an object, relative to its parent. Rotations are quaternions with
/// Euler accessors in degrees (applied Z, then X, then Y). Forward is +Z, right +X, up +Y.
/// World values are cached and recomputed when this transform or an ancestor changes.
/// </summary>
public class Transform : Component, IEnumerable<Transform>
{
    [NonSerialized] internal Transform? parentField;
    [NonSerialized] internal readonly List<Transform> children = new(2);

    private Vector3 localPositionField;
    private Quaternion localRotationField = Quaternion.Identity;
    private Vector3 localScaleField = Vector3.One;

    [NonSerialized] private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    [NonSerialized] private Quaternion worldRotation = Quaternion.Identity;
    [NonSerialized] private bool worldDirty = true;
    [NonSerialized] private uint worldVersionField;
    /// <summary>The version has been read since it last grew (then this transform's ancestors' have too).</summary>
    [NonSerialized] private bool versionSeen;

    /// <summary>Differs from any value read before once the world pose of this transform has changed (by
    /// itself or an ancestor). Physics uses it to notice that a kinematic body was moved by code, a parent
    /// or a tween.</summary>
    internal uint worldVersion
    {
        get
        {
            // Seen here and up the chain (an ancestor already seen has its own ancestors seen).
            for (var a = this; a != null && !a.versionSeen; a = a.parentField) a.versionSeen = true;
            return worldVersionField;
        }
    }

    // ---- local pose -------------------------------------------------------------------------------

    public Vector3 localPosition
    {
        get => localPositionField;
        set { localPositionField = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => localRotationField;
        set { localRotationField = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => localScaleField;
        set { localScaleField = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => Rotation.ToEuler(localRotationField);
        set => localRotation = Rotation.Euler(value);
    }

    // ---- world pose -------------------------------------------------------------------------------

    public Matrix4x4 localToWorldMatrix { get { UpdateWorld(); return worldMatrix; } }

    public Matrix4x4 worldToLocalMatrix
    {
        get { Matrix4x4.Invert(localToWorldMatrix, out var inv); return inv; }
    }

    public Vector3 position
    {
        get { UpdateWorld(); return worldMatrix.Translation; }
        set
        {
            if (parentField == null) localPosition = value;
            else localPosition = Vector3.Transform(value, parentField.worldToLocalMatrix);
        }
    }

    public Quaternion rotation
    {
        get { UpdateWorld(); return worldRotation; }
        set
        {
            if (parentField == null) localRotation = value;
            else localRotation = Quaternion.Inverse(parentField.rotation) * value;
        }
    }

    public Vector3 eulerAngles
    {
        get => Rotation.ToEuler(rotation);
        set => rotation = Rotation.Euler(value);
    }

    /// <summary>World scale, ignoring the shear that rotated non-uniform parents can cause.</summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = localScaleField;
            for (var p = parentField; p != null; p = p.parentField) s *= p.localScaleField;
            return s;
        }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Rotation.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = Rotation.FromTo(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = Rotation.FromTo(Vector3.UnitY, value);
    }

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { position = p; rotation = r; }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);

    // ---- moving -----------------------------------------------------------------------------------

    public void Translate(Vector3 delta, Space relativeTo = Space.Self)
    {
        position += relativeTo == Space.Self ? TransformDirection(delta) : delta;
    }

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Rotation.Euler(eulers);
        if (relativeTo == Space.Self) localRotation = localRotationField * q;
        else rotation = q * rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        var q = Rotation.AngleAxis(degrees, axis);
        if (relativeTo == Space.Self) localRotation = localRotationField * q;
        else rotation = q * rotation;
    }

    /// <summary>Turns the transform about the world axis through <paramref name="point"/>, moving it on
    /// the circle and turning its rotation by the same amount.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Rotation.AngleAxis(degrees, axis);
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);
    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.position, worldUp);
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    /// <summary>Turns so that forward points at the point and up is as close to worldUp as it can be.</summary>
    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = Rotation.LookRotation(dir, worldUp);
    }

    // ---- hierarchy --------------------------------------------------------------------------------

    public Transform? parent
    {
        get => parentField;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get { var t = this; while (t.parentField != null) t = t.parentField; return t; }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public int GetSiblingIndex() => parentField?.children.IndexOf(this) ?? (owner?.sceneField?.roots.IndexOf(owner) ?? 0);

    public void SetSiblingIndex(int index)
    {
        if (parentField == null) return;
        var list = parentField.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Runtime.CurrentOrNull?.NotifyHierarchyChanged(this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parentField) if (t == other) return true;
        return false;
    }

    /// <summary>A child by name, or a path of names separated by '/'. Inactive children count.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children) if (c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search of all descendants for a name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.gameObject.name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>Changes the parent. With <paramref name="worldPositionStays"/> the world pose is kept;
    /// otherwise the local values are kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (newParent == parentField) return;
        if (newParent != null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot make '{newParent.gameObject.name}' the parent of its own ancestor '{gameObject.name}'");

        BeforeParentChange(newParent);
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }

        var rt = Runtime.CurrentOrNull;
        var go = gameObject;
        if (parentField != null) parentField.children.Remove(this);
        else rt?.scenes.RemoveRoot(go);

        parentField = newParent;
        if (newParent != null) newParent.children.Add(this);
        else rt?.scenes.AddRoot(go, rt.scenes.sceneForNewObjects);

        if (worldPositionStays)
        {
            localPositionField = newParent == null ? wp : Vector3.Transform(wp, newParent.worldToLocalMatrix);
            localRotationField = newParent == null ? wr : Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScaleField = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
        }
        AfterParentChange(worldPositionStays);
        MarkDirty();
        rt?.OnParentChanged(this);
    }

    /// <summary>Hooks around a parent change for transforms whose local values depend on the parent's
    /// size (UI rectangles settle their layout before the world pose is read, and afterwards decide
    /// whether the anchored or the world position is the one that stays).</summary>
    internal virtual void BeforeParentChange(Transform? newParent) { }
    internal virtual void AfterParentChange(bool worldPositionStays) { }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public void DetachChildren()
    {
        for (int i = children.Count - 1; i >= 0; i--) children[i].SetParent(null, true);
    }

    public IEnumerator<Transform> GetEnumerator() => children.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => children.GetEnumerator();

    // ---- world cache --------------------------------------------------------------------------------

    /// <summary>
    /// The world pose of this transform and everything under it is out of date. A child already out of date
    /// whose version nobody has read since it grew is skipped: everything under it is in the same state
    /// (making a transform up to date makes its ancestors so, and reading a version marks its ancestors
    /// read), so moving a body part by part does not walk the whole figure under it once per part.
    /// </summary>
    internal void MarkDirty()
    {
        worldDirty = true;
        worldVersionField++;
        versionSeen = false;
        var c = children;
        for (int i = 0; i < c.Count; i++)
        {
            var t = c[i];
            if (!t.worldDirty || t.versionSeen) t.MarkDirty();
        }
    }

    private void UpdateWorld()
    {
        if (!worldDirty) return;
        var local = Matrix4x4.CreateScale(localScaleField) * Matrix4x4.CreateFromQuaternion(localRotationField) * Matrix4x4.CreateTranslation(localPositionField);
        if (parentField == null)
        {
            worldMatrix = local;
            worldRotation = localRotationField;
        }
        else
        {
            worldMatrix = local * parentField.localToWorldMatrix;
            worldRotation = Quaternion.Normalize(parentField.rotation * localRotationField);
        }
        worldDirty = false;
    }

    /// <summary>Copies pose and family from another transform (used when a rect replaces it).</summary>
    internal virtual void CopyFrom(Transform other)
    {
        localPositionField = other.localPositionField;
        localRotationField = other.localRotationField;
        localScaleField = other.localScaleField;
        parentField = other.parentField;
        if (parentField != null) parentField.children[parentField.children.IndexOf(other)] = this;
        children.AddRange(other.children);
        foreach (var c in children) c.parentField = this;
        other.children.Clear();
        MarkDirty();
    }

    /// <summary>Copies the local pose (used by copies made at run time).</summary>
    internal void CopyLocalPose(Transform other)
    {
        localPositionField = other.localPositionField;
        localRotationField = other.localRotationField;
        localScaleField = other.localScaleField;
        MarkDirty();
    }
}
