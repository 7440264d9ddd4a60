using System.Collections;
using GrimGuess.Platform.Tests.Storage;
using GrimGuess.Platform.Tweening;
using GrimGuess.Platform.UI;

namespace GrimGuess.Platform.Tests.Core;

/// <summary>Exceptions out of a frame's callbacks: logged with stack and scene, the game goes on where it can,
/// gives way to the recovery scene where it cannot, and gives up (for the host's crash path) when that fails too.</summary>
public sealed class FrameFaultsTests : IDisposable
{
    private readonly Log.Capture log = Log.StartCapture();

    public FrameFaultsTests() => Log.toConsole = false;
    public void Dispose() => log.Dispose();

    private sealed class Boom() : InvalidOperationException("boom");

    /// <summary>Throws from the callback its kind names, once (or every frame).</summary>
    private sealed class Thrower : Behaviour
    {
        public string kind = "";
        public bool everyFrame;
        private bool thrown;

        private void Throw()
        {
            if (thrown && !everyFrame) return;
            thrown = true;
            throw new Boom();
        }

        protected override void Start()
        {
            switch (kind)
            {
                case "Start": Throw(); break;
                case "delayed call": Invoke(nameof(Throw), 0.05f); break;
                case "sequence step": StartCoroutine(Sequence()); break;
                case "tween callback": Tweens.To(() => 0f, _ => { }, 1f, 0.1f).OnComplete(Throw); break;
                case "posted work": Runtime.Current.mainThread.Post(Throw); break;
            }
        }

        private IEnumerator Sequence()
        {
            yield return null;
            Throw();
        }

        protected override void Update()
        {
            if (kind == "Update") Throw();
            if (kind == "UI listener")
            {
                var e = new UIEvent();
                e.AddListener(Throw);
                e.Invoke();
            }
        }

        protected override void FixedUpdate() { if (kind == "FixedUpdate") Throw(); }
        protected override void LateUpdate() { if (kind == "LateUpdate") Throw(); }
    }

    private sealed class Counter : Behaviour
    {
        public int updates;
        protected override void Update() => updates++;
    }

    public static TheoryData<string, string> Callbacks => new()
    {
        { "Update", "Thrower.Update on 'Trap'" },
        { "Start", "Thrower.Start on 'Trap'" },
        { "FixedUpdate", "Thrower.Fixed on 'Trap'" },
        { "LateUpdate", "Thrower.Late on 'Trap'" },
        { "delayed call", "Delayed call Thrower.Throw on 'Trap'" },
        { "sequence step", "Coroutine of Thrower on 'Trap'" },
        { "tween callback", "Tween (" },
        { "UI listener", "UI event listener" },
        { "posted work", "Work posted to the main thread" },
    };

    [Theory]
    [MemberData(nameof(Callbacks))]
    public void A_fault_in_any_callback_is_logged_with_its_stack_and_scene_and_the_game_goes_on(string kind, string where)
    {
        using var rt = new Runtime(seed: 1);
        Counter? counter = null;
        SceneManager.Register("Arena", () =>
        {
            new GameObject("Trap").AddComponent<Thrower>().kind = kind;
            counter = new GameObject("Clock").AddComponent<Counter>();
        });
        var seen = new List<FrameFault>();
        rt.faults.reported += seen.Add;
        SceneManager.LoadScene("Arena");
        rt.Run(0.5f);

        var fault = Assert.Single(seen);
        Assert.Equal("Arena", fault.scene);
        Assert.IsType<Boom>(fault.exception);
        var line = Assert.Single(log.Entries, e => e.level == LogLevel.Error).line;
        Assert.Contains(where, line);
        Assert.Contains("in scene 'Arena'", line);
        Assert.Contains("boom", line);
        var stack = Assert.Single(log.Details);
        Assert.Contains(nameof(Thrower), stack);
        Assert.Contains("   at ", stack);
        // The game went on: every frame after the fault still ran.
        Assert.Equal("Arena", SceneManager.GetActiveScene().name);
        Assert.Equal(29, counter!.updates);   // the scene is built at the end of the first of the 30 frames
        Assert.Equal(1, rt.faults.count);
    }

    [Fact]
    public void The_same_fault_in_every_frame_gives_way_to_the_recovery_scene_without_flooding_the_log()
    {
        using var rt = new Runtime(seed: 1);
        rt.faults.recoveryScene = "Menu";
        SceneManager.Register("Menu", () => new GameObject("MenuRoot"));
        SceneManager.Register("Arena", () => new GameObject("Trap").AddComponent<Thrower>().kind = "Update");
        SceneManager.LoadScene("Arena");
        rt.Step(1 / 60f);
        GameObject.Find("Trap")!.GetComponent<Thrower>()!.everyFrame = true;
        Time.timeScale = 0.5f;   // a broken level in slow motion must not leave the menu slow

        for (int i = 0; i < FrameFaults.RepeatFrames - 1; i++) rt.Step(1 / 60f);
        Assert.Equal("Arena", SceneManager.GetActiveScene().name);
        rt.Step(1 / 60f);

        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("MenuRoot"));
        Assert.Equal(1f, Time.timeScale);
        Assert.Contains(log.Entries, e => e.line.Contains("The scene 'Arena' cannot go on: the same error came in 30 frames in a row") && e.line.Contains("Going on in 'Menu'"));
        Assert.True(log.Details.Count < FrameFaults.RepeatFrames / 3, "only the first few stacks are logged");
        rt.Run(1f);
        Assert.Equal(FrameFaults.RepeatFrames, rt.faults.count);   // the menu runs clean
    }

    [Fact]
    public void A_fault_that_comes_back_now_and_then_is_not_a_broken_scene()
    {
        using var rt = new Runtime(seed: 1);
        rt.faults.recoveryScene = "Menu";
        SceneManager.Register("Menu", () => new GameObject("MenuRoot"));
        SceneManager.Register("Arena", () => new GameObject("Trap").AddComponent<EveryOtherFrame>());
        SceneManager.LoadScene("Arena");
        rt.Run(3f);
        Assert.Equal("Arena", SceneManager.GetActiveScene().name);
        Assert.True(rt.faults.count > FrameFaults.RepeatFrames);
    }

    private sealed class EveryOtherFrame : Behaviour
    {
        protected override void Update() { if (Time.frameCount % 2 == 0) throw new Boom(); }
    }

    [Fact]
    public void A_scene_that_fails_to_build_is_replaced_by_the_recovery_scene_in_the_same_frame()
    {
        using var rt = new Runtime(seed: 1);
        rt.faults.recoveryScene = "Menu";
        SceneManager.Register("Menu", () => new GameObject("MenuRoot"));
        SceneManager.Register("Broken", () =>
        {
            new GameObject("HalfBuilt");
            throw new Boom();
        });
        SceneManager.LoadScene("Broken");
        rt.Step(1 / 60f);

        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
        Assert.Null(GameObject.Find("HalfBuilt"));
        Assert.Contains(log.Entries, e => e.line.Contains("Building scene 'Broken' in scene 'Broken'"));
        Assert.Contains(log.Entries, e => e.line.Contains("The scene 'Broken' cannot go on: it failed to build (Boom: boom). Going on in 'Menu'"));
    }

    /// <summary>When no scene can take over, Step throws for the host's crash path, saying why.</summary>
    public static TheoryData<string, string> NoWayOn => new()
    {
        { "no recovery scene", "there is no scene to go on in" },
        { "recovery scene not registered", "there is no scene to go on in" },
        { "recovery scene is the broken one", "the scene 'Menu' is the one that failed" },
        { "recovery scene fails to build too", "the scene 'Menu' is the one that failed" },
        { "broken again right after a recovery", "was loaded 0.1 s ago and did not help" },
    };

    [Theory]
    [MemberData(nameof(NoWayOn))]
    public void Without_a_working_recovery_scene_the_step_throws_for_the_crash_path(string how, string why)
    {
        using var rt = new Runtime(seed: 1);
        rt.faults.recoveryScene = how == "no recovery scene" ? null : "Menu";
        if (how != "recovery scene not registered")
            SceneManager.Register("Menu", how == "recovery scene fails to build too" ? () => throw new Boom() : () => new GameObject("MenuRoot"));
        SceneManager.Register("Broken", () => throw new Boom());

        string first = how == "recovery scene is the broken one" ? "Menu" : "Broken";
        if (how == "recovery scene is the broken one") SceneManager.Register("Menu", () => throw new Boom());
        if (how == "broken again right after a recovery")
        {
            SceneManager.LoadScene("Broken");
            rt.Step(1 / 60f);
            Assert.Equal("Menu", SceneManager.GetActiveScene().name);
            rt.Run(0.1f);
        }
        SceneManager.LoadScene(first);
        var e = Assert.Throws<FrameFaultException>(() => rt.Step(1 / 60f));
        Assert.Contains(why, e.Message);
        Assert.IsType<Boom>(e.InnerException);
        Assert.Contains(log.Entries, l => l.level == LogLevel.Error && l.line.Contains("Giving up"));
    }

    /// <summary>Every writer saves after its group of writes: a fault halfway through a group must not let its
    /// first half reach the disk with the next save, and the group that did finish stays.</summary>
    [Fact]
    public void A_fault_undoes_the_settings_written_since_the_last_save_so_no_half_group_is_ever_saved()
    {
        using var folder = new TempFolder();
        using var rt = new Runtime(seed: 1);
        var store = new SettingsStore(folder.File("settings.json"));
        store.SetInt("Money", 100);
        store.SetInt("Level", 4);
        store.Save();
        Prefs.Use(store);
        var step = new GameObject("Verdict").AddComponent<Steps>();

        step.next = () =>
        {
            Prefs.SetInt("Rated", 1);   // a group of its own, saved
            Prefs.Save();
            Prefs.SetInt("Money", 300);   // the progress group, cut short
            Prefs.SetInt("Level", 5);
            throw new Boom();
        };
        rt.Step(1 / 60f);
        Assert.Equal(100, Prefs.GetInt("Money"));
        Assert.Equal(4, Prefs.GetInt("Level"));
        Assert.Contains(log.Entries, e => e.level == LogLevel.Warning && e.line.Contains("undid the unsaved changes to 'Money', 'Level'"));

        step.next = () => { Prefs.SetInt("Bonus", 6); Prefs.Save(); };
        rt.Step(1 / 60f);
        Assert.True(Prefs.Flush());
        var disk = new SettingsStore(folder.File("settings.json"));
        Assert.Equal((100, 4, 1, 6), (disk.GetInt("Money"), disk.GetInt("Level"), disk.GetInt("Rated"), disk.GetInt("Bonus")));
    }

    private sealed class Steps : Behaviour
    {
        public Action? next;
        protected override void Update()
        {
            var a = next;
            next = null;
            a?.Invoke();
        }
    }
}
