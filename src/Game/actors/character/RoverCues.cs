using GrimGuess.Platform;

namespace GrimGuess.Game;

/// <summary>Cues of the rover rig's clips: the characters' intros, Blue's fright, and each shot (after a lag
/// the level check can shift).</summary>
public class RoverCues : Behaviour
{
    public CharacterControl? blue;
    public CharacterControl? red;
    public AnimationScript? script;
    public GameObject? calm, scared;
    public float blueLag, redLag;

    public void CharIntro(int player) => (player == 1 ? blue : red)?.mAnimator?.SetTrigger("Intro");

    public void Scared(int player)
    {
        if (calm != null) calm.SetActive(false);
        if (scared != null) scared.SetActive(true);
    }

    public void Shoot(int player) => Invoke(player == 1 ? nameof(ShootBlue) : nameof(ShootRed), MathF.Max(0f, player == 1 ? blueLag : redLag));

    private void ShootBlue() => script?.FireBullet(1);

    private void ShootRed() => script?.FireBullet(2);
}
