using System.Collections.Concurrent;

namespace GrimGuess.Platform;

/// <summary>
/// The engine loop of one game run. One runtime per thread (tests make their own); <see cref="Current"/>
/// is the runtime of the calling thread.
///
/// Frame order (<see cref="Step"/>):
///   1. time advances; work posted from other threads runs; background loads advance
///   2. navigation steps from the held keys; systems' frame start (input and UI events)
///   3. pending Starts
///   4. fixed steps: FixedUpdate, then each system's step (physics: the bodies step and their poses are
///      written back to the transforms, then its trigger and collision callbacks)
///   5. pending Starts (objects made during fixed steps), Update
///   6. delayed calls, then timed sequences
///   7. tweens
///   8. systems' animation pass (animators and their events)
///   9. LateUpdate, then systems' late pass (particles, then the render gather)
///  10. destroys queued in the frame, then a requested scene load (or, after a fault the scene cannot
///      go on from, the recovery scene: see <see cref="FrameFaults"/>); the frame's last settings save goes
///      to the store's writer
/// Objects created during Update wake at once and start in the next frame (Start, then their first
/// fixed step, Update and LateUpdate). The frame order test writes all of this to a log and compares.
/// </summary>
public sealed class Runtime : IDisposable
{
    [ThreadStatic] private static Runtime? current;

    public static Runtime Current => current ?? throw new InvalidOperationException("No game runtime on this thread: create a Runtime first.");
    public static Runtime? CurrentOrNull => current;

    internal readonly TimeState time = new();
    internal readonly SceneSystem scenes;
    internal readonly InvokeScheduler invokes;
    internal readonly CoroutineScheduler coroutines;
    internal readonly Tweening.TweenEngine tweens;
    internal readonly InputState input = new();
    internal readonly ScreenState screen = new();
    internal Random random;
    public readonly MainThreadDispatcher mainThread = new();
    /// <summary>Exceptions out of the frame's callbacks: logged, counted, and what happens when a scene cannot go on.</summary>
    public readonly FrameFaults faults;

    /// <summary>The settings store the host picked (<see cref="Prefs.Use"/>); none until then.</summary>
    internal SettingsStore? settings;

    internal int targetFrameRate = -1;
    internal int vSyncCount = 1;
    internal IUrlOpener? urlOpener;
    internal volatile bool quitRequested;
    public bool QuitRequested => quitRequested;

    /// <summary>Asks the host to end the run after the current frame, from any thread (a stop signal
    /// arrives on one of its own, and must work while the loop is paused).</summary>
    public void RequestQuit() => quitRequested = true;

    private readonly SlotList<Component> updateList = new(static (Component c) => ref c.updateSlot);
    private readonly SlotList<Component> fixedList = new(static (Component c) => ref c.fixedSlot);
    private readonly SlotList<Component> lateList = new(static (Component c) => ref c.lateSlot);
    private readonly List<Component> pendingStarts = new();
    private readonly List<Component> startBatch = new();
    private readonly List<Component> pendingAwake = new();
    private readonly List<EngineObject> destroyQueue = new();
    private readonly List<(EngineObject obj, double due)> delayedDestroys = new();
    private readonly List<RuntimeSystem> systems = new();
    private bool building;
    private bool disposed;

    /// <summary>Raised when a transform's parent, sibling order or activation changes (UI layout listens).</summary>
    internal event Action<Transform>? hierarchyChanged;

    public Runtime(int? seed = null)
    {
        if (current != null && !current.disposed)
            throw new InvalidOperationException("A runtime is already running on this thread; dispose it first.");
        current = this;
        random = seed.HasValue ? new Random(seed.Value) : new Random();
        scenes = new SceneSystem(this);
        invokes = new InvokeScheduler(this);
        coroutines = new CoroutineScheduler(this);
        tweens = new Tweening.TweenEngine(this);
        faults = new FrameFaults(this);
    }

    public string activeSceneName => scenes.active.name;

    internal void SeedRandom(int seed) => random = new Random(seed);

    // ---- systems -------------------------------------------------------------------------------------

    /// <summary>The runtime's instance of a system (physics, animation, audio, UI), made on first use.</summary>
    public T GetSystem<T>() where T : RuntimeSystem, new()
    {
        foreach (var s in systems) if (s is T t) return t;
        var sys = new T();
        sys.runtime = this;
        systems.Add(sys);
        systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        sys.Initialize();
        return sys;
    }

    public T? FindSystem<T>() where T : RuntimeSystem
    {
        foreach (var s in systems) if (s is T t) return t;
        return null;
    }

    // ---- the frame ---------------------------------------------------------------------------------

    /// <summary>Runs one frame that took <paramref name="dt"/> seconds of real time.</summary>
    public void Step(float dt)
    {
        if (disposed) throw new ObjectDisposedException(nameof(Runtime));
        var ts = time;
        ts.frameCount++;
        ts.unscaledDeltaTime = dt;
        ts.unscaledTime += dt;
        ts.deltaTime = MathF.Min(dt, ts.maximumDeltaTime) * ts.timeScale;
        ts.time += ts.deltaTime;

        mainThread.Drain();
        scenes.TickAsync();
        input.AdvanceNavigation(dt);
        for (int i = 0; i < systems.Count; i++) Guard(systems[i], static s => s.FrameStart());

        RunPendingStarts();

        // Fixed steps of game time; capped so that a long stall cannot spiral.
        ts.fixedAccumulator += ts.deltaTime;
        int steps = 0;
        double fdt = ts.fixedDeltaTime;
        while (ts.fixedAccumulator + 1e-7 >= fdt && steps < 20)
        {
            ts.fixedAccumulator -= fdt;
            ts.fixedTime += fdt;
            ts.inFixedStep = true;
            try
            {
                RunList(fixedList, Hook.Fixed);
                for (int i = 0; i < systems.Count; i++) Guard(systems[i], static s => s.FixedStep());
            }
            finally { ts.inFixedStep = false; }
            steps++;
        }
        if (ts.fixedAccumulator > fdt) ts.fixedAccumulator = fdt;

        RunPendingStarts();
        RunList(updateList, Hook.Update);
        for (int i = 0; i < systems.Count; i++) Guard(systems[i], static s => s.AfterUpdate());

        invokes.Tick();
        coroutines.Tick();
        tweens.Tick(ts.deltaTime, ts.unscaledDeltaTime);
        for (int i = 0; i < systems.Count; i++) Guard(systems[i], static s => s.AnimationPass());

        RunList(lateList, Hook.Late);
        for (int i = 0; i < systems.Count; i++) Guard(systems[i], static s => s.LatePass());

        CommitDestroys();
        scenes.CommitLoad();
        faults.EndFrame();
        for (int i = 0; i < systems.Count; i++) Guard(systems[i], static s => s.EndFrame());
        settings?.EndFrame();
    }

    /// <summary>The headless runner: steps <paramref name="seconds"/> of real time at <paramref name="fps"/>
    /// frames per second (a fixed frame step; tests, tools and --headless use it).</summary>
    public void Run(float seconds, float fps = 60f)
    {
        int frames = (int)MathF.Round(seconds * fps);
        for (int i = 0; i < frames; i++) Step(1f / fps);
    }

    /// <summary>Steps at <paramref name="fps"/> until <paramref name="done"/> holds; returns the real
    /// seconds it took, or -1 when <paramref name="limitSeconds"/> passed first.</summary>
    public float RunUntil(Func<bool> done, float fps = 60f, float limitSeconds = 60f)
    {
        float t = 0f;
        while (t < limitSeconds)
        {
            Step(1f / fps);
            t += 1f / fps;
            if (done()) return t;
        }
        return -1f;
    }

    private enum Hook { Update, Fixed, Late }

    private static void RunList(SlotList<Component> list, Hook hook)
    {
        int n = list.count;
        for (int i = 0; i < n; i++)
        {
            var c = list.items[i];
            if (c == null || !c.started) continue;
            try
            {
                switch (hook)
                {
                    case Hook.Update: c.RunUpdate(); break;
                    case Hook.Fixed: c.RunFixedUpdate(); break;
                    default: c.RunLateUpdate(); break;
                }
            }
            catch (Exception e)
            {
                FrameFaults.Report(e, $"{c.GetType().Name}.{hook} on '{SafeName(c)}'");
            }
        }
        list.Compact();
    }

    private static string SafeName(Component c) => c.owner?.name ?? "?";

    private static void Guard(RuntimeSystem s, Action<RuntimeSystem> a)
    {
        try { a(s); }
        catch (Exception e) { FrameFaults.Report(e, s.GetType().Name); }
    }

    internal static void Call(Component c, Action<Component> hook, string what)
    {
        try { hook(c); }
        catch (Exception e) { FrameFaults.Report(e, $"{c.GetType().Name}.{what} on '{SafeName(c)}'"); }
    }

    // ---- lifecycle ---------------------------------------------------------------------------------

    internal void OnComponentAdded(Component c)
    {
        if (building) { pendingAwake.Add(c); return; }
        if (c.owner!.activeInHierarchyField) ActivateComponent(c);
    }

    private void ActivateComponent(Component c)
    {
        if (building || c.destroyed) return;
        var go = c.owner!;
        if (!c.awoken)
        {
            c.awoken = true;
            Call(c, static x => x.RunAwake(), "Awake");
            if (!go.activeInHierarchyField || c.destroyed) return;
        }
        if (c.EnabledFlag && !c.enabledCalled)
        {
            c.enabledCalled = true;
            AddToLists(c);
            Call(c, static x => x.RunOnEnable(), "OnEnable");
            if (!c.started && !c.startQueued) { c.startQueued = true; pendingStarts.Add(c); }
        }
    }

    private void DeactivateComponent(Component c, bool objectWentInactive)
    {
        if (c.enabledCalled)
        {
            c.enabledCalled = false;
            RemoveFromLists(c);
            Call(c, static x => x.RunOnDisable(), "OnDisable");
        }
        if (objectWentInactive && c is Behaviour b)
        {
            invokes.Cancel(b, null);
            coroutines.StopAll(b);
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (b.owner == null || b.destroyed || !b.owner.activeInHierarchyField) return;
        if (b.enabled) ActivateComponent(b);
        else DeactivateComponent(b, objectWentInactive: false);
    }

    private void AddToLists(Component c)
    {
        var info = c.typeInfo ??= ComponentTypeInfo.Get(c.GetType());
        if (info.hasUpdate) updateList.Add(c);
        if (info.hasFixedUpdate) fixedList.Add(c);
        if (info.hasLateUpdate) lateList.Add(c);
    }

    private void RemoveFromLists(Component c)
    {
        updateList.Remove(c);
        fixedList.Remove(c);
        lateList.Remove(c);
    }

    private void RunPendingStarts()
    {
        while (pendingStarts.Count > 0)
        {
            startBatch.AddRange(pendingStarts);
            pendingStarts.Clear();
            foreach (var c in startBatch)
            {
                c.startQueued = false;
                if (c.started || c.destroyed || !c.isActiveAndEnabled) continue;
                c.started = true;
                Call(c, static x => x.RunStart(), "Start");
            }
            startBatch.Clear();
        }
    }

    /// <summary>Recomputes activeInHierarchy below an object after its switch or its parent changed.</summary>
    internal void RefreshActivation(GameObject go)
    {
        var p = go.transform.parentField;
        bool parentActive = p == null || p.owner!.activeInHierarchyField;
        SetHierarchyActive(go, parentActive && go.activeSelfField);
        hierarchyChanged?.Invoke(go.transform);
    }

    private void SetHierarchyActive(GameObject go, bool active)
    {
        if (go.destroyed) return;
        if (go.activeInHierarchyField != active)
        {
            go.activeInHierarchyField = active;
            var comps = go.components;
            if (active)
            {
                for (int i = 0; i < comps.Count && go.activeInHierarchyField; i++) ActivateComponent(comps[i]);
            }
            else
            {
                for (int i = 0; i < comps.Count; i++) DeactivateComponent(comps[i], objectWentInactive: true);
            }
        }
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].owner!;
            SetHierarchyActive(child, go.activeInHierarchyField && child.activeSelfField);
        }
    }

    internal void OnParentChanged(Transform t)
    {
        RefreshActivation(t.owner!);
        NotifyParentChanged(t);
    }

    private static void NotifyParentChanged(Transform t)
    {
        var comps = t.owner!.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.awoken) Call(c, static x => x.RunTransformParentChanged(), "OnTransformParentChanged");
        }
        foreach (var child in t.children) NotifyParentChanged(child);
    }

    internal void NotifyHierarchyChanged(Transform t) => hierarchyChanged?.Invoke(t);

    // ---- scenes --------------------------------------------------------------------------------------

    /// <summary>Runs a scene builder; Awake and OnEnable of everything it made follow once it returns.
    /// A scene load whose builder throws cannot go on (see <see cref="FrameFaults"/>).</summary>
    internal void BuildScene(Scene scene, Action build, bool sceneLoad = true)
    {
        building = true;
        scenes.building = scene;
        try { build(); }
        catch (Exception e)
        {
            if (sceneLoad) faults.SceneFailed(scene, e);
            else FrameFaults.Report(e, $"Building into scene '{scene.name}'");
        }
        finally
        {
            building = false;
            scenes.building = null;
        }
        // Awake and enable in creation order; objects made by these Awakes are handled as they come.
        for (int i = 0; i < pendingAwake.Count; i++)
        {
            var c = pendingAwake[i];
            if (!c.destroyed && c.owner != null && c.owner.activeInHierarchyField) ActivateComponent(c);
        }
        pendingAwake.Clear();
    }

    /// <summary>Builds content into the current scene with the same deferred-Awake rule as a scene load
    /// (tests and tools use it to set up a world without registering a scene).</summary>
    public void Build(Action build) => BuildScene(scenes.active, build, sceneLoad: false);

    internal void OnSceneUnloaded(Scene s)
    {
        for (int i = 0; i < systems.Count; i++) systems[i].SceneUnloaded(s);
    }

    // ---- destruction ---------------------------------------------------------------------------------

    internal void QueueDestroy(EngineObject obj, float delay)
    {
        if (delay > 0f) { delayedDestroys.Add((obj, time.time + delay)); return; }
        if (obj.destroyQueued) return;
        obj.destroyQueued = true;
        destroyQueue.Add(obj);
    }

    private void CommitDestroys()
    {
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (delayedDestroys[i].due <= time.time)
            {
                var o = delayedDestroys[i].obj;
                delayedDestroys.RemoveAt(i);
                QueueDestroy(o, 0f);
            }
        }
        // Destroying can queue more (OnDestroy of one object destroying another): run until empty.
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.destroyed) return;
        switch (obj)
        {
            case GameObject go: DestroyGameObject(go); break;
            case Transform t: Log.Error($"Destroying the transform of '{SafeName(t)}' is not allowed; destroy the object instead."); break;
            case Component c: DestroyComponent(c); break;
            default: obj.destroyed = true; break;
        }
    }

    private void DestroyGameObject(GameObject go)
    {
        // Disable first (OnDisable below), then OnDestroy for everything that woke, then unlink.
        if (go.activeInHierarchyField) SetHierarchyActiveForDestroy(go);
        CallOnDestroy(go);
        var t = go.transform;
        if (t.parentField != null) { t.parentField.children.Remove(t); t.parentField = null; }
        else scenes.RemoveRoot(go);
        MarkDestroyed(go);
    }

    private void SetHierarchyActiveForDestroy(GameObject go)
    {
        go.activeInHierarchyField = false;
        foreach (var c in go.components) DeactivateComponent(c, objectWentInactive: true);
        foreach (var ch in go.transform.children) if (ch.owner!.activeInHierarchyField) SetHierarchyActiveForDestroy(ch.owner!);
    }

    private void CallOnDestroy(GameObject go)
    {
        foreach (var ch in go.transform.children.ToArray()) CallOnDestroy(ch.owner!);
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Behaviour b) { invokes.Cancel(b, null); coroutines.StopAll(b); }
            if (c.awoken) Call(c, static x => x.RunOnDestroy(), "OnDestroy");
        }
    }

    private void MarkDestroyed(GameObject go)
    {
        foreach (var ch in go.transform.children) MarkDestroyed(ch.owner!);
        foreach (var c in go.components) c.destroyed = true;
        go.destroyed = true;
    }

    private void DestroyComponent(Component c)
    {
        DeactivateComponent(c, objectWentInactive: true);
        if (c is Behaviour b) { invokes.Cancel(b, null); coroutines.StopAll(b); }
        if (c.awoken) Call(c, static x => x.RunOnDestroy(), "OnDestroy");
        c.owner?.components.Remove(c);
        c.destroyed = true;
    }

    // ---- teardown -------------------------------------------------------------------------------------

    public void Dispose()
    {
        if (disposed) return;
        var roots = new List<GameObject>();
        scenes.CollectRoots(roots);
        foreach (var r in roots) DestroyNow(r);
        foreach (var s in systems) { try { s.Dispose(); } catch (Exception e) { Log.Exception(e, s.GetType().Name); } }
        systems.Clear();
        // Everything the game asked to save is written before the run ends (a store left over from a
        // run is not written by the next one).
        if (settings != null)
        {
            settings.Flush(SettingsStore.ShutdownWait);
            settings.HoldSavesPerFrame(false);
        }
        disposed = true;
        if (current == this) current = null;
    }
}

/// <summary>An engine subsystem hooked into the frame (physics, animation, audio, UI).</summary>
public abstract class RuntimeSystem : IDisposable
{
    internal Runtime? runtime;
    protected Runtime Runtime => runtime!;
    /// <summary>Lower runs first within each phase.</summary>
    public virtual int Order => 0;
    protected internal virtual void Initialize() { }
    protected internal virtual void FrameStart() { }
    protected internal virtual void FixedStep() { }
    protected internal virtual void AfterUpdate() { }
    protected internal virtual void AnimationPass() { }
    protected internal virtual void LatePass() { }
    protected internal virtual void EndFrame() { }
    protected internal virtual void SceneUnloaded(Scene scene) { }
    public virtual void Dispose() { }
}

/// <summary>Work posted from any thread runs on the main thread at the start of the next frame.</summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> queue = new();

    public void Post(Action work) => queue.Enqueue(work);

    internal void Drain()
    {
        while (queue.TryDequeue(out var work))
        {
            try { work(); }
            catch (Exception e) { FrameFaults.Report(e, "Work posted to the main thread"); }
        }
    }
}
