using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Animation;

namespace GrimGuess.Platform.Tests.Animation;

/// <summary>A toy with three bones (Hips, Hips/Arm, Hips/Leg) and an animator; the arm's X position tells
/// which state is playing in the character controller below.</summary>
internal sealed class AnimRig
{
    public const string ArmPath = "Hips/Arm";
    public readonly GameObject root;
    public readonly Transform hips, arm, leg;
    public readonly Animator animator;
    public readonly EventProbe probe;

    public AnimRig(AnimatorController controller, string name = "Blue")
    {
        root = new GameObject(name);
        hips = Child(root.transform, "Hips");
        arm = Child(hips, "Arm");
        leg = Child(hips, "Leg");
        leg.localPosition = new Vector3(0, -1, 0);
        probe = root.AddComponent<EventProbe>();
        animator = root.AddComponent<Animator>();
        animator.controller = controller;
    }

    private static Transform Child(Transform parent, string name)
    {
        var t = new GameObject(name).transform;
        t.SetParent(parent, false);
        return t;
    }

    public float ArmX => arm.localPosition.X;
    public string State => animator.GetCurrentAnimatorStateInfo().name;

    /// <summary>A clip that holds the arm at X = <paramref name="x"/>.</summary>
    public static AnimationClip Hold(string name, float x, float length = 1f, bool loop = true)
        => new AnimationClip(name, length, loop).Move(ArmPath, 0f, new Vector3(x, 0, 0)).Move(ArmPath, length, new Vector3(x, 0, 0));

    /// <summary>A clip that moves the arm's X from 0 to 10 linearly over one second.</summary>
    public static AnimationClip Ramp(string name, bool loop, float length = 1f)
        => new AnimationClip(name, length, loop)
            .Move(ArmPath, 0f, Vector3.Zero, Interpolation.Linear)
            .Move(ArmPath, length, new Vector3(10, 0, 0), Interpolation.Linear);

    /// <summary>
    /// The characters' controller in miniature: Idle (arm 0) by default, Walk (1), Intro (2, one second,
    /// then Idle), Sad (3, while the bool is on), Run (4, when Speed &gt; 0.5), Pose (5, from Idle only),
    /// and Action_0..Action_4 (10 + weapon, half a second, then Idle) picked by "TypeWeapon" when
    /// "Action" fires. All switches are instant.
    /// </summary>
    public static AnimatorController Character()
    {
        var c = new AnimatorController("Character")
            .AddInt("TypeWeapon").AddInt("TypeAction").AddFloat("Speed").AddBool("Sad")
            .AddTrigger("Idle").AddTrigger("Intro").AddTrigger("Pose").AddTrigger("Walk").AddTrigger("Action");
        var idle = c.AddState("Idle", Hold("idle", 0f));
        var walk = c.AddState("Walk", Hold("walk", 1f));
        var intro = c.AddState("Intro", Hold("intro", 2f, 1f, loop: false));
        var sad = c.AddState("Sad", Hold("sad", 3f));
        var run = c.AddState("Run", Hold("run", 4f));
        var pose = c.AddState("Pose", Hold("pose", 5f));
        c.AddAnyStateTransition(walk, 0f).When("Walk");
        c.AddAnyStateTransition(idle, 0f).When("Idle");
        c.AddAnyStateTransition(intro, 0f).When("Intro");
        for (int w = 0; w < 5; w++)
        {
            var action = c.AddState($"Action_{w}", Hold($"action{w}", 10f + w, 0.5f, loop: false));
            c.AddAnyStateTransition(action, 0f).When("Action").WhenEquals("TypeWeapon", w);
            action.AddTransition(idle, 0f).AtExitTime(1f);
        }
        intro.AddTransition(idle, 0f).AtExitTime(1f);
        idle.AddTransition(sad, 0f).When("Sad");
        sad.AddTransition(idle, 0f).WhenNot("Sad");
        idle.AddTransition(run, 0f).WhenGreater("Speed", 0.5f);
        run.AddTransition(idle, 0f).WhenLess("Speed", 0.5f);
        idle.AddTransition(pose, 0f).When("Pose");
        return c;
    }

    /// <summary>A controller with one state playing <paramref name="clip"/>.</summary>
    public static AnimatorController Single(AnimationClip clip, bool? loop = null)
    {
        var c = new AnimatorController("Single");
        c.AddState("Play", clip, loop: loop);
        return c;
    }
}

/// <summary>Records the animation events it receives, with the real time they arrived at.</summary>
public sealed class EventProbe : Behaviour
{
    public readonly List<string> calls = new();
    public readonly List<float> realTimes = new();
    public List<string>? shared;
    public Action<int>? onFire;

    private void Record(string what)
    {
        calls.Add(what);
        realTimes.Add(Time.unscaledTime);
        shared?.Add("Probe." + what);
    }

    public void ThrowBomb() => Record("ThrowBomb");
    public void FireBullet(int gun) { Record($"FireBullet({gun})"); onFire?.Invoke(gun); }
    private void PlaySoundDead(int who) => Record($"PlaySoundDead({who})");
    public void Step(int i) => Record($"Step({i})");
    /// <summary>Counts without allocating (for the allocation check).</summary>
    public int ticks;
    public void Tick(int n) => ticks += n;
}

/// <summary>A second component with the same event names, one of them without the int.</summary>
public sealed class SecondProbe : Behaviour
{
    public List<string>? shared;
    public void FireBullet() => shared?.Add("Second.FireBullet()");
}
