using System.Collections;
using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Animation;
using GrimGuess.Platform.Audio;
using GrimGuess.Platform.Tweening;

namespace GrimGuess.Game;

/// <summary>
/// One of the two characters. Carries the level author's choices (weapon, entrance, delay before the
/// shot, whether it can parry arrows), drives its animator through the intro and the action, fires
/// its weapon when the level starts the action, and on a hit hands over to its ragdoll.
/// </summary>
public class CharacterControl : Behaviour, ITakeDamage
{
    public Animator? mAnimator;
    public TypeWeapon typeWeapon;
    /// <summary>Weapon objects by weapon value (0 pistol … 4 bomb), all authored inactive.</summary>
    public List<GameObject> listWeapon = new();
    public Vector3 pointIntro;
    public float durationMoveIntro = 1f;
    public GameObject? ragdoll;
    public int typeAction;
    public float delayAction;
    public Transform? posTargetSword;
    public float durationActionSword = 0.5f;
    public bool canSlash;
    public AudioSource? knifeIntro;
    public AudioSource? rilfeIntro;
    public AudioSource? bowIntro;
    public bool isMoveIntro = true;
    public TypeActionWhenBegin actionWhenBegin;

    [NonSerialized] private bool dead;

    public bool isDead => dead;

    private GameObject Weapon => listWeapon[(int)typeWeapon];

    protected override void Start()
    {
        mAnimator?.SetInteger("TypeWeapon", (int)typeWeapon);
        mAnimator?.SetInteger("TypeAction", typeAction);
        Weapon.SetActive(true);
        if (isMoveIntro)
        {
            IntroWalk();
            return;
        }
        switch (actionWhenBegin)
        {
            case TypeActionWhenBegin.None:
            case TypeActionWhenBegin.Idle:
                Trigger("Idle");
                break;
            case TypeActionWhenBegin.Intro:
                Trigger("Idle");
                Trigger("Intro");
                break;
            case TypeActionWhenBegin.PoseAction:
                Trigger("Idle");
                Trigger("Pose");
                break;
        }
    }

    private void Trigger(string name) => mAnimator?.SetTrigger(name);

    private void IntroWalk()
    {
        Trigger("Walk");
        transform.TweenMove(pointIntro, durationMoveIntro).OnComplete(() => Trigger("Idle"));
    }

    public void ShowIntro()
    {
        Trigger("Intro");
        if (typeWeapon == TypeWeapon.Sword) knifeIntro?.Play();
        else if (typeWeapon == TypeWeapon.Rifle) rilfeIntro?.Play();
    }

    /// <summary>Performs the authored action: a sword dash, a bomb throw (the animation calls
    /// <see cref="ThrowBomb"/>), or a shot after <see cref="delayAction"/> seconds.</summary>
    public void Shoot()
    {
        switch (typeWeapon)
        {
            case TypeWeapon.Sword:
                Trigger("Action");
                // The dash starts 0.2 s later; the wait is a tween on this transform so that a death
                // in between cancels it together with the dash.
                Tweens.Delay(0.2f).SetTarget(transform).OnComplete(() =>
                {
                    if (posTargetSword == null) return;
                    transform.TweenMove(posTargetSword.position, durationActionSword).OnComplete(() => Trigger("SwordSlash"));
                });
                break;
            case TypeWeapon.Bomb:
                Trigger("Action");
                break;
            default:
                // No trigger here: the intro leaves a gunner or archer in its aiming pose.
                Weapon.GetComponent<Gun>()?.SetAngleY(transform.eulerAngles.Y);
                Invoke(nameof(FireBow), delayAction);
                break;
        }
    }

    public void ShootAfterTime(float _time) => Invoke(nameof(Shoot), _time);

    private void FireBow()
    {
        Log.Info("BBBBBBBBBBBBBBBBBBBBB");
        Weapon.GetComponent<Gun>()?.Fire();
    }

    /// <summary>Called by the bomb-throw animation.</summary>
    public void ThrowBomb()
    {
        var bomb = Weapon.GetComponent<Bomb>();
        if (bomb == null) return;
        bomb.transform.SetParent(null);
        bomb.Throwed(transform.forward);
    }

    /// <summary>Dies at once: the ragdoll takes over with a push along the hit, the character hides.</summary>
    public void Die(Vector3 _dir)
    {
        if (dead) return;
        dead = true;
        LevelManager.Instance?.ReportDeath(this);
        if (ragdoll != null)
        {
            ragdoll.transform.SetParent(null);
            ragdoll.SetActive(true);
            ragdoll.GetComponent<Ragdoll>()?.AddForce(_dir * 30f);
        }
        gameObject.SetActive(false);
        Tweens.Kill(transform, complete: false);
    }

    public void TakeDamage(Vector3 _dir) => Die(_dir);

    public void TakeDamage(Vector3 _dir, GameObject go)
    {
        if (!canSlash)
        {
            Die(_dir);
            return;
        }
        Trigger("Slash");
        // The look of it: a flash where blade meets arrow and a moment of slow time on the blade.
        Weapon.GetComponent<ParryFlash>()?.Parry(go.transform.position);
        StartCoroutine(SlashArrow(go));
    }

    private IEnumerator SlashArrow(GameObject go)
    {
        yield return new WaitForSeconds(0.1f);
        if (go != null) go.GetComponent<Arrow>()?.Bounce();
    }
}
