using GrimGuess.Platform;

namespace GrimGuess.Platform.Tests.Core;

public class LifecycleTests
{
    private static (Runtime rt, List<string> log) Scene(Action<List<string>> build, bool logUpdates = false)
    {
        var rt = new Runtime();
        var log = new List<string>();
        SceneManager.Register("S", () => build(log));
        SceneManager.LoadScene("S");
        rt.Step(1 / 60f);   // the load happens at the end of this frame
        return (rt, log);
    }

    private static Probe Make(string name, List<string> log, Transform? parent = null, bool active = true)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.SetActive(active);
        var p = go.AddComponent<Probe>();
        p.log = log;
        return p;
    }

    [Fact]
    public void Scene_load_awakes_everything_before_any_start_and_starts_before_update()
    {
        var (rt, log) = Scene(l => { Make("A", l).logUpdates = true; Make("B", l).logUpdates = true; });
        using var _ = rt;
        Assert.Equal(new[] { "A:Awake", "A:OnEnable", "B:Awake", "B:OnEnable" }, log);
        log.Clear();
        rt.Step(1 / 60f);
        Assert.Equal(new[] { "A:Start", "B:Start", "A:Update", "B:Update" }, log);
    }

    public static TheoryData<string, Action<Dictionary<string, Probe>>, string[]> Transitions => new()
    {
        { "deactivate parent", p => p["Parent"].gameObject.SetActive(false), new[] { "Parent:OnDisable", "Child:OnDisable" } },
        { "deactivate child only", p => p["Child"].gameObject.SetActive(false), new[] { "Child:OnDisable" } },
        { "disable the component", p => p["Child"].enabled = false, new[] { "Child:OnDisable" } },
        { "reparent under an inactive object", p => p["Child"].transform.SetParent(p["Sleeper"].transform), new[] { "Child:OnDisable" } },
        { "activate a never-active object", p => p["Sleeper"].gameObject.SetActive(true), new[] { "Sleeper:Awake", "Sleeper:OnEnable" } },
        { "deactivate and reactivate the parent", p => { p["Parent"].gameObject.SetActive(false); p["Parent"].gameObject.SetActive(true); }, new[] { "Parent:OnDisable", "Child:OnDisable", "Parent:OnEnable", "Child:OnEnable" } },
        { "destroy the parent", p => EngineObject.Destroy(p["Parent"].gameObject), new[] { "Parent:OnDisable", "Child:OnDisable", "Child:OnDestroy", "Parent:OnDestroy" } },
        { "destroy an object that never woke", p => EngineObject.Destroy(p["Sleeper"].gameObject), Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void Activation_changes_call_the_hooks_of_the_whole_subtree(string what, Action<Dictionary<string, Probe>> act, string[] expected)
    {
        _ = what;   // names the row in the test's display name
        var probes = new Dictionary<string, Probe>();
        var (runtime, log) = Scene(l =>
        {
            var parent = Make("Parent", l);
            probes["Parent"] = parent;
            probes["Child"] = Make("Child", l, parent.transform);
            probes["Sleeper"] = Make("Sleeper", l, active: false);
        });
        using var rt = runtime;
        rt.Step(1 / 60f);
        log.Clear();
        act(probes);
        rt.Step(1 / 60f);   // destroys land at the end of the frame
        log.RemoveAll(s => s.EndsWith(":Start"));
        Assert.Equal(expected, log);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        using var rt = new Runtime();
        var go = new GameObject("X");
        EngineObject.Destroy(go);
        Assert.False(go.isDestroyed);
        Assert.True(go != null);
        rt.Step(1 / 60f);
        Assert.True(go.isDestroyed);
        Assert.True(go == null);   // destroyed objects compare equal to null
        Assert.Null(GameObject.Find("X"));
    }

    private sealed class Spawner : Behaviour
    {
        public List<string> log = new();
        public int frame;
        protected override void Update()
        {
            frame++;
            if (frame == 1)
            {
                var go = new GameObject("Spawned");
                go.SetActive(false);
                var p = go.AddComponent<Probe>();
                p.log = log; p.logUpdates = true;
                go.SetActive(true);
            }
        }
    }

    [Fact]
    public void An_object_made_during_update_starts_in_the_next_frame()
    {
        using var rt = new Runtime();
        var s = new GameObject("S").AddComponent<Spawner>();
        rt.Step(1 / 60f);          // Spawner starts and updates; it spawns
        Assert.Equal(new[] { "Spawned:Awake", "Spawned:OnEnable" }, s.log);
        rt.Step(1 / 60f);
        Assert.Equal(new[] { "Spawned:Awake", "Spawned:OnEnable", "Spawned:Start", "Spawned:Update" }, s.log);
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    private sealed class Counter : Behaviour
    {
        public int updates;
        protected override void Update() => updates++;
    }

    [Fact]
    public void An_exception_in_one_update_is_logged_with_the_object_name_and_others_still_run()
    {
        using var rt = new Runtime();
        using var cap = Log.StartCapture();
        new GameObject("Bad").AddComponent<Thrower>();
        var c = new GameObject("Good").AddComponent<Counter>();
        rt.Step(1 / 60f);
        rt.Step(1 / 60f);
        Assert.Equal(2, c.updates);
        Assert.True(cap.Contains("Thrower.Update on 'Bad'"));
    }

    [Fact]
    public void Start_waits_for_the_component_to_be_enabled()
    {
        using var rt = new Runtime();
        var log = new List<string>();
        var go = new GameObject("P");
        var p = go.AddComponent<Probe>();
        p.log = log;
        p.enabled = false;
        rt.Step(1 / 60f);
        Assert.DoesNotContain("P:Start", log);
        p.enabled = true;
        rt.Step(1 / 60f);
        Assert.Contains("P:Start", log);
    }

    [Fact]
    public void Find_and_FindObjectsOfType_see_active_objects_of_the_scene_and_persistent_ones()
    {
        using var rt = new Runtime();
        var keep = new GameObject("Keep").AddComponent<Counter>();
        EngineObject.DontDestroyOnLoad(keep);
        SceneManager.Register("Level", () => { new GameObject("Local").AddComponent<Counter>(); var off = new GameObject("Off"); off.AddComponent<Counter>(); off.SetActive(false); });
        SceneManager.LoadScene("Level");
        rt.Step(1 / 60f);
        Assert.NotNull(GameObject.Find("Keep"));
        Assert.NotNull(GameObject.Find("Local"));
        Assert.Null(GameObject.Find("Off"));
        Assert.Equal(2, EngineObject.FindObjectsOfType<Counter>().Length);
        Assert.Equal(3, EngineObject.FindObjectsOfType<Counter>(includeInactive: true).Length);
    }
}
