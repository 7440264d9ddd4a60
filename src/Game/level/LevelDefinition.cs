using System.Numerics;
using GrimGuess.Platform;

namespace GrimGuess.Game;

/// <summary>Where the level camera starts and how its death view frames the fallen body.</summary>
public sealed class CameraSetup
{
    public Vector3 position = new(0f, 3.2f, -9.5f);
    public Vector3 lookAt = new(0f, 1.2f, 1f);
    public float fieldOfView = 42f;
    /// <summary>Death view: above the target by height, offset along world Z by distance, pitched by angle.</summary>
    public float height = 1.6f;
    public float distance = -4.2f;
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
