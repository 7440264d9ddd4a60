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
/// </summary>
public abstract class LevelDefinition
{
    /// <summary>1 to 39; the scene is named "Scene" + number.</summary>
    public abstract int number { get; }
    /// <summary>The display name on the level screen and in the level events.</summary>
    public virtual string displayName => $"LEVEL {number}";
    /// <summary>1 = Blue dies first, 2 = Red dies first.</summary>
    public abstract int answer { get; }
    public virtual float timeAction => 4f;
    public virtual float timeSlowMotion => 1f;
    public virtual float timeShowButton => 0f;
    public virtual CameraSetup camera { get; } = new();
    /// <summary>The diorama around the action; null builds none (the level brings its own).</summary>
    public virtual StageTheme? theme => StageTheme.Meadow;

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
}
