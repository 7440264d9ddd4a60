using System.Runtime.CompilerServices;

namespace GrimGuess.Platform;

/// <summary>
/// Base of everything that lives in a scene (objects and their components). A destroyed object compares
/// equal to null, so the usual "is the optional reference set and still alive" test is <c>x != null</c>.
/// </summary>
public abstract class EngineObject
{
    [NonSerialized] internal bool destroyed;
    [NonSerialized] internal bool destroyQueued;

    public virtual string name { get; set; } = "";

    /// <summary>True once the object has been destroyed (the end-of-frame commit has run).</summary>
    public bool isDestroyed => destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.destroyed;
        bool bNull = b is null || b.destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);
    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>True when the reference is set and not destroyed.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] EngineObject? o) => o is not null && !o.destroyed;

    // ---- creation and destruction -------------------------------------------------------------

    /// <summary>Destroys an object or component at the end of the frame (or after <paramref name="delay"/>
    /// seconds of scaled time).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.destroyed) return;
        Runtime.Current.QueueDestroy(obj, delay);
    }

    /// <summary>Destroys at once. For building and tearing down; game code uses <see cref="Destroy"/>.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        Runtime.Current.DestroyNow(obj);
    }

    /// <summary>Deep copy of an object (or of the object a component sits on, returning the copy's
    /// matching component). References inside the copied hierarchy point at the copies; references
    /// outside keep pointing where they did. The copy is a root object at the original's world pose.</summary>
    public static T Instantiate<T>(T original) where T : EngineObject
        => (T)Cloner.Instantiate(original, null, false, null);

    /// <summary>Copy made a child of <paramref name="parent"/>, keeping the original's local pose.</summary>
    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject
        => (T)Cloner.Instantiate(original, parent, false, null);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject
        => (T)Cloner.Instantiate(original, parent, worldPositionStays, null);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject
        => (T)Cloner.Instantiate(original, parent, false, (position, rotation));

    /// <summary>Keeps the object (its root) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is null) return;
        Runtime.Current.scenes.MakePersistent(go.transform.root.gameObject);
    }

    /// <summary>Every component of the type on active objects of the loaded scenes and persistent objects.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Runtime.Current.scenes.CollectComponents(list, includeInactive);
        return list.ToArray();
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Runtime.Current.scenes.CollectComponents(list, includeInactive);
        return list.Count > 0 ? list[0] : null;
    }
}
