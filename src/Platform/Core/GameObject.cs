namespace GrimGuess.Platform;

/// <summary>
/// An object of a scene: a name, a tag, an activation switch, a transform and components.
/// A new object is a root of the active scene (or of the scene being built).
/// </summary>
public sealed class GameObject : EngineObject
{
    private string objectName;
    [NonSerialized] internal Transform transformField;
    [NonSerialized] internal readonly List<Component> components = new(4);
    [NonSerialized] internal bool activeSelfField = true;
    [NonSerialized] internal bool activeInHierarchyField;
    [NonSerialized] internal Scene? sceneField;   // set on roots; children use their root's

    public string tag = "Untagged";
    public int layer;

    public GameObject() : this("GameObject") { }

    public GameObject(string name) : this(name, register: true, ui: false) { }

    /// <summary>Creates an object and adds the given component types in order.</summary>
    public GameObject(string name, params Type[] componentTypes) : this(name, register: true, ui: false)
    {
        foreach (var t in componentTypes) AddComponent(t);
    }

    internal GameObject(string name, bool register, bool ui, Type? transformType = null)
    {
        objectName = name;
        var t = transformType != null ? (Transform)Activator.CreateInstance(transformType, nonPublic: true)! : ui ? CreateUITransform() : new Transform();
        t.owner = this;
        transformField = t;
        components.Add(t);
        if (register)
        {
            var rt = Runtime.Current;
            rt.scenes.AddRoot(this, rt.scenes.sceneForNewObjects);
            activeInHierarchyField = activeSelfField;
            t.typeInfo = ComponentTypeInfo.Get(t.GetType());
            rt.OnComponentAdded(t);
        }
    }

    /// <summary>Hook the UI toolkit fills in so that <see cref="CreateUI"/> makes rect transforms.</summary>
    internal static Func<Transform>? uiTransformFactory;
    private static Transform CreateUITransform() => uiTransformFactory?.Invoke() ?? new Transform();

    /// <summary>Creates an object whose transform is a UI rectangle.</summary>
    public static GameObject CreateUI(string name, Transform? parent = null)
    {
        var go = new GameObject(name, register: true, ui: true);
        if (parent != null) go.transform.SetParent(parent, false);
        return go;
    }

    public override string name { get => objectName; set => objectName = value ?? ""; }
    public Transform transform => transformField;
    public GameObject gameObject => this;
    public bool activeSelf => activeSelfField;
    public bool activeInHierarchy => activeInHierarchyField && !destroyed;

    /// <summary>The scene the object belongs to (the scene of its root).</summary>
    public Scene? scene
    {
        get
        {
            var t = transformField;
            while (t.parentField != null) t = t.parentField;
            return t.owner?.sceneField;
        }
    }

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (activeSelfField == value) return;
        activeSelfField = value;
        Runtime.Current.RefreshActivation(this);
    }

    // ---- components -----------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type");
        if (typeof(Transform).IsAssignableFrom(type))
            return ReplaceTransform(type);
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        c.owner = this;
        c.typeInfo = ComponentTypeInfo.Get(type);
        components.Add(c);
        Runtime.CurrentOrNull?.OnComponentAdded(c);
        return c;
    }

    /// <summary>Swaps the plain transform for a subtype (a UI rectangle), keeping pose and family.</summary>
    private Transform ReplaceTransform(Type type)
    {
        if (transformField.GetType() == type) return transformField;
        var old = transformField;
        var t = (Transform)Activator.CreateInstance(type, nonPublic: true)!;
        t.owner = this;
        t.typeInfo = ComponentTypeInfo.Get(type);
        t.CopyFrom(old);
        components[components.IndexOf(old)] = t;
        transformField = t;
        old.destroyed = true;
        return t;
    }

    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components) if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components) if (c is T t && !c.destroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var l = new List<T>();
        GetComponents(l);
        return l.ToArray();
    }

    /// <summary>First component of the type on this object or its descendants (depth first); inactive
    /// descendants are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transformField.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(results);
        foreach (var child in transformField.children)
            child.gameObject.GetComponentsInChildren(includeInactive, results);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var l = new List<T>();
        GetComponentsInChildren(includeInactive, l);
        return l.ToArray();
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transformField; t != null; t = t.parentField)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- lookup -----------------------------------------------------------------------------------

    /// <summary>The first active object with this name in the loaded scenes and persistent objects.</summary>
    public static GameObject? Find(string name) => Runtime.Current.scenes.FindActive(name, byTag: false);

    public static GameObject? FindWithTag(string tag) => Runtime.Current.scenes.FindActive(tag, byTag: true);

    public static GameObject[] FindGameObjectsWithTag(string tag) => Runtime.Current.scenes.FindAllWithTag(tag);
}
