using System.Collections;

namespace GrimGuess.Platform;

/// <summary>
/// A part of a <see cref="GameObject"/>. Lifecycle, called by the runtime on the main thread:
/// Awake (once, when the object is first active), OnEnable (each time it becomes active and enabled),
/// Start (once, before its first Update, after every Awake of the scene being loaded), then per frame
/// FixedUpdate (per physics step), Update, LateUpdate; OnDisable when it stops being active or enabled;
/// OnDestroy when destroyed. Physics contacts arrive as OnTriggerEnter / OnCollisionEnter after a step.
/// </summary>
public abstract class Component : EngineObject
{
    [NonSerialized] internal GameObject? owner;
    [NonSerialized] internal bool awoken;
    [NonSerialized] internal bool started;
    [NonSerialized] internal bool enabledCalled;   // OnEnable has run and OnDisable has not since
    [NonSerialized] internal bool startQueued;
    [NonSerialized] internal int updateSlot = -1, fixedSlot = -1, lateSlot = -1;
    [NonSerialized] internal ComponentTypeInfo? typeInfo;

    public GameObject gameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
    public Transform transform => gameObject.transform;

    public override string name { get => owner?.name ?? ""; set { if (owner != null) owner.name = value; } }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool CompareTag(string t) => gameObject.tag == t;

    /// <summary>Components without an enabled switch count as enabled.</summary>
    internal virtual bool EnabledFlag => true;
    /// <summary>Active in the hierarchy and enabled.</summary>
    public bool isActiveAndEnabled => owner != null && !destroyed && owner.activeInHierarchy && EnabledFlag;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    // ---- lifecycle hooks (the runtime calls them through the Run* trampolines below) ------------
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnCollisionExit(Collision collision) { }
    /// <summary>The transform's parent changed (UI layout and physics listen).</summary>
    protected virtual void OnTransformParentChanged() { }
    /// <summary>A UI hierarchy above this object changed (parenting or activation under a canvas).</summary>
    protected virtual void OnCanvasHierarchyChanged() { }

    internal void RunAwake() => Awake();
    internal void RunOnEnable() => OnEnable();
    internal void RunStart() => Start();
    internal void RunUpdate() => Update();
    internal void RunFixedUpdate() => FixedUpdate();
    internal void RunLateUpdate() => LateUpdate();
    internal void RunOnDisable() => OnDisable();
    internal void RunOnDestroy() => OnDestroy();
    internal void RunTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void RunTriggerExit(Collider other) => OnTriggerExit(other);
    internal void RunCollisionEnter(Collision c) => OnCollisionEnter(c);
    internal void RunCollisionExit(Collision c) => OnCollisionExit(c);
    internal void RunTransformParentChanged() => OnTransformParentChanged();
    internal void RunCanvasHierarchyChanged() => OnCanvasHierarchyChanged();
}

/// <summary>A component with an enabled switch, delayed calls by name and timed sequences.</summary>
public abstract class Behaviour : Component
{
    private bool enabledField = true;
    /// <summary>Delayed calls and running sequences this behaviour has (the schedulers keep the counts, so
    /// that stopping a behaviour that has none costs nothing however many others have some).</summary>
    [NonSerialized] internal int pendingInvokes, runningCoroutines;
    /// <summary>The method this behaviour last scheduled by name, and its delegate.</summary>
    [NonSerialized] internal string? lastInvokeName;
    [NonSerialized] internal Action? lastInvokeCall;

    internal override bool EnabledFlag => enabledField;

    public bool enabled
    {
        get => enabledField;
        set
        {
            if (enabledField == value) return;
            enabledField = value;
            Runtime.CurrentOrNull?.OnBehaviourEnabledChanged(this);
        }
    }

    // ---- delayed calls by name -----------------------------------------------------------------

    /// <summary>Calls the parameterless method <paramref name="methodName"/> (public or private) after
    /// <paramref name="delay"/> seconds of scaled time. An unknown name is logged at once.</summary>
    public void Invoke(string methodName, float delay) => Runtime.Current.invokes.Schedule(this, methodName, delay, -1f);

    /// <summary>Calls the method after <paramref name="delay"/> seconds, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate) => Runtime.Current.invokes.Schedule(this, methodName, delay, repeatRate);

    public void CancelInvoke() => Runtime.Current.invokes.Cancel(this, null);
    public void CancelInvoke(string methodName) => Runtime.Current.invokes.Cancel(this, methodName);
    public bool IsInvoking() => Runtime.Current.invokes.IsInvoking(this, null);
    public bool IsInvoking(string methodName) => Runtime.Current.invokes.IsInvoking(this, methodName);

    // ---- timed sequences ------------------------------------------------------------------------

    /// <summary>Runs <paramref name="routine"/> at once up to its first yield, then resumes it as its
    /// yields say (next frame, seconds of scaled or real time, a condition, another sequence).</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Current.coroutines.Start(this, routine);
    public void StopCoroutine(Coroutine? routine) { if (routine != null) Runtime.Current.coroutines.Stop(routine); }
    public void StopCoroutine(IEnumerator routine) => Runtime.Current.coroutines.Stop(this, routine);
    public void StopAllCoroutines() => Runtime.Current.coroutines.StopAll(this);
}
