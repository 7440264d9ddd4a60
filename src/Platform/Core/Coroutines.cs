using System.Collections;

namespace GrimGuess.Platform;

/// <summary>Handle of a running timed sequence.</summary>
public sealed class Coroutine
{
    internal Behaviour owner;
    internal readonly List<IEnumerator> stack = new(2);
    internal IEnumerator root;
    internal bool done;
    internal WaitKind wait;
    internal double resumeAt;
    internal int resumeFrame;
    internal object? waitObject;

    internal Coroutine(Behaviour owner, IEnumerator root) { this.owner = owner; this.root = root; stack.Add(root); }

    /// <summary>True once the sequence has ended or been stopped.</summary>
    public bool isDone => done;
}

internal enum WaitKind { None, NextFrame, Scaled, Realtime, Until, While, Coroutine, Operation, Custom }

/// <summary>Waits for seconds of scaled game time. One instance may be yielded any number of times.</summary>
public class WaitForSeconds
{
    public float seconds;
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
}

/// <summary>Waits for seconds of real time, unaffected by the time scale.</summary>
public class WaitForSecondsRealtime
{
    public float seconds;
    public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; }
}

/// <summary>Waits until the condition is true (checked once per frame).</summary>
public sealed class WaitUntil
{
    internal readonly Func<bool> predicate;
    public WaitUntil(Func<bool> predicate) { this.predicate = predicate; }
}

/// <summary>Waits while the condition is true (checked once per frame).</summary>
public sealed class WaitWhile
{
    internal readonly Func<bool> predicate;
    public WaitWhile(Func<bool> predicate) { this.predicate = predicate; }
}

/// <summary>A wait of its own making: the sequence resumes once <see cref="keepWaiting"/> is false.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool keepWaiting { get; }
}

/// <summary>
/// Runs timed sequences. A sequence runs at once to its first yield; afterwards it resumes in the
/// sequence phase of the frame in which its wait is over. Yielding another IEnumerator runs it nested
/// (the outer one continues when it ends); yielding a <see cref="Coroutine"/> waits for it.
/// Sequences stop when their object is deactivated or destroyed.
/// </summary>
internal sealed class CoroutineScheduler
{
    private readonly Runtime rt;
    private readonly List<Coroutine> running = new();

    public CoroutineScheduler(Runtime rt) { this.rt = rt; }

    public int runningCount => running.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (owner.owner == null || !owner.owner.activeInHierarchy)
        {
            Log.Error($"Coroutine couldn't be started because '{owner.owner?.name}' is inactive ({owner.GetType().Name}).");
            co.done = true;
            return co;
        }
        Advance(co);
        if (!co.done) running.Add(co);
        return co;
    }

    public void Stop(Coroutine co) => co.done = true;

    public void Stop(Behaviour owner, IEnumerator routine)
    {
        foreach (var co in running) if (co.owner == owner && ReferenceEquals(co.root, routine)) co.done = true;
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < running.Count; i++) if (ReferenceEquals(running[i].owner, owner)) running[i].done = true;
    }

    public void Tick()
    {
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var co = running[i];
            if (co.done || !Ready(co)) continue;
            Advance(co);
        }
        running.RemoveAll(static c => c.done);
    }

    private bool Ready(Coroutine co)
    {
        var t = rt.time;
        switch (co.wait)
        {
            case WaitKind.NextFrame: return t.frameCount >= co.resumeFrame;
            case WaitKind.Scaled: return t.time + 1e-9 >= co.resumeAt;
            case WaitKind.Realtime: return t.unscaledTime + 1e-9 >= co.resumeAt;
            case WaitKind.Until: return ((WaitUntil)co.waitObject!).predicate();
            case WaitKind.While: return !((WaitWhile)co.waitObject!).predicate();
            case WaitKind.Coroutine: return ((Coroutine)co.waitObject!).done;
            case WaitKind.Operation: return ((AsyncOperation)co.waitObject!).isDone;
            case WaitKind.Custom: return !((CustomYieldInstruction)co.waitObject!).keepWaiting;
            default: return true;
        }
    }

    private void Advance(Coroutine co)
    {
        while (!co.done)
        {
            var top = co.stack[^1];
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                FrameFaults.Report(e, $"Coroutine of {co.owner.GetType().Name} on '{co.owner.owner?.name}'");
                co.done = true;
                return;
            }
            if (co.done) return;   // stopped from inside its own step
            if (!moved)
            {
                co.stack.RemoveAt(co.stack.Count - 1);
                if (co.stack.Count == 0) { co.done = true; return; }
                continue;   // the outer sequence goes on at once
            }
            var y = top.Current;
            co.waitObject = y;
            var t = rt.time;
            switch (y)
            {
                case null:
                    co.wait = WaitKind.NextFrame; co.resumeFrame = t.frameCount + 1; return;
                case WaitForSeconds w:
                    co.wait = WaitKind.Scaled; co.resumeAt = t.time + w.seconds; return;
                case WaitForSecondsRealtime w:
                    co.wait = WaitKind.Realtime; co.resumeAt = t.unscaledTime + w.seconds; return;
                case WaitUntil:
                    co.wait = WaitKind.Until; return;
                case WaitWhile:
                    co.wait = WaitKind.While; return;
                case IEnumerator nested:
                    co.stack.Add(nested); continue;
                case Coroutine other:
                    co.wait = WaitKind.Coroutine;
                    if (other.done) continue;
                    return;
                case AsyncOperation op:
                    co.wait = WaitKind.Operation; return;
                case CustomYieldInstruction:
                    co.wait = WaitKind.Custom; return;
                default:
                    co.wait = WaitKind.NextFrame; co.resumeFrame = t.frameCount + 1; return;
            }
        }
    }
}
