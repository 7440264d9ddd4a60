using System.Numerics;
using GrimGuess.Platform;

namespace GrimGuess.Game;

/// <summary>
/// Everything a level says about one character. Plain data with defaults that give a standing character
/// on its usual side of the stage: Blue (1) at x = −1.5 facing +X, Red (2) at x = +1.5 facing −X, both
/// at z = 1 so that their shots fly along the flight plane (z = 0.99).
/// </summary>
public sealed class CharacterSetup
{
    /// <summary>1 = Blue, 2 = Red.</summary>
    public int player = 1;
    public TypeWeapon weapon = TypeWeapon.Pistol;
    /// <summary>Where the character stands (its feet); null: its side's usual spot.</summary>
    public Vector3? position;
    /// <summary>Facing, in degrees (90 faces +X, 270 faces −X); null: towards the other side.</summary>
    public float? yaw;
    /// <summary>Name of the object; null: "Blue" or "Red".</summary>
    public string? name;

    // ---- opening -----------------------------------------------------------------------------------
    /// <summary>Walks from <see cref="position"/> to <see cref="pointIntro"/> first (off by default here).</summary>
    public bool isMoveIntro;
    /// <summary>End of the walk-in; null: stays at <see cref="position"/>.</summary>
    public Vector3? pointIntro;
    public float durationMoveIntro = 1f;
    /// <summary>How it opens when it does not walk in.</summary>
    public TypeActionWhenBegin actionWhenBegin = TypeActionWhenBegin.Idle;

    // ---- the action --------------------------------------------------------------------------------
    /// <summary>Variant of the action clip (Type_2: pistol held sideways, rifle and bow kneeling, sword
    /// raised overhead for the dash, bomb bowled underhand).</summary>
    public TypeAction typeAction = TypeAction.Type_1;
    /// <summary>Seconds from the action to the shot (guns and bow). Aims settle in 0.3 s, the bow's full
    /// draw takes 0.45 s: shorter delays fire from a weapon still moving.</summary>
    public float delayAction = 0.5f;
    /// <summary>Swats arrows away instead of dying of them.</summary>
    public bool canSlash;
    /// <summary>Where a sword dash ends (world); null: no dash.</summary>
    public Vector3? posTargetSword;
    public float durationActionSword = 0.5f;

    // ---- weapon tuning -----------------------------------------------------------------------------
    /// <summary>Bullet speed, units per second; null: the weapon's own (pistol 18, rifle 30).</summary>
    public float? bulletSpeed;
    /// <summary>The bullet passes through the first thing it hits.</summary>
    public bool bulletCanThrought;
    /// <summary>Waypoints for a steered shot (makes a <see cref="CurveBullet"/>); null or empty: straight.</summary>
    public List<Transform>? curvePath;
    /// <summary>Aim of the guns in degrees above the horizontal (negative aims down).</summary>
    public float gunPitch;
    /// <summary>Impulse given to the arrow (its mass is 0.4: speed = force / 0.4).</summary>
    public float bowForce = 5f;
    /// <summary>Aim of the bow in degrees above the horizontal.</summary>
    public float bowPitch;
    /// <summary>Mass of the bomb; the throw is a fixed impulse, so a lighter bomb flies higher and further.</summary>
    public float bombMass = 4f;
    /// <summary>The ragdoll does not hand the camera its death view (for a second death).</summary>
    public bool ragdollDontNeed;

    // ---- looks -------------------------------------------------------------------------------------
    public string skin = CharacterLooks.DefaultSkin;
    public string hat = CharacterLooks.DefaultHat;

    public Vector3 Position => position ?? new Vector3(player == 1 ? -1.5f : 1.5f, 0f, 1f);
    public float Yaw => yaw ?? (player == 1 ? 90f : 270f);
    public string Tag => player == 1 ? "Blue" : "Red";
}
