using System.Collections;
using GrimGuess.Platform;

namespace GrimGuess.Platform.Tests.Core;

/// <summary>Delayed calls and timed sequences against a stepped clock.</summary>
public class TimingTests
{
    private sealed class Scheduled : Behaviour
    {
        public readonly List<(string what, float realTime)> calls = new();
        public float realTime;
        protected override void Update() => realTime += Time.unscaledDeltaTime;
        private void Record(string n) => calls.Add((n, realTime));
        public void EndAction() => Record("EndAction");
        private void ShowResult() => Record("ShowResult");    // private methods are found too
        public void SlowMotion() { Record("SlowMotion"); Time.timeScale = 0.5f; }
        public void Zero() { Record("Zero"); Invoke(nameof(Again), 0f); }
        public void Again() => Record("Again");
    }

    [Fact]
    public void Delayed_calls_stretch_in_slow_motion()
    {
        // Slow motion from 2 s: a call due 4 s after the start arrives 6 real seconds in
        // (2 s at full speed, then 2 scaled seconds at half speed), one due at 7 arrives at 12.
        using var rt = new Runtime();
        var s = new GameObject("Level").AddComponent<Scheduled>();
        rt.Step(1 / 60f);
        s.realTime = 0f;
        s.Invoke("EndAction", 4f);
        s.Invoke("ShowResult", 7f);
        s.Invoke("SlowMotion", 2f);
        rt.Run(14f);
        Assert.Equal(new[] { "SlowMotion", "EndAction", "ShowResult" }, s.calls.Select(c => c.what));
        Assert.InRange(s.calls[0].realTime, 2f - 0.02f, 2f + 0.02f);
        Assert.InRange(s.calls[1].realTime, 6f - 0.02f, 6f + 0.04f);
        Assert.InRange(s.calls[2].realTime, 12f - 0.02f, 12f + 0.04f);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(144f)]
    public void Calls_due_in_the_same_frame_run_in_due_order_then_in_the_order_made(float fps)
    {
        using var rt = new Runtime();
        var s = new GameObject("L").AddComponent<Scheduled>();
        rt.Step(1 / fps);
        s.Invoke("ShowResult", 0.011f);
        s.Invoke("EndAction", 0.01f);
        s.Invoke("SlowMotion", 0.01f);
        rt.Run(0.1f, fps);
        Assert.Equal(new[] { "EndAction", "SlowMotion", "ShowResult" }, s.calls.Select(c => c.what));
    }

    [Fact]
    public void A_zero_delay_call_is_still_delayed_and_one_made_inside_a_call_waits_a_frame()
    {
        using var rt = new Runtime();
        var s = new GameObject("L").AddComponent<Scheduled>();
        rt.Step(1 / 60f);
        s.Invoke("Zero", 0f);
        Assert.Empty(s.calls);            // not performed inside Invoke
        rt.Step(1 / 60f);
        Assert.Equal(new[] { "Zero" }, s.calls.Select(c => c.what));
        rt.Step(1 / 60f);
        Assert.Equal(new[] { "Zero", "Again" }, s.calls.Select(c => c.what));
    }

    [Fact]
    public void An_unknown_method_name_is_logged_at_the_call_with_type_and_name()
    {
        using var rt = new Runtime();
        using var cap = Log.StartCapture();
        var s = new GameObject("L").AddComponent<Scheduled>();
        s.Invoke("ShowResutl", 1f);
        Assert.True(cap.Contains("Scheduled has no parameterless method named 'ShowResutl'"));
        Assert.False(s.IsInvoking("ShowResutl"));
    }

    [Fact]
    public void Cancel_and_deactivation_stop_pending_calls()
    {
        using var rt = new Runtime();
        var s = new GameObject("L").AddComponent<Scheduled>();
        s.Invoke("EndAction", 1f);
        s.Invoke("ShowResult", 1f);
        Assert.True(s.IsInvoking("EndAction"));
        s.CancelInvoke("EndAction");
        Assert.False(s.IsInvoking("EndAction"));
        Assert.True(s.IsInvoking());
        s.gameObject.SetActive(false);
        Assert.False(s.IsInvoking());
        s.gameObject.SetActive(true);
        rt.Run(2f);
        Assert.Empty(s.calls);
    }

    private sealed class Seq : Behaviour
    {
        public readonly List<string> log = new();
        public float real;
        public bool flag;
        private readonly WaitForSeconds shared = new(0.1f);
        protected override void Update() => real += Time.unscaledDeltaTime;
        private void Mark(string s) => log.Add($"{s}@{real:0.00}");

        public IEnumerator Intro()
        {
            Mark("begin");
            yield return new WaitForSeconds(3f);
            Mark("blue");
            yield return new WaitForSeconds(2f);
            Mark("red");
            yield return new WaitForSeconds(2f);
            Mark("buttons");
        }

        public IEnumerator Steps()
        {
            for (int i = 0; i < 4; i++) yield return shared;   // one wait object reused
            Mark("four pauses");
        }

        public IEnumerator Outer()
        {
            yield return Inner();
            Mark("outer after inner");
            yield return new WaitUntil(() => flag);
            Mark("flag");
            yield return new WaitForSecondsRealtime(1f);
            Mark("real second");
        }

        private IEnumerator Inner()
        {
            yield return new WaitForSeconds(0.5f);
            Mark("inner");
        }
    }

    [Fact]
    public void A_sequence_waits_scaled_seconds()
    {
        using var rt = new Runtime();
        var s = new GameObject("L").AddComponent<Seq>();
        rt.Step(1 / 60f);
        s.real = 0;
        s.StartCoroutine(s.Intro());
        rt.Run(8f);
        Assert.Equal(new[] { "begin@0.00", "blue@3.00", "red@5.00", "buttons@7.00" }, s.log);
    }

    [Fact]
    public void A_reused_wait_object_waits_each_time()
    {
        using var rt = new Runtime();
        var s = new GameObject("L").AddComponent<Seq>();
        rt.Step(1 / 60f);
        s.real = 0;
        s.StartCoroutine(s.Steps());
        rt.Run(1f);
        Assert.Equal(new[] { "four pauses@0.40" }, s.log);
    }

    [Fact]
    public void Nested_sequences_conditions_and_real_time_waits()
    {
        using var rt = new Runtime();
        var s = new GameObject("L").AddComponent<Seq>();
        rt.Step(1 / 60f);
        s.real = 0;
        s.StartCoroutine(s.Outer());
        rt.Run(1f);
        Time.timeScale = 0f;       // real-time waits ignore the scale; the flag is set while frozen
        s.flag = true;
        rt.Run(2f);
        var expected = new[] { ("inner", 0.5f), ("outer after inner", 0.5f), ("flag", 1.017f), ("real second", 2.017f) };
        Assert.Equal(expected.Length, s.log.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            var parts = s.log[i].Split('@');
            Assert.Equal(expected[i].Item1, parts[0]);
            Assert.InRange(float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), expected[i].Item2 - 0.03f, expected[i].Item2 + 0.03f);
        }
    }

    [Fact]
    public void Deactivating_or_stopping_ends_a_sequence()
    {
        using var rt = new Runtime();
        var a = new GameObject("A").AddComponent<Seq>();
        var b = new GameObject("B").AddComponent<Seq>();
        rt.Step(1 / 60f);
        a.StartCoroutine(a.Intro());
        var co = b.StartCoroutine(b.Intro());
        rt.Run(1f);
        a.gameObject.SetActive(false);
        b.StopCoroutine(co);
        a.gameObject.SetActive(true);
        rt.Run(8f);
        Assert.Single(a.log);
        Assert.Single(b.log);
        Assert.True(co.isDone);
    }

    [Fact]
    public void Slow_motion_makes_fixed_steps_rarer_never_longer()
    {
        using var rt = new Runtime();
        var c = new GameObject("F").AddComponent<FixedCounter>();
        rt.Run(1f);
        int full = c.steps;
        Time.timeScale = 0.5f;
        c.steps = 0;
        rt.Run(1f);
        Assert.InRange(full, 49, 51);
        Assert.InRange(c.steps, 24, 26);
        Assert.All(c.deltas, d => Assert.Equal(0.02f, d));
        Time.timeScale = 0f;
        c.steps = 0;
        rt.Run(1f);
        Assert.Equal(0, c.steps);
    }

    private sealed class FixedCounter : Behaviour
    {
        public int steps;
        public readonly HashSet<float> deltas = new();
        protected override void FixedUpdate() { steps++; deltas.Add(Time.deltaTime); }
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_main_thread_next_frame()
    {
        using var rt = new Runtime();
        int mainId = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        var dispatcher = rt.mainThread;
        var worker = new Thread(() => dispatcher.Post(() => ranOn = Environment.CurrentManagedThreadId));
        worker.Start();
        worker.Join();
        Assert.Equal(-1, ranOn);
        rt.Step(1 / 60f);
        Assert.Equal(mainId, ranOn);
    }

    [Fact]
    public void The_shared_generator_is_seedable_and_keeps_its_ranges()
    {
        List<float> Draw()
        {
            using var rt = new Runtime(seed: 42);
            var l = new List<float>();
            for (int i = 0; i < 50; i++) l.Add(Rand.Range(0.2f, 0.8f));
            return l;
        }
        Assert.Equal(Draw(), Draw());
        using var r2 = new Runtime(seed: 7);
        var ints = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = Rand.Range(-50, 50);
            Assert.InRange(v, -50, 49);
            ints.Add(v);
            Assert.InRange(Rand.Range(0.2f, 0.8f), 0.2f, 0.8f);
        }
        Assert.Equal(100, ints.Count);
        Assert.Equal(3, Rand.Range(3, 3));
    }
}
