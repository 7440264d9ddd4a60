using GrimGuess.Platform;

namespace GrimGuess.Game;

/// <summary>
/// Starts part of a prop level's scene when the level's action starts (the controller's
/// <see cref="LevelManager.ActionStarted"/>): <see cref="delay"/> seconds of game time later it switches on
/// <see cref="activate"/>, fires <see cref="guns"/>, drops <see cref="stones"/> and runs <see cref="then"/>.
/// Nothing happens before the action, so the pick always comes first.
/// </summary>
public class ActionCue : Behaviour
{
    public float delay;
    /// <summary>Objects switched on (a rolling boulder, a lit fuse, a moving platform).</summary>
    public List<GameObject> activate = new();
    public List<Gun> guns = new();
    /// <summary>Stones dropped as if their rope had been hit.</summary>
    public List<Stone> stones = new();
    /// <summary>Anything else to start (a seesaw's release, a tween).</summary>
    public System.Action? then;

    [NonSerialized] private LevelManager? listening;
    [NonSerialized] private bool fired;

    public bool hasFired => fired;

    protected override void Start()
    {
        listening = LevelManager.Instance;
        if (listening == null) { Log.Warning($"ActionCue on '{name}' has no level controller to start it."); return; }
        listening.ActionStarted += OnAction;
    }

    protected override void OnDestroy()
    {
        if (listening != null) listening.ActionStarted -= OnAction;
        listening = null;
    }

    private void OnAction()
    {
        if (delay > 0f) Invoke(nameof(Go), delay);
        else Go();
    }

    private void Go()
    {
        if (fired) return;
        fired = true;
        foreach (var go in activate) if (go != null) go.SetActive(true);
        foreach (var g in guns) if (g != null) g.Fire();
        foreach (var s in stones) if (s != null) s.ActiveAction();
        then?.Invoke();
    }
}
