using System.Runtime.InteropServices;

namespace GrimGuess.Platform;

/// <summary>One exception that got out of a frame's callback.</summary>
public readonly record struct FrameFault(Exception exception, string where, string scene, int frame);

/// <summary>Thrown out of <see cref="Runtime.Step"/> when the game cannot go on and no scene can take over;
/// the host's crash path (report, crash screen) takes it from there.</summary>
public sealed class FrameFaultException(string message, Exception? inner) : Exception(message, inner);

/// <summary>
/// What the runtime does with an exception that gets out of a callback of a frame (a component's Update or
/// Start, a delayed call, a sequence step, a tween callback, a UI handler, a contact, an animation event, a
/// scene build). Each is logged with its stack and the scene's name (the first three of a kind with the
/// stack, later ones of the same kind on one line when seen 4, 8, 16 … times, so a fault in every frame
/// cannot flood the log), the changes to the settings made since their last save are undone (every writer
/// saves after its group of writes, so those are half a group and must never reach the disk), and the frame
/// goes on.
///
/// Two kinds of fault leave a scene unable to go on: a scene that fails to build, and the same exception
/// (same place, type and message) in <see cref="RepeatFrames"/> frames in a row. Then the runtime loads the
/// <see cref="recoveryScene"/> at once, if there is one, it is not the broken scene itself and no recovery
/// happened in the last <see cref="RecoveryCooldownSeconds"/>; otherwise <see cref="Runtime.Step"/> throws
/// <see cref="FrameFaultException"/>.
/// </summary>
public sealed class FrameFaults
{
    public const int RepeatFrames = 30;
    public const float RecoveryCooldownSeconds = 5f;
    private const int LoggedWithStack = 3;

    private struct Kind { public int lastFrame, framesInARow, times; }

    private readonly Runtime rt;
    private readonly Dictionary<string, Kind> kinds = new(StringComparer.Ordinal);
    private (string reason, Exception error, string scene)? givingUp;
    private double lastRecovery = double.NegativeInfinity;

    /// <summary>The scene the game goes on in when a scene cannot (the game's main menu); none by default.</summary>
    public string? recoveryScene;

    /// <summary>Raised for every fault, after it is logged (a soak run counts them, tests watch them).</summary>
    public event Action<FrameFault>? reported;

    /// <summary>Faults so far in this run.</summary>
    public int count { get; private set; }

    internal FrameFaults(Runtime rt) { this.rt = rt; }

    /// <summary>Reports a fault to the runtime of this thread (just logs it when there is none).</summary>
    public static void Report(Exception e, string where)
    {
        var rt = Runtime.CurrentOrNull;
        if (rt == null) Log.Exception(e, where);
        else rt.faults.Add(e, where);
    }

    internal void Add(Exception e, string where)
    {
        var scene = rt.scenes.building?.name ?? rt.scenes.active.name;
        int frame = rt.time.frameCount;
        count++;

        if (kinds.Count >= 1000) kinds.Clear();   // faults that name ever new objects must not grow this for good
        ref var kind = ref CollectionsMarshal.GetValueRefOrAddDefault(kinds, $"{where}\n{e.GetType().FullName}\n{e.Message}", out bool existed);
        if (!existed || kind.lastFrame != frame)
        {
            kind.framesInARow = existed && kind.lastFrame == frame - 1 ? kind.framesInARow + 1 : 1;
            kind.lastFrame = frame;
        }
        kind.times++;
        int times = kind.times, inARow = kind.framesInARow;

        if (times <= LoggedWithStack) Log.Exception(e, $"{where} in scene '{scene}'");
        else if ((times & (times - 1)) == 0) Log.Error($"{where} in scene '{scene}': {e.GetType().Name}: {e.Message} (seen {times} times; the stack is logged above)");

        var undone = rt.settings?.DiscardUnsaved();
        if (undone is { Count: > 0 })
            Log.Warning($"Settings: undid the unsaved changes to {string.Join(", ", undone.Select(k => $"'{k}'"))} made before the error; the last complete save stands.");

        try { reported?.Invoke(new FrameFault(e, where, scene, frame)); }
        catch (Exception inner) { Log.Exception(inner, "A listener of the frame's faults"); }

        if (inARow >= RepeatFrames && givingUp == null)
            givingUp = ($"the same error came in {RepeatFrames} frames in a row ({where}: {e.GetType().Name}: {e.Message})", e, scene);
    }

    /// <summary>A scene's builder threw: the scene is only partly there.</summary>
    internal void SceneFailed(Scene scene, Exception e)
    {
        Add(e, $"Building scene '{scene.name}'");
        givingUp ??= ($"it failed to build ({e.GetType().Name}: {e.Message})", e, scene.name);
    }

    /// <summary>End of frame, after the scene load: goes on in the recovery scene, or gives up.</summary>
    internal void EndFrame()
    {
        if (givingUp is not { } g) return;
        givingUp = null;
        var target = recoveryScene;
        string? why = target == null || !rt.scenes.builders.ContainsKey(target) ? "there is no scene to go on in"
            : g.scene == target ? $"the scene '{target}' is the one that failed"
            : rt.time.unscaledTime - lastRecovery < RecoveryCooldownSeconds ? $"the scene '{target}' was loaded {rt.time.unscaledTime - lastRecovery:0.#} s ago and did not help"
            : null;
        if (why != null)
        {
            Log.Error($"The scene '{g.scene}' cannot go on: {g.reason}; {why}. Giving up.");
            throw new FrameFaultException($"The scene '{g.scene}' cannot go on: {g.reason}; {why}.", g.error);
        }

        Log.Error($"The scene '{g.scene}' cannot go on: {g.reason}. Going on in '{target}'.");
        lastRecovery = rt.time.unscaledTime;
        kinds.Clear();
        rt.time.timeScale = 1f;
        // At once, so that the broken scene is never drawn; a failure of this build is handled right here.
        rt.scenes.RequestLoad(target!, null);
        rt.scenes.CommitLoad();
        EndFrame();
    }
}
