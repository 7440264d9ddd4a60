using System.Reflection;

namespace GrimGuess.Platform.UI;

/// <summary>What a persistent call passes to its method.</summary>
public enum PersistentArgument { None, Int, Float, Bool, String, Dynamic }

/// <summary>
/// A call stored with an event: a target object, a method name and an optional fixed argument (or the
/// event's own value for <see cref="PersistentArgument.Dynamic"/>). Plain data, so a copy made by
/// Instantiate points at the copy's component when the target is inside the copied hierarchy. The
/// method is looked up once (per target) through <see cref="MethodCache"/>.
/// </summary>
[Serializable]
public sealed class PersistentCall
{
    public EngineObject? target;
    public string methodName = "";
    public PersistentArgument argument;
    public int intArgument;
    public float floatArgument;
    public bool boolArgument;
    public string? stringArgument;

    // The bound delegate and the target it was made for: a memberwise copy keeps both, and the
    // mismatch with the remapped target tells the copy to bind again.
    [NonSerialized] private Delegate? bound;
    [NonSerialized] private object? boundFor;

    internal static Type? ArgumentType(PersistentArgument a, Type? dynamicType) => a switch
    {
        PersistentArgument.None => null,
        PersistentArgument.Int => typeof(int),
        PersistentArgument.Float => typeof(float),
        PersistentArgument.Bool => typeof(bool),
        PersistentArgument.String => typeof(string),
        _ => dynamicType,
    };

    /// <summary>The method the call names, or null (with the reason).</summary>
    internal static MethodInfo? Find(Type targetType, string name, Type? argType, out string? problem)
    {
        var m = argType == null ? MethodCache.Parameterless(targetType, name) : MethodCache.WithArgument(targetType, name, argType);
        problem = null;
        if (m == null)
            problem = argType == null
                ? $"{targetType.Name} has no parameterless method named '{name}'"
                : $"{targetType.Name} has no method '{name}' taking one {argType.Name}";
        else if (m.ReturnType != typeof(void))
        {
            problem = $"{targetType.Name}.{name} must return void to be called from a UI event";
            m = null;
        }
        return m;
    }

    internal Delegate? Bind(Type? dynamicType)
    {
        var t = target;
        if (t is null || t.isDestroyed) return null;
        if (ReferenceEquals(boundFor, t)) return bound;
        boundFor = t;
        bound = null;
        var argType = ArgumentType(argument, dynamicType);
        var m = Find(t.GetType(), methodName, argType, out var problem);
        if (m == null)
        {
            Log.Error($"UI event: {problem} (on '{t.name}'); the call is skipped.");
            return null;
        }
        var delegateType = argType == null ? typeof(Action) : typeof(Action<>).MakeGenericType(argType);
        bound = m.CreateDelegate(delegateType, t);
        return bound;
    }
}

/// <summary>Persistent calls shared by both event kinds.</summary>
[Serializable]
public abstract class UIEventBase : ICopiedAsData
{
    private List<PersistentCall> persistentCalls = new();

    public int GetPersistentEventCount() => persistentCalls.Count;
    public string GetPersistentMethodName(int index) => persistentCalls[index].methodName;
    public EngineObject? GetPersistentTarget(int index) => persistentCalls[index].target;
    public PersistentCall GetPersistentCall(int index) => persistentCalls[index];
    public void RemoveAllPersistent() => persistentCalls.Clear();

    /// <summary>The event's own value type (for dynamic calls), or null.</summary>
    private protected abstract Type? ValueType { get; }

    /// <summary>Stores a call of <paramref name="methodName"/>() on <paramref name="target"/>.
    /// An unknown method is logged at once and nothing is stored.</summary>
    public bool AddPersistent(EngineObject target, string methodName) => Add(target, methodName, new PersistentCall { argument = PersistentArgument.None });

    /// <summary>Stores a call of <paramref name="methodName"/>(<paramref name="argument"/>), e.g.
    /// <c>button.onClick.AddPersistent(ui, "OnPickDieFirst", 1)</c>.</summary>
    public bool AddPersistent(EngineObject target, string methodName, int argument) => Add(target, methodName, new PersistentCall { argument = PersistentArgument.Int, intArgument = argument });
    public bool AddPersistent(EngineObject target, string methodName, float argument) => Add(target, methodName, new PersistentCall { argument = PersistentArgument.Float, floatArgument = argument });
    public bool AddPersistent(EngineObject target, string methodName, bool argument) => Add(target, methodName, new PersistentCall { argument = PersistentArgument.Bool, boolArgument = argument });
    public bool AddPersistent(EngineObject target, string methodName, string argument) => Add(target, methodName, new PersistentCall { argument = PersistentArgument.String, stringArgument = argument });

    private protected bool Add(EngineObject target, string methodName, PersistentCall call)
    {
        ArgumentNullException.ThrowIfNull(target);
        var argType = PersistentCall.ArgumentType(call.argument, ValueType);
        if (PersistentCall.Find(target.GetType(), methodName, argType, out var problem) == null)
        {
            Log.Error($"UI event: cannot bind: {problem} (on '{target.name}').");
            return false;
        }
        call.target = target;
        call.methodName = methodName;
        persistentCalls.Add(call);
        return true;
    }

    private protected void InvokePersistent<T>(T value, bool hasValue)
    {
        var calls = persistentCalls;
        for (int i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            var d = c.Bind(ValueType);
            if (d == null) continue;
            try
            {
                switch (c.argument)
                {
                    case PersistentArgument.None: ((Action)d)(); break;
                    case PersistentArgument.Int: ((Action<int>)d)(c.intArgument); break;
                    case PersistentArgument.Float: ((Action<float>)d)(c.floatArgument); break;
                    case PersistentArgument.Bool: ((Action<bool>)d)(c.boolArgument); break;
                    case PersistentArgument.String: ((Action<string?>)d)(c.stringArgument); break;
                    case PersistentArgument.Dynamic: if (hasValue) ((Action<T>)d)(value); break;
                }
            }
            catch (Exception e)
            {
                FrameFaults.Report(e, $"UI event call {c.target?.GetType().Name}.{c.methodName} on '{c.target?.name}'");
            }
        }
    }
}

/// <summary>
/// A UI event without a value (a button's click): persistent calls (copied by Instantiate), then
/// runtime listeners (not copied), in the order they were added. A listener that throws is logged and
/// the others still run; listeners added or removed during a call take effect from the next call.
/// </summary>
[Serializable]
public class UIEvent : UIEventBase
{
    [NonSerialized] private ListenerList<Action>? listeners;

    private protected override Type? ValueType => null;

    private ListenerList<Action> L => ListenerList<Action>.Own(ref listeners, this);

    public void AddListener(Action call) => L.Add(call);
    public void RemoveListener(Action call) => L.Remove(call);
    public void RemoveAllListeners() => L.Clear();
    public int listenerCount => L.count;

    public void Invoke()
    {
        InvokePersistent(0, hasValue: false);
        var snap = L.Snapshot(out int n);
        for (int i = 0; i < n; i++)
        {
            try { snap[i](); }
            catch (Exception e) { FrameFaults.Report(e, "UI event listener"); }
        }
    }
}

/// <summary>A UI event carrying a value (a toggle's state, a slider's value, a chosen option).</summary>
[Serializable]
public class UIEvent<T> : UIEventBase
{
    [NonSerialized] private ListenerList<Action<T>>? listeners;

    private protected override Type? ValueType => typeof(T);

    private ListenerList<Action<T>> L => ListenerList<Action<T>>.Own(ref listeners, this);

    /// <summary>Stores a call of <paramref name="methodName"/>(T) that receives the event's value.</summary>
    public bool AddPersistentDynamic(EngineObject target, string methodName) => Add(target, methodName, new PersistentCall { argument = PersistentArgument.Dynamic });

    public void AddListener(Action<T> call) => L.Add(call);
    public void RemoveListener(Action<T> call) => L.Remove(call);
    public void RemoveAllListeners() => L.Clear();
    public int listenerCount => L.count;

    public void Invoke(T value)
    {
        InvokePersistent(value, hasValue: true);
        var snap = L.Snapshot(out int n);
        for (int i = 0; i < n; i++)
        {
            try { snap[i](value); }
            catch (Exception e) { FrameFaults.Report(e, "UI event listener"); }
        }
    }
}

/// <summary>Runtime listeners with a reusable snapshot, so that calling allocates nothing unless the
/// list changed. Owned by one event: a memberwise copy of the event gets a list of its own.</summary>
internal sealed class ListenerList<TDelegate> where TDelegate : Delegate
{
    private readonly List<TDelegate> items = new();
    private TDelegate[] snapshot = Array.Empty<TDelegate>();
    private bool dirty;
    private object? owner;

    public int count => items.Count;

    public static ListenerList<TDelegate> Own(ref ListenerList<TDelegate>? field, object owner)
    {
        var l = field;
        if (l == null || !ReferenceEquals(l.owner, owner)) field = l = new ListenerList<TDelegate> { owner = owner };
        return l;
    }

    public void Add(TDelegate d) { items.Add(d); dirty = true; }
    public void Remove(TDelegate d)
    {
        int i = items.LastIndexOf(d);
        if (i < 0) { for (i = items.Count - 1; i >= 0; i--) if (Equals(items[i], d)) break; }
        if (i >= 0) { items.RemoveAt(i); dirty = true; }
    }
    public void Clear() { if (items.Count == 0) return; items.Clear(); dirty = true; }

    public TDelegate[] Snapshot(out int n)
    {
        if (dirty) { snapshot = items.ToArray(); dirty = false; }
        n = snapshot.Length;
        return snapshot;
    }
}
