using System.Numerics;
using GrimGuess.Platform;

namespace GrimGuess.Game;

/// <summary>
/// The pull of a level's world (a level on the moon): sets the physics gravity when its scene is built and
/// puts back the gravity it found when the scene goes, so the next level falls as usual. Bodies, arrows,
/// bombs and ragdolls all feel it; particles and shots that fly straight do not.
/// </summary>
public class SceneGravity : Behaviour
{
    /// <summary>A third of the usual pull: bodies float, but a lob still comes down within a fuse.</summary>
    public static readonly Vector3 Moon = new(0f, -3.3f, 0f);

    public Vector3 gravity = Moon;

    [NonSerialized] private Vector3 found;
    [NonSerialized] private bool applied;

    protected override void Awake()
    {
        found = Physics.gravity;
        Physics.gravity = gravity;
        applied = true;
    }

    protected override void OnDestroy()
    {
        if (!applied) return;
        Physics.gravity = found;
        applied = false;
    }
}
