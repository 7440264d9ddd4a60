namespace GrimGuess.Platform;

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class Scene
{
    public string name { get; }
    public bool isLoaded { get; internal set; }
    internal readonly List<GameObject> roots = new();
    internal Scene(string name) { this.name = name; }
    public int rootCount => roots.Count;
    public GameObject[] GetRootGameObjects() => roots.ToArray();
    public override string ToString() => name;
}

/// <summary>A scene load in the background: progress from 0 to 1, then done.</summary>
public sealed class AsyncOperation
{
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    /// <summary>The load could not happen (unknown scene); <see cref="isDone"/> is true at once.</summary>
    public bool failed { get; internal set; }
    internal string sceneName = "";
    internal int framesLeft;
    internal Task? warmUp;
    internal double warmUpUntil;
    public event Action<AsyncOperation>? completed;
    internal void Complete() { progress = 1f; isDone = true; completed?.Invoke(this); }
}

/// <summary>Scenes are code: each name is registered with the builder that creates its objects.</summary>
public static class SceneManager
{
    public static void Register(string name, Action build) => Runtime.Current.scenes.Register(name, build);

    /// <summary>
    /// Work that makes a scene quick to build, done on a worker thread while <see cref="LoadSceneAsync"/>
    /// waits for it, so that the running scene keeps drawing meanwhile: filling shared caches of meshes and
    /// pictures, and running code once. It must not touch the running game (it may make a runtime of its
    /// own). It runs once per runtime; a load at once (<see cref="LoadScene"/>) does not wait for it, a
    /// background load waits for it at most <see cref="warmUpWait"/> seconds of the game's unscaled time
    /// (a host stepping frames faster than real time still gets its scene), and a warm-up that fails is
    /// logged and the load goes on.
    /// </summary>
    public static void RegisterWarmUp(string name, Action warmUp) => Runtime.Current.scenes.warmUps[name] = warmUp;

    /// <summary>Starts the named scene's warm-up now, on a worker thread, if it has one that has not started:
    /// a host that knows which scenes come next starts theirs early (before its window is open, say), and the
    /// background load of the scene then waits only for what is left of it. False when the scene has none.</summary>
    public static bool WarmUp(string name) => Runtime.Current.scenes.StartWarmUp(name) != null;

    /// <summary>Starts the warm-up of <paramref name="name"/> once that of <paramref name="first"/> has ended
    /// (starting that one now if it has not started; at once if it has none): a scene that comes later waits
    /// its turn instead of taking the cores from the first one. False when <paramref name="name"/> has no
    /// warm-up or it has started already.</summary>
    public static bool WarmUpAfter(string name, string first) => Runtime.Current.scenes.StartWarmUpAfter(name, first);

    /// <summary>A background load was held back by its scene's warm-up in the last step: the running scene
    /// only waits meanwhile, so its frames have time to spare (a host does work there that would otherwise
    /// hold a later frame).</summary>
    public static bool waitingForWarmUp => Runtime.Current.scenes.waitingForWarmUp;

    /// <summary>The longest a background load waits for its scene's warm-up, in seconds of unscaled game time.</summary>
    public static float warmUpWait { get => Runtime.Current.scenes.warmUpWait; set => Runtime.Current.scenes.warmUpWait = Math.Max(0f, value); }
    public static bool IsRegistered(string name) => Runtime.Current.scenes.builders.ContainsKey(name);
    public static IReadOnlyCollection<string> registeredNames => Runtime.Current.scenes.builders.Keys;

    /// <summary>Replaces every non-persistent object with the named scene at the end of this frame.
    /// An unknown name is logged and the running scene stays.</summary>
    public static void LoadScene(string name) => Runtime.Current.scenes.RequestLoad(name, null);

    /// <summary>Loads the named scene over the next frames; the operation reports progress and done.</summary>
    public static AsyncOperation LoadSceneAsync(string name) => Runtime.Current.scenes.RequestLoadAsync(name);

    public static Scene GetActiveScene() => Runtime.Current.scenes.active;

    public static event Action<Scene>? sceneLoaded
    {
        add => Runtime.Current.scenes.sceneLoaded += value;
        remove => Runtime.Current.scenes.sceneLoaded -= value;
    }
}

/// <summary>The runtime's scene bookkeeping.</summary>
internal sealed class SceneSystem
{
    private readonly Runtime rt;
    internal readonly Dictionary<string, Action> builders = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, Action> warmUps = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task> warmUpsStarted = new(StringComparer.Ordinal);
    internal float warmUpWait = 1f;
    internal Scene active;
    internal readonly Scene persistent = new("DontDestroyOnLoad") { isLoaded = true };
    internal Scene? building;
    internal string? pendingLoad;
    internal AsyncOperation? pendingOp;
    internal readonly List<AsyncOperation> asyncOps = new();
    internal Action<Scene>? sceneLoaded;

    public SceneSystem(Runtime rt)
    {
        this.rt = rt;
        active = new Scene("Untitled") { isLoaded = true };
    }

    internal Scene sceneForNewObjects => building ?? active;

    public void Register(string name, Action build) => builders[name] = build;

    public void AddRoot(GameObject go, Scene scene)
    {
        go.sceneField = scene;
        scene.roots.Add(go);
    }

    public void RemoveRoot(GameObject go)
    {
        go.sceneField?.roots.Remove(go);
        go.sceneField = null;
    }

    public void MakePersistent(GameObject root)
    {
        if (root.sceneField == persistent) return;
        RemoveRoot(root);
        AddRoot(root, persistent);
    }

    public void RequestLoad(string name, AsyncOperation? op)
    {
        if (!builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it is not registered; the scene '{active.name}' keeps running.");
            if (op != null) { op.failed = true; op.Complete(); }
            return;
        }
        pendingLoad = name;
        pendingOp = op;
    }

    public AsyncOperation RequestLoadAsync(string name)
    {
        // One frame in the background at least: the running scene draws once more while the load is under
        // way (its warm-up, if any, may keep it there longer), and the next step builds it.
        var op = new AsyncOperation { sceneName = name, framesLeft = 1 };
        if (!builders.ContainsKey(name)) { RequestLoad(name, op); return op; }
        op.warmUp = StartWarmUp(name);
        op.warmUpUntil = rt.time.unscaledTime + warmUpWait;
        asyncOps.Add(op);
        return op;
    }

    internal Task? StartWarmUp(string name)
    {
        if (!warmUps.TryGetValue(name, out var work)) return null;
        if (!warmUpsStarted.TryGetValue(name, out var task))
        {
            task = Task.Run(work);
            warmUpsStarted[name] = task;
        }
        return task;
    }

    internal bool StartWarmUpAfter(string name, string first)
    {
        if (!warmUps.TryGetValue(name, out var work) || warmUpsStarted.ContainsKey(name)) return false;
        var before = StartWarmUp(first);
        // After the first one however it ended: a warm-up that failed is reported by its own load.
        warmUpsStarted[name] = before == null ? Task.Run(work)
            : before.ContinueWith(_ => work(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        return true;
    }

    internal bool waitingForWarmUp;

    /// <summary>Advances background loads; the last frame hands the scene to the end-of-frame commit.</summary>
    public void TickAsync()
    {
        waitingForWarmUp = false;
        for (int i = asyncOps.Count - 1; i >= 0; i--)
        {
            var op = asyncOps[i];
            if (op.warmUp is { } w)
            {
                if (!w.IsCompleted && rt.time.unscaledTime < op.warmUpUntil) { op.progress = 0.3f; waitingForWarmUp = true; continue; }
                if (w.Exception is { } e) Log.Exception(e.GetBaseException(), $"Warming up scene '{op.sceneName}'");
                op.warmUp = null;
            }
            op.framesLeft--;
            op.progress = op.framesLeft <= 0 ? 0.9f : 0.5f;
            if (op.framesLeft <= 0)
            {
                asyncOps.RemoveAt(i);
                RequestLoad(op.sceneName, op);
            }
        }
    }

    /// <summary>End of frame: swap scenes if a load was asked for.</summary>
    public void CommitLoad()
    {
        if (pendingLoad == null) return;
        var name = pendingLoad;
        var op = pendingOp;
        pendingLoad = null;
        pendingOp = null;

        var old = active;
        for (int i = old.roots.Count - 1; i >= 0; i--) rt.DestroyNow(old.roots[i]);
        old.roots.Clear();
        old.isLoaded = false;
        rt.OnSceneUnloaded(old);

        var scene = new Scene(name);
        active = scene;
        rt.BuildScene(scene, builders[name]);
        scene.isLoaded = true;
        sceneLoaded?.Invoke(scene);
        op?.Complete();
    }

    // ---- lookup --------------------------------------------------------------------------------------

    public GameObject? FindActive(string key, bool byTag)
    {
        return FindIn(active.roots, key, byTag) ?? FindIn(persistent.roots, key, byTag);
    }

    private static GameObject? FindIn(List<GameObject> roots, string key, bool byTag)
    {
        foreach (var r in roots)
        {
            var f = FindDeep(r, key, byTag);
            if (f != null) return f;
        }
        return null;
    }

    private static GameObject? FindDeep(GameObject go, string key, bool byTag)
    {
        if (!go.activeInHierarchy) return null;
        if (byTag ? go.tag == key : go.name == key) return go;
        foreach (var c in go.transform.children)
        {
            var f = FindDeep(c.gameObject, key, byTag);
            if (f != null) return f;
        }
        return null;
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        void Walk(GameObject g)
        {
            if (!g.activeInHierarchy) return;
            if (g.tag == tag) list.Add(g);
            foreach (var c in g.transform.children) Walk(c.gameObject);
        }
        foreach (var r in active.roots) Walk(r);
        foreach (var r in persistent.roots) Walk(r);
        return list.ToArray();
    }

    public void CollectComponents<T>(List<T> into, bool includeInactive) where T : class
    {
        foreach (var r in active.roots) r.GetComponentsInChildren(includeInactive, into);
        foreach (var r in persistent.roots) r.GetComponentsInChildren(includeInactive, into);
    }

    /// <summary>Every root of the loaded scenes (active scene first).</summary>
    public void CollectRoots(List<GameObject> into)
    {
        into.AddRange(active.roots);
        into.AddRange(persistent.roots);
    }
}
