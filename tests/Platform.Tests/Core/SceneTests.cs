using System.Collections;
using GrimGuess.Platform;

namespace GrimGuess.Platform.Tests.Core;

public class SceneTests
{
    [Fact]
    public void LoadScene_replaces_scene_objects_at_the_end_of_the_frame_and_keeps_persistent_ones()
    {
        using var rt = new Runtime();
        SceneManager.Register("One", () => new GameObject("InOne"));
        SceneManager.Register("Two", () => new GameObject("InTwo"));
        SceneManager.LoadScene("One");
        rt.Step(0.016f);
        var keeper = new GameObject("Keeper");
        EngineObject.DontDestroyOnLoad(keeper);
        var inOne = GameObject.Find("InOne");
        Assert.Equal("One", SceneManager.GetActiveScene().name);

        SceneManager.LoadScene("Two");
        Assert.NotNull(GameObject.Find("InOne"));     // still there until the frame ends
        rt.Step(0.016f);
        Assert.Equal("Two", SceneManager.GetActiveScene().name);
        Assert.True(inOne!.isDestroyed);
        Assert.NotNull(GameObject.Find("InTwo"));
        Assert.NotNull(GameObject.Find("Keeper"));
    }

    [Fact]
    public void Loading_an_unknown_scene_logs_clearly_and_keeps_the_running_one()
    {
        using var rt = new Runtime();
        using var cap = Log.StartCapture();
        SceneManager.Register("Menu", () => new GameObject("MenuThing"));
        SceneManager.LoadScene("Menu");
        rt.Step(0.016f);
        SceneManager.LoadScene("Scene40");
        rt.Step(0.016f);
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("MenuThing"));
        Assert.True(cap.Contains("Scene 'Scene40' couldn't be loaded"));
    }

    /// <summary>Asked for in the middle of a frame, a background load leaves the running scene in place for
    /// the rest of it, and the next step builds the new one and reports it done.</summary>
    [Fact]
    public void LoadSceneAsync_builds_at_the_next_step_and_reports_done()
    {
        using var rt = new Runtime();
        SceneManager.Register("Small", () => new GameObject("Small"));
        SceneManager.Register("Big", () => new GameObject("Loaded"));
        SceneManager.LoadScene("Small");
        rt.Step(0.016f);
        bool completed = false;
        var op = SceneManager.LoadSceneAsync("Big");
        op.completed += _ => completed = true;
        Assert.False(op.isDone);
        Assert.Equal(0f, op.progress);
        Assert.Equal("Small", SceneManager.GetActiveScene().name);
        rt.Step(0.016f);
        Assert.True(op.isDone);
        Assert.True(completed);
        Assert.Equal(1f, op.progress);
        Assert.Equal("Big", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("Loaded"));
        Assert.Null(GameObject.Find("Small"));
    }

    /// <summary>A scene's warm-up runs on another thread while the running scene keeps stepping; the load
    /// waits for it, then builds; it runs once however often the scene is loaded. A warm-up that fails is
    /// logged and the scene loads all the same; one that takes longer than the wait allows is left behind.</summary>
    [Fact]
    public void A_background_load_waits_for_the_scenes_warm_up_on_another_thread()
    {
        using var log = Log.StartCapture();
        Log.toConsole = false;
        using var rt = new Runtime();
        int mainThread = Environment.CurrentManagedThreadId, warmThread = -1, warmUps = 0;
        using var release = new ManualResetEventSlim(false);
        SceneManager.Register("Big", () => new GameObject("Loaded"));
        SceneManager.RegisterWarmUp("Big", () => { warmThread = Environment.CurrentManagedThreadId; Interlocked.Increment(ref warmUps); release.Wait(); });
        SceneManager.Register("Broken", () => new GameObject("Still loaded"));
        SceneManager.RegisterWarmUp("Broken", () => throw new InvalidOperationException("no cache today"));
        SceneManager.Register("Small", () => new GameObject("Small"));
        SceneManager.Register("Slow", () => new GameObject("Slow"));
        using var never = new ManualResetEventSlim(false);
        SceneManager.RegisterWarmUp("Slow", () => never.Wait());
        SceneManager.warmUpWait = 60f;

        Assert.False(SceneManager.waitingForWarmUp);
        var op = SceneManager.LoadSceneAsync("Big");
        for (int i = 0; i < 10; i++) rt.Step(0.016f);
        Assert.False(op.isDone);                               // the old scene keeps running meanwhile
        Assert.NotEqual("Big", SceneManager.GetActiveScene().name);
        Assert.True(SceneManager.waitingForWarmUp, "the frames say they only wait");
        release.Set();
        var giveUp = DateTime.UtcNow.AddSeconds(10);
        while (!op.isDone && DateTime.UtcNow < giveUp) { rt.Step(0.016f); Thread.Sleep(1); }
        Assert.True(op.isDone);
        Assert.False(SceneManager.waitingForWarmUp);
        Assert.Equal("Big", SceneManager.GetActiveScene().name);
        Assert.NotEqual(mainThread, warmThread);

        SceneManager.LoadScene("Small");
        rt.Step(0.016f);
        var again = SceneManager.LoadSceneAsync("Big");
        for (int i = 0; i < 100 && !again.isDone; i++) { rt.Step(0.016f); Thread.Sleep(1); }
        Assert.True(again.isDone);
        Assert.Equal(1, warmUps);

        var broken = SceneManager.LoadSceneAsync("Broken");
        giveUp = DateTime.UtcNow.AddSeconds(10);
        while (!broken.isDone && DateTime.UtcNow < giveUp) { rt.Step(0.016f); Thread.Sleep(1); }
        Assert.Equal("Broken", SceneManager.GetActiveScene().name);
        Assert.Contains(log.Entries, e => e.line.Contains("Warming up scene 'Broken'") && e.line.Contains("no cache today"));

        SceneManager.warmUpWait = 0.5f;
        var slow = SceneManager.LoadSceneAsync("Slow");
        float waited = 0f;
        while (!slow.isDone && waited < 5f) { rt.Step(0.05f); waited += 0.05f; }
        Assert.True(slow.isDone, "the load goes on without the warm-up");
        Assert.InRange(waited, 0.5f, 0.7f);
        never.Set();
    }

    /// <summary>A warm-up asked to follow another starts when that one has ended, however it ended, and runs
    /// once: the later background load of its scene waits for that same run. A scene without a warm-up of its
    /// own, or one already under way, is not started.</summary>
    [Fact]
    public void A_warm_up_asked_to_follow_another_starts_when_that_one_ends()
    {
        using var log = Log.StartCapture();
        Log.toConsole = false;
        using var rt = new Runtime();
        using var releaseFirst = new ManualResetEventSlim(false);
        using var secondRan = new ManualResetEventSlim(false);
        using var thirdRan = new ManualResetEventSlim(false);
        int seconds = 0;
        bool firstDoneWhenSecondRan = false;
        var firstDone = false;
        SceneManager.Register("First", () => new GameObject("First"));
        SceneManager.RegisterWarmUp("First", () => { releaseFirst.Wait(); Volatile.Write(ref firstDone, true); });
        SceneManager.Register("Second", () => new GameObject("Second"));
        SceneManager.RegisterWarmUp("Second", () => { firstDoneWhenSecondRan = Volatile.Read(ref firstDone); Interlocked.Increment(ref seconds); secondRan.Set(); });
        SceneManager.Register("Plain", () => new GameObject("Plain"));
        SceneManager.Register("Broken", () => new GameObject("Broken"));
        SceneManager.RegisterWarmUp("Broken", () => throw new InvalidOperationException("no cache today"));
        SceneManager.Register("Third", () => new GameObject("Third"));
        SceneManager.RegisterWarmUp("Third", () => thirdRan.Set());
        SceneManager.warmUpWait = 60f;

        Assert.True(SceneManager.WarmUpAfter("Second", "First"));
        Assert.False(SceneManager.WarmUpAfter("Second", "First"));   // under way (waiting): not again
        Assert.False(SceneManager.WarmUpAfter("Plain", "First"));
        Assert.False(secondRan.IsSet);
        releaseFirst.Set();
        Assert.True(secondRan.Wait(TimeSpan.FromSeconds(10)), "the second runs once the first has ended");
        Assert.True(firstDoneWhenSecondRan);

        var op = SceneManager.LoadSceneAsync("Second");
        var giveUp = DateTime.UtcNow.AddSeconds(10);
        while (!op.isDone && DateTime.UtcNow < giveUp) { rt.Step(0.016f); Thread.Sleep(1); }
        Assert.Equal("Second", SceneManager.GetActiveScene().name);
        Assert.Equal(1, seconds);

        Assert.True(SceneManager.WarmUpAfter("Third", "Broken"));
        Assert.True(thirdRan.Wait(TimeSpan.FromSeconds(10)), "a failed first one does not hold the next back");
    }

    /// <summary>A host starts a warm-up before the scene is asked for: it runs at once, on another thread,
    /// once; the later background load waits for the same run instead of starting a second one.</summary>
    [Fact]
    public void A_warm_up_started_early_is_the_one_the_load_waits_for()
    {
        using var rt = new Runtime();
        int warmUps = 0;
        using var started = new ManualResetEventSlim(false);
        using var release = new ManualResetEventSlim(false);
        SceneManager.Register("Menu", () => new GameObject("Menu"));
        SceneManager.RegisterWarmUp("Menu", () => { Interlocked.Increment(ref warmUps); started.Set(); release.Wait(); });
        SceneManager.Register("Plain", () => new GameObject("Plain"));
        SceneManager.warmUpWait = 60f;

        Assert.False(SceneManager.WarmUp("Plain"));
        Assert.False(SceneManager.WarmUp("Nowhere"));
        Assert.True(SceneManager.WarmUp("Menu"));
        Assert.True(started.Wait(TimeSpan.FromSeconds(10)), "the warm-up runs before any load asks for it");
        Assert.True(SceneManager.WarmUp("Menu"));              // already under way: not started again

        var op = SceneManager.LoadSceneAsync("Menu");
        for (int i = 0; i < 10; i++) rt.Step(0.016f);
        Assert.False(op.isDone);                               // waits for the run already going
        release.Set();
        var giveUp = DateTime.UtcNow.AddSeconds(10);
        while (!op.isDone && DateTime.UtcNow < giveUp) { rt.Step(0.016f); Thread.Sleep(1); }
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
        Assert.Equal(1, warmUps);
    }

    private sealed class AsyncWaiter : Behaviour
    {
        public bool resumed;
        public IEnumerator Run(AsyncOperation op) { yield return op; resumed = true; }
    }

    [Fact]
    public void A_sequence_can_wait_for_a_background_load()
    {
        using var rt = new Runtime();
        SceneManager.Register("Next", () => { });
        var w = new GameObject("W").AddComponent<AsyncWaiter>();
        EngineObject.DontDestroyOnLoad(w);
        w.StartCoroutine(w.Run(SceneManager.LoadSceneAsync("Next")));
        rt.Run(0.2f);
        Assert.True(w.resumed);
    }
}
