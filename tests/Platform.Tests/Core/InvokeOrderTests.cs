namespace GrimGuess.Platform.Tests.Core;

/// <summary>
/// Many delayed calls at once, against a plain model of the rules: each frame the calls that have come due
/// run in due order (ties in the order they were made), a call made while calls run waits for the next
/// frame even when it is due at once, a repeating call comes back after its period, and a cancelled call
/// never runs. Steps are whole 1/64 s; delays are too, or carry a small jitter of their own so that no two
/// calls share a due time, and some reach well past the next few seconds.
/// </summary>
public class InvokeOrderTests
{
    private const float Dt = 1f / 64f;

    /// <summary>What a call does, decided by the caller's own generator (the model keeps a twin of it).</summary>
    private static (int target, bool now, bool cancel, int cancelTarget) Plan(Random r, int callers)
        => (r.Next(callers), r.Next(3) == 0, r.Next(4) == 0, r.Next(callers));

    private sealed class Caller : Behaviour
    {
        public int id;
        public List<(int who, string what, int frame)> log = null!;
        public Random random = null!;
        public Caller[] all = null!;
        public void Ping() => log.Add((id, nameof(Ping), Time.frameCount));
        public void Tick() => log.Add((id, nameof(Tick), Time.frameCount));
        public void Pong()
        {
            log.Add((id, nameof(Pong), Time.frameCount));
            var (target, now, cancel, cancelTarget) = Plan(random, all.Length);
            all[target].Invoke(nameof(Ping), now ? 0f : 3 * Dt);
            if (cancel) all[cancelTarget].CancelInvoke(nameof(Ping));
        }
    }

    private sealed class Model
    {
        private readonly List<(int who, string what, double due, long seq, double repeat)> pending = new();
        private long seq;
        public double time;
        public int frame;
        public readonly List<(int who, string what, int frame)> log = new();
        public Random[] random = null!;

        public void Invoke(int who, string what, double delay, double repeat = -1) => pending.Add((who, what, time + delay, seq++, repeat));
        public void Cancel(int who, string? what) => pending.RemoveAll(p => p.who == who && (what == null || p.what == what));
        public bool IsInvoking(int who, string? what) => pending.Exists(p => p.who == who && (what == null || p.what == what));

        public void Step()
        {
            frame++;
            time += Dt;
            long limit = seq;
            while (true)
            {
                int best = -1;
                for (int i = 0; i < pending.Count; i++)
                {
                    var p = pending[i];
                    if (p.due > time || p.seq >= limit) continue;
                    if (best < 0 || p.due < pending[best].due || (p.due == pending[best].due && p.seq < pending[best].seq)) best = i;
                }
                if (best < 0) return;
                var e = pending[best];
                pending.RemoveAt(best);
                if (e.repeat > 0) pending.Add((e.who, e.what, e.due + e.repeat, seq++, e.repeat));
                log.Add((e.who, e.what, frame));
                if (e.what == "Pong")
                {
                    var (target, now, cancel, cancelTarget) = Plan(random[e.who], random.Length);
                    Invoke(target, "Ping", now ? 0 : 3 * Dt);
                    if (cancel) Cancel(cancelTarget, "Ping");
                }
            }
        }
    }

    [Theory]
    [InlineData(1, false, 120, 200)]
    [InlineData(2, false, 120, 200)]
    [InlineData(3, false, 120, 200)]
    [InlineData(4, true, 120, 200)]      // distinct due times
    [InlineData(5, true, 1500, 1600)]    // delays up to 23 s, well past the scheduler's near window
    [InlineData(6, false, 1500, 1600)]
    public void Many_calls_run_as_the_rules_say(int seed, bool jitter, int maxTicks, int frames)
    {
        const int n = 40;
        using var rt = new Runtime(seed: seed);
        var log = new List<(int who, string what, int frame)>();
        var callers = new Caller[n];
        var holder = new GameObject("Callers");
        for (int i = 0; i < n; i++) callers[i] = holder.AddComponent<Caller>();
        var model = new Model { random = new Random[n] };
        for (int i = 0; i < n; i++)
        {
            callers[i].id = i; callers[i].log = log; callers[i].all = callers;
            callers[i].random = new Random(seed * 100 + i);
            model.random[i] = new Random(seed * 100 + i);
        }
        rt.Step(Dt);
        model.frame = Time.frameCount;
        model.time = Time.time;

        var plan = new Random(seed);
        for (int i = 0; i < 400; i++)
        {
            int who = plan.Next(n);
            int kind = plan.Next(5);
            float delay = plan.Next(maxTicks) * Dt + (jitter ? plan.Next(1000) * 1e-5f : 0f);
            switch (kind)
            {
                case 0: callers[who].Invoke(nameof(Caller.Ping), delay); model.Invoke(who, "Ping", delay); break;
                case 1: callers[who].Invoke(nameof(Caller.Pong), delay); model.Invoke(who, "Pong", delay); break;
                case 2:
                    float period = (8 + plan.Next(24)) * Dt + (jitter ? plan.Next(1000) * 1e-5f : 0f);
                    callers[who].InvokeRepeating(nameof(Caller.Tick), delay, period);
                    model.Invoke(who, "Tick", delay, period);
                    break;
                case 3: callers[who].Invoke(nameof(Caller.Ping), 32 * Dt); model.Invoke(who, "Ping", 32 * Dt); break;   // ties
                default: callers[who].CancelInvoke(nameof(Caller.Tick)); model.Cancel(who, "Tick"); break;
            }
        }
        for (int f = 0; f < frames; f++)
        {
            rt.Step(Dt);
            model.Step();
            if (f % 50 == 0)
                for (int i = 0; i < n; i++)
                    foreach (var what in new[] { "Ping", "Pong", "Tick", null })
                        Assert.True(model.IsInvoking(i, what) == (what == null ? callers[i].IsInvoking() : callers[i].IsInvoking(what)),
                            $"frame {f}: caller {i} pending {what ?? "anything"}");
            if (f == frames / 2)
                for (int i = 0; i < n; i += 3) { callers[i].CancelInvoke(); model.Cancel(i, null); }
        }

        Assert.True(model.log.Count > 300, $"the model ran only {model.log.Count} calls");
        Assert.Equal(model.log, log);
    }

    private sealed class Recorder : Behaviour
    {
        public int id;
        public List<int> order = null!;
        public void Call() => order.Add(id);
    }

    /// <summary>Many calls coming due in one frame at once, with due times spread evenly, bunched in two
    /// tight clusters far apart (most calls share a few buckets of the frame's sort), or tied.</summary>
    [Theory]
    [InlineData("spread")]
    [InlineData("clusters")]
    [InlineData("ties")]
    [InlineData("mixed")]
    public void A_frame_with_many_calls_due_runs_them_in_due_then_made_order(string shape)
    {
        const int n = 600;
        using var rt = new Runtime(seed: 1);
        rt.Step(Dt);
        var order = new List<int>();
        var holder = new GameObject("Recorders");
        var r = new Random(7);
        var made = new List<(double due, int id)>();
        for (int i = 0; i < n; i++)
        {
            var c = holder.AddComponent<Recorder>();
            c.id = i; c.order = order;
            float delay = shape switch
            {
                "spread" => 0.5f + (float)r.NextDouble() * Dt,
                "clusters" => 0.5f + (r.Next(2) == 0 ? 0f : 0.9f * Dt) + r.Next(40) * 1e-7f,
                "ties" => 0.5f,
                _ => 0.5f + r.Next(8) * 0.1f * Dt,
            };
            c.Invoke(nameof(Recorder.Call), delay);
            made.Add((Time.time + (double)delay, i));
        }
        for (int f = 0; f < 40 && order.Count < n; f++) rt.Step(Dt);
        var expected = made.OrderBy(m => m.due).ThenBy(m => m.id).Select(m => m.id).ToList();
        Assert.Equal(expected, order);
    }

    /// <summary>One frame that jumps past the scheduler's near window (fast-forwarded time): calls due in it,
    /// near and far, run in due order; one due later stays pending.</summary>
    [Fact]
    public void A_long_frame_runs_every_call_it_passes_in_due_order()
    {
        using var rt = new Runtime(seed: 1);
        rt.Step(Dt);
        var order = new List<int>();
        var holder = new GameObject("Recorders");
        var delays = new[] { 15f, 5f, 30f, 12f, 0.5f };
        var callers = new Recorder[delays.Length];
        for (int i = 0; i < delays.Length; i++)
        {
            callers[i] = holder.AddComponent<Recorder>();
            callers[i].id = i; callers[i].order = order;
            callers[i].Invoke(nameof(Recorder.Call), delays[i]);
        }
        Time.timeScale = 100f;
        rt.Step(0.2f);     // 20 s of game time
        Assert.Equal(new[] { 4, 1, 3, 0 }, order);
        Assert.True(callers[2].IsInvoking(nameof(Recorder.Call)));
        rt.Step(0.11f);
        Assert.Equal(new[] { 4, 1, 3, 0, 2 }, order);
    }
}
