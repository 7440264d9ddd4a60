namespace GrimGuess.Platform.Animation;

public enum AnimatorControllerParameterType { Float, Int, Bool, Trigger }

/// <summary>A named parameter of a controller and its starting value.</summary>
public sealed class AnimatorControllerParameter
{
    public string name { get; }
    public AnimatorControllerParameterType type { get; }
    public float defaultFloat { get; }
    public int defaultInt { get; }
    public bool defaultBool { get; }
    /// <summary>Slot of the value in an animator (floats, ints and bools/triggers each count from 0).</summary>
    internal readonly int slot;

    internal AnimatorControllerParameter(string name, AnimatorControllerParameterType type, int slot, float f, int i, bool b)
    {
        this.name = name; this.type = type; this.slot = slot;
        defaultFloat = f; defaultInt = i; defaultBool = b;
    }
}

public enum AnimatorConditionMode
{
    /// <summary>A trigger is set, or a bool is true.</summary>
    If,
    /// <summary>A bool is false.</summary>
    IfNot,
    /// <summary>An int or float is greater than the threshold.</summary>
    Greater,
    /// <summary>An int or float is less than the threshold.</summary>
    Less,
    /// <summary>An int equals the threshold.</summary>
    Equals,
    /// <summary>An int differs from the threshold.</summary>
    NotEqual,
}

/// <summary>One test a transition makes on a parameter.</summary>
public readonly struct AnimatorCondition
{
    public readonly AnimatorConditionMode mode;
    public readonly AnimatorControllerParameter parameter;
    public readonly float threshold;
    internal AnimatorCondition(AnimatorConditionMode mode, AnimatorControllerParameter parameter, float threshold)
    {
        this.mode = mode; this.parameter = parameter; this.threshold = threshold;
    }
    public override string ToString() => $"{parameter.name} {mode} {threshold}";
}

/// <summary>
/// A way from a state (or from any state) to a destination. Taken when all conditions hold and, with an
/// exit time, once the source state has played to that normalized time. Taking it clears the triggers
/// it tests and cross-fades over <see cref="duration"/> seconds. Conditions are added fluently:
///
///     controller.AddAnyStateTransition(bombThrow, 0.1f).When("Action").WhenEquals("TypeWeapon", 3);
///     bombThrow.AddTransition(idle, 0.2f).AtExitTime(1f);
/// </summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorController controller;
    private readonly List<AnimatorCondition> conditionList = new();

    /// <summary>Null for a transition from any state.</summary>
    public AnimatorState? source { get; }
    public AnimatorState destination { get; }
    /// <summary>Cross-fade time in seconds of animator time (0 switches at once).</summary>
    public float duration { get; set; }
    public bool hasExitTime { get; set; }
    /// <summary>Normalized time of the source state (1 = the end of its clip) from which the transition may
    /// be taken. Below 1 on a looping state it applies in every loop, from that point to the loop's end.</summary>
    public float exitTime { get; set; }
    /// <summary>Normalized time the destination starts at.</summary>
    public float offset { get; set; }
    /// <summary>For transitions from any state: whether it may restart the state the animator is already in
    /// (or fading to). True by default; with only int/bool conditions that stay true it would restart the
    /// state every frame, so turn it off for such transitions.</summary>
    public bool canTransitionToSelf { get; set; } = true;

    public IReadOnlyList<AnimatorCondition> conditions => conditionList;

    internal AnimatorTransition(AnimatorController controller, AnimatorState? source, AnimatorState destination, float duration)
    {
        this.controller = controller;
        this.source = source;
        this.destination = destination;
        this.duration = MathF.Max(0f, duration);
    }

    /// <summary>A trigger is set or a bool is true.</summary>
    public AnimatorTransition When(string parameter) => Add(AnimatorConditionMode.If, parameter, 0f);
    /// <summary>A bool is false.</summary>
    public AnimatorTransition WhenNot(string parameter) => Add(AnimatorConditionMode.IfNot, parameter, 0f);
    public AnimatorTransition WhenEquals(string parameter, int value) => Add(AnimatorConditionMode.Equals, parameter, value);
    public AnimatorTransition WhenNotEqual(string parameter, int value) => Add(AnimatorConditionMode.NotEqual, parameter, value);
    public AnimatorTransition WhenGreater(string parameter, float value) => Add(AnimatorConditionMode.Greater, parameter, value);
    public AnimatorTransition WhenLess(string parameter, float value) => Add(AnimatorConditionMode.Less, parameter, value);

    /// <summary>Taken only from normalized time <paramref name="normalizedTime"/> of the source state on.</summary>
    public AnimatorTransition AtExitTime(float normalizedTime)
    {
        hasExitTime = true;
        exitTime = MathF.Max(0f, normalizedTime);
        return this;
    }

    public AnimatorTransition WithOffset(float normalizedTime) { offset = MathF.Max(0f, normalizedTime); return this; }

    public AnimatorTransition ToSelf(bool allowed) { canTransitionToSelf = allowed; return this; }

    /// <summary>Adds a condition; the parameter must exist and suit the test (checked here, at authoring time).</summary>
    public AnimatorTransition Add(AnimatorConditionMode mode, string parameter, float threshold)
    {
        var p = controller.FindParameter(parameter)
            ?? throw new ArgumentException($"Controller '{controller.name}': a transition to '{destination.name}' tests '{parameter}', which is not a parameter (add it first)", nameof(parameter));
        bool ok = mode switch
        {
            AnimatorConditionMode.If => p.type is AnimatorControllerParameterType.Trigger or AnimatorControllerParameterType.Bool,
            AnimatorConditionMode.IfNot => p.type == AnimatorControllerParameterType.Bool,
            AnimatorConditionMode.Greater or AnimatorConditionMode.Less => p.type is AnimatorControllerParameterType.Int or AnimatorControllerParameterType.Float,
            _ => p.type == AnimatorControllerParameterType.Int,
        };
        if (!ok) throw new ArgumentException($"Controller '{controller.name}': '{parameter}' is a {p.type} parameter; it cannot be tested with {mode}", nameof(mode));
        conditionList.Add(new AnimatorCondition(mode, p, threshold));
        return this;
    }

    public override string ToString() => $"{source?.name ?? "Any State"} -> {destination.name}";
}

/// <summary>A state of a controller: a clip played at a speed, and the ways out of it.</summary>
public sealed class AnimatorState
{
    private readonly AnimatorController controller;
    private readonly List<AnimatorTransition> transitionList = new();

    public string name { get; }
    /// <summary>The motion; a state without a clip holds the pose (its length is 0).</summary>
    public AnimationClip? clip { get; set; }
    /// <summary>Playback speed (0 or more; 1 is the clip's own pace).</summary>
    public float speed { get; set; } = 1f;
    /// <summary>Overrides the clip's own loop flag when set.</summary>
    public bool? loop { get; set; }

    public bool isLooping => loop ?? clip?.loop ?? false;
    public float length => clip?.length ?? 0f;
    public IReadOnlyList<AnimatorTransition> transitions => transitionList;

    internal AnimatorState(AnimatorController controller, string name, AnimationClip? clip)
    {
        this.controller = controller;
        this.name = name;
        this.clip = clip;
    }

    public AnimatorTransition AddTransition(AnimatorState destination, float duration)
    {
        controller.CheckOwn(destination);
        var t = new AnimatorTransition(controller, this, destination, duration);
        transitionList.Add(t);
        return t;
    }

    public override string ToString() => $"State '{name}'";
}

/// <summary>
/// A state machine asset: parameters, states with clips, and transitions between them. Built in code
/// and shared by every animator that uses it (the values of the parameters live in each animator).
/// The first state added is the default one unless <see cref="defaultState"/> is set.
/// Transitions from any state are checked before the current state's own, each list in the order added.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorControllerParameter> parameterList = new();
    private readonly Dictionary<string, AnimatorControllerParameter> parameterByName = new(StringComparer.Ordinal);
    private readonly List<AnimatorState> stateList = new();
    private readonly Dictionary<string, AnimatorState> stateByName = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> anyStateList = new();
    private AnimatorState? defaultStateField;
    internal int floatCount, intCount, boolCount;

    public string name { get; }

    /// <summary>Grows when parameters or states are added: animators re-bind then.</summary>
    internal int version { get; private set; }

    public AnimatorController(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        this.name = name;
    }

    public IReadOnlyList<AnimatorControllerParameter> parameters => parameterList;
    public IReadOnlyList<AnimatorState> states => stateList;
    public IReadOnlyList<AnimatorTransition> anyStateTransitions => anyStateList;

    public AnimatorState? defaultState
    {
        get => defaultStateField;
        set { if (value != null) CheckOwn(value); defaultStateField = value; }
    }

    // ---- parameters --------------------------------------------------------------------------------

    public AnimatorController AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorControllerParameterType.Int, 0f, defaultValue, false);
    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorControllerParameterType.Float, defaultValue, 0, false);
    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorControllerParameterType.Bool, 0f, 0, defaultValue);
    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorControllerParameterType.Trigger, 0f, 0, false);

    private AnimatorController AddParameter(string pname, AnimatorControllerParameterType type, float f, int i, bool b)
    {
        ArgumentException.ThrowIfNullOrEmpty(pname);
        if (parameterByName.ContainsKey(pname)) throw new ArgumentException($"Controller '{name}' already has a parameter '{pname}'", nameof(pname));
        int slot = type switch
        {
            AnimatorControllerParameterType.Float => floatCount++,
            AnimatorControllerParameterType.Int => intCount++,
            _ => boolCount++,
        };
        var p = new AnimatorControllerParameter(pname, type, slot, f, i, b);
        parameterList.Add(p);
        parameterByName.Add(pname, p);
        version++;
        return this;
    }

    public AnimatorControllerParameter? FindParameter(string name) => name == null ? null : parameterByName.GetValueOrDefault(name);

    // ---- states --------------------------------------------------------------------------------------

    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f, bool? loop = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (stateByName.ContainsKey(name)) throw new ArgumentException($"Controller '{this.name}' already has a state '{name}'", nameof(name));
        var s = new AnimatorState(this, name, clip) { speed = MathF.Max(0f, speed), loop = loop };
        stateList.Add(s);
        stateByName.Add(name, s);
        defaultStateField ??= s;
        version++;
        return s;
    }

    public AnimatorState? FindState(string name) => name == null ? null : stateByName.GetValueOrDefault(name);

    /// <summary>A transition that can be taken whatever state the animator is in.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState destination, float duration)
    {
        CheckOwn(destination);
        var t = new AnimatorTransition(this, null, destination, duration);
        anyStateList.Add(t);
        return t;
    }

    internal void CheckOwn(AnimatorState s)
    {
        if (!stateByName.TryGetValue(s.name, out var mine) || !ReferenceEquals(mine, s))
            throw new ArgumentException($"State '{s.name}' belongs to another controller than '{name}'");
    }

    public override string ToString() => $"AnimatorController '{name}' ({stateList.Count} states, {parameterList.Count} parameters)";
}
