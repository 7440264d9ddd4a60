using System.Collections;
using System.Reflection;

namespace GrimGuess.Platform.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Scaled game time: slow motion slows it, a time scale of 0 freezes it.</summary>
    Normal,
    /// <summary>Real time (menus that animate while the game is paused).</summary>
    UnscaledTime,
}

/// <summary>Where an animator is in a state.</summary>
public readonly struct AnimatorStateInfo
{
    /// <summary>The state's name ("" when the animator has no state).</summary>
    public readonly string name;
    /// <summary>Played time over the clip's length: 1 is the end of the first pass, 2.5 half-way through
    /// the third loop. Keeps growing after the end of a clip that does not loop (its last frame holds).
    /// A state without length (no clip, or a single-key pose) reports 1.</summary>
    public readonly float normalizedTime;
    public readonly float length;
    public readonly bool loop;
    public readonly float speed;

    internal AnimatorStateInfo(string name, float normalizedTime, float length, bool loop, float speed)
    {
        this.name = name; this.normalizedTime = normalizedTime; this.length = length; this.loop = loop; this.speed = speed;
    }

    public bool IsName(string stateName) => string.Equals(name, stateName, StringComparison.Ordinal);
    public override string ToString() => $"{name} @ {normalizedTime:0.###}";
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the bones below its object. Runs in the frame's
/// animation pass (after tweens, before LateUpdate) in scaled time × <see cref="speed"/>.
///
/// Each pass: transitions are checked (from any state first, then from the current state; the first whose
/// conditions hold is taken and clears the triggers it tests), then time advances. An exit-time transition
/// is taken at the exact moment its exit time is reached, inside the frame, and the rest of the frame's time
/// plays in the next state, so a chain of timed states keeps its pace at any frame rate.
///
/// Cross-fades blend the pose from the old state to the new one linearly over the transition's duration
/// (positions and scales lerp, rotations nlerp); the old state keeps playing while it fades out. A new
/// transition during a fade freezes the blended pose of that moment and fades from it.
///
/// Events: when the playing state's time passes an event's time the event's method is called with its int
/// on every component of this object that has it (one int parameter, or else none), in component order.
/// Rules: an event fires when the time reaches it, once per pass over it; events at 0 fire on entering a
/// state, events at the clip's end when playback reaches the end; a looping clip fires its events again in
/// every loop, including several loops within one long frame (up to 100); a frame that passes several events
/// fires all of them in time order. Only the state being played or faded into fires events: a state fading
/// out is silent, so restarting a state can never fire an event twice. A state entered and left at the same
/// instant (zero-length pass-through) still fires its events at its entry time.
/// An event that calls Play, CrossFade or disables the animator stops the remaining events of that pass.
///
/// A disabled animator, or one whose object is inactive, does not advance and keeps its state; it goes on
/// where it was when enabled again. Parameters set while it is off are kept.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>A safety net against transition loops (zero-length states with exit times that lead to each other).</summary>
    private const int MaxStepsPerFrame = 32;

    public AnimatorController? controller;
    /// <summary>Multiplies the pace of everything (0 pauses; negative counts as 0).</summary>
    public float speed = 1f;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    // Parameter values, by the parameter's slot.
    [NonSerialized] private float[] floats = Array.Empty<float>();
    [NonSerialized] private int[] ints = Array.Empty<int>();
    [NonSerialized] private bool[] bools = Array.Empty<bool>();
    [NonSerialized] private AnimatorController? paramController;
    [NonSerialized] private int paramVersion = -1;

    // The state being played (or faded into) and the state fading out (or a frozen snapshot pose).
    [NonSerialized] private AnimatorState? curState;
    [NonSerialized] private double curTime;
    [NonSerialized] private bool curFresh;           // events at the entry time still to fire
    [NonSerialized] private AnimatorState? prevState;
    [NonSerialized] private double prevTime;
    [NonSerialized] private bool prevIsSnapshot;
    [NonSerialized] private bool fading;
    [NonSerialized] private double fadeElapsed, fadeDuration;
    [NonSerialized] private bool machineStarted;
    [NonSerialized] private bool poseDirty;
    [NonSerialized] private int enterSerial;         // grows on every state change: events stop when it moves

    [NonSerialized] private AnimatorPose? pose;
    [NonSerialized] private bool bindingsStale;
    [NonSerialized] internal int systemSlot = -1;

    [NonSerialized] private Dictionary<(Component, string), EventHandler?>? handlers;
    [NonSerialized] private HashSet<string>? warned;          // parameters, states, paths already warned about
    [NonSerialized] private HashSet<string>? warnedEvents;

    // ---- lifecycle ---------------------------------------------------------------------------------

    protected override void OnEnable()
    {
        Runtime.Current.GetSystem<AnimationSystem>().Add(this);
        poseDirty = true;
    }

    protected override void OnDisable() => Runtime.CurrentOrNull?.FindSystem<AnimationSystem>()?.Remove(this);

    // ---- parameters --------------------------------------------------------------------------------

    public void SetTrigger(string name) { if (Param(name, AnimatorControllerParameterType.Trigger, "SetTrigger") is { } p) bools[p.slot] = true; }
    public void ResetTrigger(string name) { if (Param(name, AnimatorControllerParameterType.Trigger, "ResetTrigger") is { } p) bools[p.slot] = false; }
    public void SetInteger(string name, int value) { if (Param(name, AnimatorControllerParameterType.Int, "SetInteger") is { } p) ints[p.slot] = value; }
    public int GetInteger(string name) => Param(name, AnimatorControllerParameterType.Int, "GetInteger") is { } p ? ints[p.slot] : 0;
    public void SetFloat(string name, float value) { if (Param(name, AnimatorControllerParameterType.Float, "SetFloat") is { } p) floats[p.slot] = value; }
    public float GetFloat(string name) => Param(name, AnimatorControllerParameterType.Float, "GetFloat") is { } p ? floats[p.slot] : 0f;
    public void SetBool(string name, bool value) { if (Param(name, AnimatorControllerParameterType.Bool, "SetBool") is { } p) bools[p.slot] = value; }
    public bool GetBool(string name) => Param(name, AnimatorControllerParameterType.Bool, "GetBool") is { } p && bools[p.slot];
    /// <summary>Whether a trigger is set and waiting for a transition to use it.</summary>
    public bool IsTriggerSet(string name) => Param(name, AnimatorControllerParameterType.Trigger, "IsTriggerSet") is { } p && bools[p.slot];
    public bool HasParameter(string name) => controller?.FindParameter(name) != null;

    /// <summary>The parameter, or null after a warning (once per name) when it is missing or of another type.</summary>
    private AnimatorControllerParameter? Param(string name, AnimatorControllerParameterType type, string call)
    {
        var ctrl = controller;
        if (ctrl == null) { WarnOnce("\0controller", $"Animator on '{ObjectName}' has no controller; {call}(\"{name}\") is ignored."); return null; }
        EnsureParameters(ctrl);
        var p = ctrl.FindParameter(name);
        if (p == null)
        {
            WarnOnce(name, $"Animator on '{ObjectName}': controller '{ctrl.name}' has no parameter named '{name}'; {call} is ignored.");
            return null;
        }
        if (p.type != type)
        {
            WarnOnce(name, $"Animator on '{ObjectName}': '{name}' in controller '{ctrl.name}' is a {p.type} parameter, not a {type}; {call} is ignored.");
            return null;
        }
        return p;
    }

    private void EnsureParameters(AnimatorController ctrl)
    {
        if (ReferenceEquals(paramController, ctrl) && paramVersion == ctrl.version) return;
        bool same = ReferenceEquals(paramController, ctrl);
        var oldF = floats; var oldI = ints; var oldB = bools;
        floats = new float[ctrl.floatCount];
        ints = new int[ctrl.intCount];
        bools = new bool[ctrl.boolCount];
        foreach (var p in ctrl.parameters)
        {
            switch (p.type)
            {
                case AnimatorControllerParameterType.Float: floats[p.slot] = same && p.slot < oldF.Length ? oldF[p.slot] : p.defaultFloat; break;
                case AnimatorControllerParameterType.Int: ints[p.slot] = same && p.slot < oldI.Length ? oldI[p.slot] : p.defaultInt; break;
                default: bools[p.slot] = same && p.slot < oldB.Length ? oldB[p.slot] : p.defaultBool; break;
            }
        }
        if (!same)
        {
            // Another controller: start over from its default state.
            machineStarted = false; fading = false; curState = null; prevState = null;
            bindingsStale = true;
        }
        paramController = ctrl;
        paramVersion = ctrl.version;
    }

    private void ResetParameters(AnimatorController ctrl)
    {
        foreach (var p in ctrl.parameters)
        {
            switch (p.type)
            {
                case AnimatorControllerParameterType.Float: floats[p.slot] = p.defaultFloat; break;
                case AnimatorControllerParameterType.Int: ints[p.slot] = p.defaultInt; break;
                default: bools[p.slot] = p.defaultBool; break;
            }
        }
    }

    // ---- playback control --------------------------------------------------------------------------

    /// <summary>Jumps to the state at once (no fade), from <paramref name="normalizedTime"/>; playing the
    /// current state restarts it. Its events at the start time fire in the next animation pass.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var s = FindStateOrWarn(stateName, "Play");
        if (s == null) return;
        machineStarted = true;
        fading = false;
        prevState = null;
        Enter(s, normalizedTime);
    }

    /// <summary>Fades from the current pose to the state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration, float normalizedTime = 0f)
    {
        var s = FindStateOrWarn(stateName, "CrossFade");
        if (s == null) return;
        if (!machineStarted || curState == null) { Play(stateName, normalizedTime); return; }
        BeginTransition(s, duration, normalizedTime);
    }

    /// <summary>Resolves the bone paths again (after the hierarchy changed: parts swapped, a replaced limb)
    /// and starts over: default state, default parameter values. Bones bound before keep their rest pose.</summary>
    public void Rebind()
    {
        bindingsStale = true;
        machineStarted = false;
        fading = false;
        curState = null;
        prevState = null;
        if (controller != null) { EnsureParameters(controller); ResetParameters(controller); }
    }

    /// <summary>The state being played, or being faded into during a transition.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo()
    {
        var s = curState;
        if (s == null) return new AnimatorStateInfo("", 0f, 0f, false, 0f);
        return new AnimatorStateInfo(s.name, (float)Normalized(s, curTime), s.length, s.isLooping, s.speed);
    }

    /// <summary>Name of the state being played or faded into (null before the first pass).</summary>
    public string? currentStateName => curState?.name;

    public bool IsInTransition() => fading;

    /// <summary>0..1 through the running cross-fade (1 when there is none).</summary>
    public float transitionProgress => fading && fadeDuration > 0 ? (float)Math.Min(1.0, fadeElapsed / fadeDuration) : 1f;

    private AnimatorState? FindStateOrWarn(string stateName, string call)
    {
        var ctrl = controller;
        if (ctrl == null) { WarnOnce("\0controller", $"Animator on '{ObjectName}' has no controller; {call}(\"{stateName}\") is ignored."); return null; }
        EnsureParameters(ctrl);
        var s = ctrl.FindState(stateName);
        if (s == null) WarnOnce("\0state " + stateName, $"Animator on '{ObjectName}': controller '{ctrl.name}' has no state named '{stateName}'; {call} is ignored.");
        return s;
    }

    // ---- the pass -----------------------------------------------------------------------------------

    /// <summary>One animation pass: advance by the frame's time and write the pose.</summary>
    internal void Tick(float scaledDelta, float unscaledDelta)
    {
        var ctrl = controller;
        if (ctrl == null) return;
        EnsureParameters(ctrl);
        EnsurePose(ctrl);
        if (!machineStarted)
        {
            machineStarted = true;
            if (ctrl.defaultState != null) Enter(ctrl.defaultState, 0f);
        }
        if (curState == null) return;

        float dt = (updateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDelta : scaledDelta) * MathF.Max(0f, speed);
        if (dt > 0f) Run(dt);
        if (!Alive(ctrl)) return;
        if (dt > 0f || poseDirty)
        {
            var p = EnsurePose(ctrl);   // an event may have changed the controller's clips
            ComputePose(p, p.output);
            p.Apply();
            poseDirty = false;
        }
    }

    private bool Alive(AnimatorController ctrl) => !destroyed && isActiveAndEnabled && ReferenceEquals(controller, ctrl);

    private AnimatorPose EnsurePose(AnimatorController ctrl)
    {
        var p = pose;
        if (p != null && !bindingsStale && ReferenceEquals(p.controller, ctrl) && p.IsCurrent() && StateClipsKnown(p, ctrl)) return p;
        var previous = p != null && ReferenceEquals(p.controller, ctrl) ? p : null;
        pose = p = new AnimatorPose(transform, ctrl, previous, MissingPath);
        bindingsStale = false;
        return p;
    }

    private static bool StateClipsKnown(AnimatorPose p, AnimatorController ctrl)
    {
        var states = ctrl.states;
        for (int i = 0; i < states.Count; i++)
        {
            var c = states[i].clip;
            if (c != null && !p.Knows(c)) return false;
        }
        return true;
    }

    private void MissingPath(AnimationClip clip, string path)
        => WarnOnce("\0path " + path, $"Animator on '{ObjectName}': clip '{clip.name}' animates '{path}', which is not found under the object; that part of the clip is ignored.");

    /// <summary>Advances <paramref name="dt"/> seconds of animator time, stopping at every exit-time
    /// moment inside it to take the transition there.</summary>
    private void Run(float dt)
    {
        var ctrl = controller!;
        if (!Settle(ctrl)) return;
        TryTransition(ctrl);
        double left = dt;
        int steps = 0;
        while (left > 0.0 && Alive(ctrl) && curState != null)
        {
            if (++steps > MaxStepsPerFrame)
            {
                WarnOnce("\0loop", $"Animator on '{ObjectName}': more than {MaxStepsPerFrame} transitions in one frame in controller '{ctrl.name}' (states that lead to each other at once?); the rest of the frame plays without transitions.");
                Advance(left);
                return;
            }
            double step = Math.Min(left, TimeToNextExit(ctrl));
            Advance(step);
            left -= step;
            if (!Settle(ctrl)) return;
            TryTransition(ctrl);
        }
    }

    /// <summary>A state just entered (by a transition, Play, or as the default) fires its events at its entry
    /// time before any transition can take it away, so entering a state always fires them. False when an
    /// event disabled the animator.</summary>
    private bool Settle(AnimatorController ctrl)
    {
        if (curFresh && curState != null && Alive(ctrl)) Advance(0.0);
        return Alive(ctrl);
    }

    private void Enter(AnimatorState s, float normalizedTime)
    {
        curState = s;
        curTime = Math.Max(0f, normalizedTime) * s.length;
        curFresh = true;
        enterSerial++;
        poseDirty = true;
    }

    private void BeginTransition(AnimatorState dest, float duration, float offset)
    {
        if (duration <= 0f || curState == null)
        {
            fading = false;
            prevState = null;
            Enter(dest, offset);
            return;
        }
        if (fading)
        {
            // Interrupted: freeze the blend of this moment and fade from it.
            var p = EnsurePose(controller!);
            ComputePose(p, p.snapshot);
            prevIsSnapshot = true;
            prevState = null;
        }
        else
        {
            prevState = curState;
            prevTime = curTime;
            prevIsSnapshot = false;
        }
        fading = true;
        fadeElapsed = 0.0;
        fadeDuration = duration;
        Enter(dest, offset);
    }

    private void Advance(double step)
    {
        var st = curState!;
        int serial = enterSerial;
        double t0 = curTime, t1 = t0 + step * st.speed;
        bool inclusive = curFresh;
        curFresh = false;
        double reached = FireEvents(st, t0, t1, inclusive);
        if (serial != enterSerial) return;     // an event switched the state: that switch stands
        curTime = reached;
        // An event that disabled the animator stopped playback at its own time: the fade moves as far.
        double used = reached < t1 && st.speed > 0f ? (reached - t0) / st.speed : step;
        if (fading)
        {
            if (!prevIsSnapshot && prevState != null) prevTime += used * prevState.speed;
            fadeElapsed += used;
            if (fadeElapsed >= fadeDuration - 1e-9) { fading = false; prevState = null; }
        }
    }

    private static double Normalized(AnimatorState s, double time)
    {
        float len = s.length;
        return len > 0f ? time / len : 1.0;
    }

    // ---- transitions --------------------------------------------------------------------------------

    private bool TryTransition(AnimatorController ctrl)
    {
        var any = ctrl.anyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (!t.canTransitionToSelf && ReferenceEquals(t.destination, curState)) continue;
            if (Eligible(t)) { Take(t); return true; }
        }
        var s = curState;
        if (s == null) return false;
        var own = s.transitions;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (Eligible(t)) { Take(t); return true; }
        }
        return false;
    }

    private bool Eligible(AnimatorTransition t) => (!t.hasExitTime || ExitReached(t)) && ConditionsHold(t);

    private const double ExitTolerance = 1e-6;

    private bool ExitReached(AnimatorTransition t)
    {
        var s = curState!;
        double n = Normalized(s, curTime);
        float e = t.exitTime;
        if (s.isLooping && e < 1f && s.length > 0f)
        {
            // Eligible from the exit point to the end of each loop; a time a hair below a loop boundary
            // counts as the boundary (the start of a loop), not as its end.
            double frac = Math.Max(0.0, n - Math.Floor(n + ExitTolerance));
            return frac >= e - ExitTolerance;
        }
        return n >= e - ExitTolerance;
    }

    /// <summary>Animator seconds until the next moment an exit-time transition whose conditions hold now
    /// becomes eligible (infinity when there is none).</summary>
    private double TimeToNextExit(AnimatorController ctrl)
    {
        double best = double.PositiveInfinity;
        var s = curState!;
        var any = ctrl.anyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (!t.hasExitTime || (!t.canTransitionToSelf && ReferenceEquals(t.destination, s)) || !ConditionsHold(t)) continue;
            best = Math.Min(best, ExitDelay(s, t));
        }
        var own = s.transitions;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (!t.hasExitTime || !ConditionsHold(t)) continue;
            best = Math.Min(best, ExitDelay(s, t));
        }
        return best;
    }

    private double ExitDelay(AnimatorState s, AnimatorTransition t)
    {
        if (ExitReached(t)) return 0.0;
        float len = s.length;
        if (len <= 0f || s.speed <= 0f) return double.PositiveInfinity;
        double n = curTime / len;
        double target;
        if (s.isLooping && t.exitTime < 1f)
        {
            double whole = Math.Floor(n);
            target = n - whole < t.exitTime ? whole + t.exitTime : whole + 1.0 + t.exitTime;
        }
        else target = t.exitTime;
        return Math.Max(0.0, (target - n) * len / s.speed);
    }

    private bool ConditionsHold(AnimatorTransition t)
    {
        var cs = t.conditions;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            var p = c.parameter;
            bool ok = c.mode switch
            {
                AnimatorConditionMode.If => bools[p.slot],
                AnimatorConditionMode.IfNot => !bools[p.slot],
                AnimatorConditionMode.Greater => Number(p) > c.threshold,
                AnimatorConditionMode.Less => Number(p) < c.threshold,
                AnimatorConditionMode.Equals => ints[p.slot] == (int)c.threshold,
                _ => ints[p.slot] != (int)c.threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    private float Number(AnimatorControllerParameter p) => p.type == AnimatorControllerParameterType.Int ? ints[p.slot] : floats[p.slot];

    private void Take(AnimatorTransition t)
    {
        var cs = t.conditions;
        for (int i = 0; i < cs.Count; i++)
            if (cs[i].parameter.type == AnimatorControllerParameterType.Trigger) bools[cs[i].parameter.slot] = false;
        BeginTransition(t.destination, t.duration, t.offset);
    }

    // ---- pose ---------------------------------------------------------------------------------------

    private void ComputePose(AnimatorPose p, PoseBuffer into)
    {
        var s = curState;
        if (s == null) return;
        if (!fading)
        {
            p.Sample(s.clip, curTime, s.isLooping, into);
            return;
        }
        PoseBuffer from;
        if (prevIsSnapshot) from = p.snapshot;
        else
        {
            p.Sample(prevState?.clip, prevTime, prevState?.isLooping ?? false, p.a);
            from = p.a;
        }
        p.Sample(s.clip, curTime, s.isLooping, p.b);
        float w = fadeDuration > 0 ? (float)Math.Clamp(fadeElapsed / fadeDuration, 0.0, 1.0) : 1f;
        p.Blend(from, p.b, w, into);
    }

    // ---- events -------------------------------------------------------------------------------------

    /// <summary>Fires the state's events in (t0, t1] of playback time — [t0, t1] on entering. While an
    /// event runs the state's time is the event's. Returns how far playback got: t1, or the time of the
    /// event after which the animator was disabled (it goes on from there when enabled again).</summary>
    private const double EventSlack = 1e-6;

    private double FireEvents(AnimatorState s, double t0, double t1, bool inclusive)
    {
        var clip = s.clip;
        if (clip == null) return t1;
        var evs = clip.events;
        if (evs.Count == 0) return t1;
        int serial = enterSerial;
        var ctrl = controller!;
        float len = clip.length;
        bool looping = s.isLooping && len > 0f;
        long c0 = 0, c1 = 0;
        if (looping)
        {
            c0 = (long)Math.Floor(t0 / len);
            c1 = (long)Math.Floor((t1 + EventSlack) / len);
            if (c1 - c0 > 100) c0 = c1 - 100;   // a huge step over a tiny loop: the last hundred loops
        }
        for (long c = c0; c <= c1; c++)
        {
            double start = c * (double)len;
            for (int i = 0; i < evs.Count; i++)
            {
                // Every window is shifted by the same microsecond, so windows still tile time (nothing
                // twice, nothing missed) while a frame that lands on an event's time up to float rounding
                // fires it on that frame.
                double at = start + evs[i].time;
                if (at > t1 + EventSlack) break;
                if (inclusive ? at < t0 : at <= t0 + EventSlack) continue;
                curTime = at;
                Fire(evs[i], clip);
                if (serial != enterSerial) return t1;
                if (!Alive(ctrl)) return at;
            }
        }
        return t1;
    }

    /// <summary>A resolved event method of one component: a delegate when it returns nothing, else the
    /// method (called by reflection; a returned IEnumerator runs as a timed sequence).</summary>
    private sealed class EventHandler
    {
        public Action<int>? withInt;
        public Action? noArg;
        public MethodInfo? method;
        public bool methodTakesInt;
    }

    private void Fire(in AnimationEvent e, AnimationClip clip)
    {
        var comps = gameObject.components;
        int n = comps.Count;
        bool found = false;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (ReferenceEquals(c, this) || c is Transform || c.destroyed) continue;
            var h = Handler(c, e.functionName);
            if (h == null) continue;
            found = true;
            try
            {
                if (h.withInt != null) h.withInt(e.intParameter);
                else if (h.noArg != null) h.noArg();
                else
                {
                    var result = h.method!.Invoke(c, h.methodTakesInt ? new object[] { e.intParameter } : null);
                    if (result is IEnumerator routine && c is Behaviour b && b.isActiveAndEnabled) b.StartCoroutine(routine);
                }
            }
            catch (Exception ex)
            {
                var inner = ex is TargetInvocationException { InnerException: { } ie } ? ie : ex;
                FrameFaults.Report(inner, $"Animation event {c.GetType().Name}.{e.functionName}({e.intParameter}) of clip '{clip.name}' on '{ObjectName}'");
            }
            if (destroyed) return;
        }
        if (!found && (warnedEvents ??= new HashSet<string>(StringComparer.Ordinal)).Add(e.functionName))
            Log.Error($"Animation event '{e.functionName}' of clip '{clip.name}' on '{ObjectName}': no component of the object has a method {e.functionName}(int) or {e.functionName}(); the event is ignored.");
    }

    private EventHandler? Handler(Component c, string functionName)
    {
        handlers ??= new Dictionary<(Component, string), EventHandler?>();
        if (handlers.TryGetValue((c, functionName), out var h)) return h;
        var type = c.GetType();
        var m = MethodCache.WithArgument(type, functionName, typeof(int));
        bool takesInt = m != null;
        m ??= MethodCache.Parameterless(type, functionName);
        if (m != null)
        {
            h = new EventHandler { method = m, methodTakesInt = takesInt };
            if (m.ReturnType == typeof(void))
            {
                if (takesInt) h.withInt = m.CreateDelegate<Action<int>>(c);
                else h.noArg = m.CreateDelegate<Action>(c);
            }
        }
        handlers.Add((c, functionName), h);
        return h;
    }

    // ---- messages -----------------------------------------------------------------------------------

    private string ObjectName => owner?.name ?? "?";

    private void WarnOnce(string key, string message)
    {
        if ((warned ??= new HashSet<string>(StringComparer.Ordinal)).Add(key)) Log.Warning(message);
    }
}
