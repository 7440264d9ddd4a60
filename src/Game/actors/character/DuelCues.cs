namespace GrimGuess.Game;

/// <summary>Cues from a rig's clips (animation events, by name) to the two characters' own animations:
/// pace, halt, aim.</summary>
public class DuelCues : Behaviour
{
    public CharacterControl? blue;
    public CharacterControl? red;

    private Animator? AnimatorOf(int player) => (player == 1 ? blue : red)?.mAnimator;

    public void Walk(int player) => AnimatorOf(player)?.SetTrigger("Walk");
    public void Halt(int player) => AnimatorOf(player)?.SetTrigger("Idle");
    public void Aim(int player) => AnimatorOf(player)?.SetTrigger("Action");
}
