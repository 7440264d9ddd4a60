using System.Numerics;
using GrimGuess.Platform;

namespace GrimGuess.Game;

/// <summary>How the level camera frames the action, and how its death view frames the fallen body.</summary>
public sealed class CameraSetup
{
    /// <summary>The middle of the action (world).</summary>
    public Vector3 focus = new(0f, 1.4f, 1f);
    /// <summary>How far left and right of the focus must stay in view (world units), whatever the window.</summary>
    public float halfWidth = 3.0f;
    /// <summary>How far above and below the focus must stay in view.</summary>
    public float halfHeight = 2.2f;
    /// <summary>Degrees the camera looks down.</summary>
    public float pitch = 12f;
    /// <summary>Where on the screen the focus sits, from the bottom (0.5 = the middle): above the pick bar.</summary>
    public float screenY = 0.64f;
    public float fieldOfView = 40f;
    /// <summary>Death view: above the target by height, offset along world Z by distance, pitched by angle.</summary>
    public float height = 1.9f;
    public float distance = -5f;
    public float angle = 18f;
    public float durationChangeMode = 1.4f;
}

/// <summary>
/// One level: its number, display name, answer, timings, camera and content. The standard level scene
/// (<see cref="LevelScene"/>) builds everything else — camera with its director, light, level screen and
/// controller — around what <see cref="Build"/> places.
/// <para>What a level file gives the level check (the authoring API):</para>
/// <list type="bullet">
/// <item><see cref="summary"/>: the puzzle in one line; the file's first line is <c>// </c> and the same text.</item>
/// <item><see cref="LevelContext.Key(Transform, Vector3?)"/>: a prop the answer depends on; the check moves it
/// ±2 cm along its line of action (X unless given). Characters made with <c>LevelKit.Blue</c>/<c>Red</c> are keys
/// by themselves (their place along X, and the delay before a gun or bow fires).</item>
/// <item><see cref="LevelContext.KeyDelay"/>: a timing the answer depends on (a rig's cue, a trap's delay); the
/// check shifts it ±0.03 s.</item>
/// <item><see cref="propLevel"/> with <see cref="ActionCue"/> (<c>LevelKit.OnAction</c>): the scene alone carries
/// the action; cues start guns, traps and objects when the level's action starts.</item>
/// </list>
/// </summary>
public abstract class LevelDefinition
{
    /// <summary>1 to 39; the scene is named "Scene" + number.</summary>
    public abstract int number { get; }
    /// <summary>The display name on the level screen and in the level events.</summary>
    public virtual string displayName => $"LEVEL {number}";
    /// <summary>The puzzle in one line, for the table of the whole game (never shown to the player).</summary>
    public abstract string summary { get; }
    /// <summary>1 = Blue dies first, 2 = Red dies first.</summary>
    public abstract int answer { get; }
    public virtual float timeAction => 4f;
    public virtual float timeSlowMotion => 1f;
    public virtual float timeShowButton => 0f;
    public virtual CameraSetup camera { get; } = new();
    /// <summary>The diorama around the action; null builds none (the level brings its own).</summary>
    public virtual StageTheme? theme => StageTheme.Meadow;
    /// <summary>A prop level: the characters are not handed to the level controller (no intro, no shot of
    /// their own); <see cref="ActionCue"/>s in the scene carry the action.</summary>
    public virtual bool propLevel => false;

    /// <summary>Places the level's own content under <see cref="LevelContext.root"/> and says who is who.</summary>
    public abstract void Build(LevelContext ctx);

    public string sceneName => LevelScenes.NameOf(number);
}

/// <summary>What a level's builder gets and fills in.</summary>
public sealed class LevelContext
{
    public Transform root = null!;
    public Camera camera = null!;
    public Light sun = null!;
    /// <summary>The stage the scene built from the level's theme (null without one).</summary>
    public StageSet? stage;
    public CharacterControl? blue;
    public CharacterControl? red;
    public AnimationScript? rig;
    /// <summary>What the death view watches: by default the hips of the ragdoll of the answer.</summary>
    public Transform? deathTarget;
    /// <summary>Set from <see cref="LevelDefinition.propLevel"/> before the level builds.</summary>
    public bool propLevel;

    private readonly List<LevelKey> keyList = new();

    /// <summary>What the answer depends on, in the order the level marked it.</summary>
    public IReadOnlyList<LevelKey> keys => keyList;

    /// <summary>Marks a prop the answer depends on (a wall, a mirror, a stone trap's root): the level check
    /// moves it along <paramref name="lineOfAction"/> (X by default) before the scene wakes, so its colliders,
    /// bodies and joints are all built in the moved place.</summary>
    public Transform Key(Transform prop, Vector3? lineOfAction = null)
    {
        ArgumentNullException.ThrowIfNull(prop);
        return Key(prop, prop.name, lineOfAction);
    }

    /// <summary><see cref="Key(Transform, Vector3?)"/> with the name the check reports it by.</summary>
    public Transform Key(Transform prop, string name, Vector3? lineOfAction = null)
    {
        ArgumentNullException.ThrowIfNull(prop);
        Add(name, offset => prop.position += offset, null, lineOfAction ?? Vector3.UnitX);
        return prop;
    }

    public GameObject Key(GameObject prop, Vector3? lineOfAction = null)
    {
        ArgumentNullException.ThrowIfNull(prop);
        Key(prop.transform, lineOfAction);
        return prop;
    }

    /// <summary>Marks a timing the answer depends on: the level check calls <paramref name="shift"/> with
    /// ±0.03 s before the scene wakes (add it to a delay, move a rig's cue).</summary>
    public void KeyDelay(string name, Action<float> shift)
    {
        ArgumentNullException.ThrowIfNull(shift);
        Add(name, null, shift, Vector3.Zero);
    }

    /// <summary>A key that moves in its own way (a character also moves the end of its walk-in).</summary>
    internal void KeyMove(string name, Action<Vector3> move, Vector3? lineOfAction = null)
    {
        ArgumentNullException.ThrowIfNull(move);
        Add(name, move, null, lineOfAction ?? Vector3.UnitX);
    }

    private void Add(string name, Action<Vector3>? move, Action<float>? shift, Vector3 line)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A key needs a name to be reported by.", nameof(name));
        if (move != null && line.LengthSquared() < 1e-12f) throw new ArgumentException("A line of action needs a direction.", nameof(line));
        // Two props of the same name are told apart by a number.
        string unique = name;
        for (int n = 2; keyList.Exists(k => k.name == unique); n++) unique = $"{name} {n}";
        keyList.Add(new LevelKey(unique, move != null ? Vector3.Normalize(line) : Vector3.Zero, move, shift));
    }
}

/// <summary>One thing a level's answer depends on: a place (moved along <see cref="line"/>) or a timing.</summary>
public sealed class LevelKey
{
    public readonly string name;
    /// <summary>Unit direction of the line of action; zero for a timing.</summary>
    public readonly Vector3 line;
    private readonly Action<Vector3>? move;
    private readonly Action<float>? shift;

    internal LevelKey(string name, Vector3 line, Action<Vector3>? move, Action<float>? shift)
    {
        this.name = name;
        this.line = line;
        this.move = move;
        this.shift = shift;
    }

    public bool isTiming => shift != null;

    /// <summary>Moves the key by <paramref name="amount"/> along its line (a place), or shifts it by that
    /// many seconds (a timing).</summary>
    public void Nudge(float amount)
    {
        if (move != null) move(line * amount);
        else shift!(amount);
    }
}

/// <summary>A small change the level check makes to a level as it builds: key number <see cref="key"/>
/// of <see cref="LevelContext.keys"/>, nudged by <see cref="amount"/> (metres or seconds).</summary>
public readonly record struct LevelNudge(int key, float amount);
