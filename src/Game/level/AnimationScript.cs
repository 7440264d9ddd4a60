using GrimGuess.Platform;
using GrimGuess.Platform.Animation;
using GrimGuess.Platform.Audio;

namespace GrimGuess.Game;

/// <summary>
/// The rig of an animated-rig level: one animated model carries both characters and their guns; the
/// rig's clips call the handlers below by name with one int (1 = Blue, anything else = Red).
/// </summary>
public class AnimationScript : Behaviour
{
    public Animator? mAnimator;
    public Gun? gun_1;
    public Gun? gun_2;
    public AudioSource? soundDead_1;
    public AudioSource? soundDead_2;

    public void Action() => mAnimator?.SetTrigger("Action");

    public void ShowIntro() => mAnimator?.SetTrigger("Intro");

    private Gun? GunOf(int player) => player == 1 ? gun_1 : gun_2;
    private AudioSource? VoiceOf(int player) => player == 1 ? soundDead_1 : soundDead_2;

    public void FireBullet(int _gun) => GunOf(_gun)!.Fire();

    public void FireBulletMulti(int _gun)
    {
        var gun = GunOf(_gun);
        if (gun != null) gun.FireMulti();
    }

    public void PlaySoundReload(int _gun)
    {
        var gun = GunOf(_gun);
        if (gun != null) gun.GetComponent<AudioSource>()?.Play();
    }

    public void PlaySoundDead(int _player) => VoiceOf(_player)?.Play();

    /// <summary>The rig has no intro voice of its own: the same voice as the death cry.</summary>
    public void PlaySoundIntro(int _player) => VoiceOf(_player)?.Play();
}
