using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Animation;
using GrimGuess.Platform.Audio;
using static GrimGuess.Game.WeaponFactory;

namespace GrimGuess.Game;

/// <summary>
/// The characters' animator controller and its clips, authored in code on the bone paths of
/// <see cref="CharacterSkeleton"/> with the <see cref="Pose"/> kit (limbs placed by IK where a hand must
/// hold something exactly). Parameters: ints "TypeWeapon" and "TypeAction"; triggers "Idle", "Intro",
/// "Pose", "Walk", "Action", "SwordSlash", "Slash".
/// <code>
/// Entry ──TypeWeapon──▶ Idle_W
/// Any ──Idle/Walk/Intro/Pose (+TypeWeapon = W)──▶ Idle_W / Walk_W / Intro_W / Pose_W
/// Intro_W ──end──▶ Pose_W
/// Any ──Action, TypeWeapon = W, TypeAction = 1──▶ Action2_W;  any other TypeAction ──▶ Action_W
/// Action_Bomb, Action2_Bomb ──end──▶ BombCover
/// Any ──SwordSlash──▶ SwordSlash ──end──▶ Pose_Sword
/// Any ──Slash──▶ Slash ──end (TypeWeapon = W)──▶ Pose_W
/// </code>
/// Guns and the bow aim exactly along the character's forward in Pose_W and Action_W (the chest is tipped
/// by the aim pitch on top, see <see cref="CharacterRig"/>); their action settles within
/// <see cref="AimSettle"/> s (the bow's full draw within <see cref="BowDrawn"/> s) and holds. The sword's
/// action winds up for 0.2 s and holds the thrust for the dash; the bomb's releases at
/// <see cref="BombRelease"/> s with the event "ThrowBomb".
/// </summary>
public static class CharacterAnimations
{
    public const float AimSettle = 0.3f;
    public const float BowDrawn = 0.45f;
    public const float BombRelease = 0.5f;

    /// <summary>Indices of the swish and click sounds that clip events play (SoundPlayer.PlayAudio).</summary>
    public const int SfxSwish = 0, SfxClick = 1, SfxTwang = 2;

    public static AudioClip[] SfxClips() =>
    [
        GameSounds.Get(SoundNames.BladeSwish), GameSounds.Get(SoundNames.ReloadClick), GameSounds.Get(SoundNames.BowTwang),
    ];

    private static readonly Lazy<AnimatorController> controller = new(BuildController, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The shared controller (an asset: built once per process).</summary>
    public static AnimatorController Controller => controller.Value;

    public static string StateName(string kind, TypeWeapon w) => kind + "_" + w;

    private static readonly TypeWeapon[] Weapons = [TypeWeapon.Pistol, TypeWeapon.Rifle, TypeWeapon.Bow, TypeWeapon.Sword, TypeWeapon.Bomb];

    private static AnimatorController BuildController()
    {
        var c = new AnimatorController("Character");
        c.AddInt("TypeWeapon").AddInt("TypeAction");
        foreach (var t in new[] { "Idle", "Intro", "Pose", "Walk", "Action", "SwordSlash", "Slash" }) c.AddTrigger(t);

        var entry = c.AddState("Entry", null);
        var idle = new AnimatorState[5];
        var walk = new AnimatorState[5];
        var intro = new AnimatorState[5];
        var pose = new AnimatorState[5];
        var action = new AnimatorState[5];
        var action2 = new AnimatorState[5];
        foreach (var w in Weapons)
        {
            int i = (int)w;
            idle[i] = c.AddState(StateName("Idle", w), IdleClip(w));
            walk[i] = c.AddState(StateName("Walk", w), WalkClip(w));
            intro[i] = c.AddState(StateName("Intro", w), IntroClip(w));
            pose[i] = c.AddState(StateName("Pose", w), Still(StateName("Pose", w), PoseOf(w)));
            action[i] = c.AddState(StateName("Action", w), ActionClip(w, variant: false));
            action2[i] = c.AddState(StateName("Action2", w), ActionClip(w, variant: true));
        }
        var swordSlash = c.AddState("SwordSlash", SwordSlashClip());
        var slash = c.AddState("Slash", SlashClip());
        var cover = c.AddState("BombCover", BombCoverClip());

        // Any-state transitions are checked in the order added: Idle before the others, so that a
        // character sent "Idle" and then "Intro" in the same frame ends up in the intro.
        foreach (var w in Weapons)
        {
            int i = (int)w;
            entry.AddTransition(idle[i], 0f).WhenEquals("TypeWeapon", i);
            c.AddAnyStateTransition(idle[i], 0.25f).When("Idle").WhenEquals("TypeWeapon", i);
        }
        foreach (var w in Weapons)
        {
            int i = (int)w;
            c.AddAnyStateTransition(walk[i], 0.2f).When("Walk").WhenEquals("TypeWeapon", i);
            c.AddAnyStateTransition(intro[i], 0.2f).When("Intro").WhenEquals("TypeWeapon", i);
            intro[i].AddTransition(pose[i], 0.2f).AtExitTime(1f);
            c.AddAnyStateTransition(pose[i], 0.25f).When("Pose").WhenEquals("TypeWeapon", i);
            c.AddAnyStateTransition(action2[i], 0.12f).When("Action").WhenEquals("TypeWeapon", i).WhenEquals("TypeAction", (int)TypeAction.Type_2);
            c.AddAnyStateTransition(action[i], 0.12f).When("Action").WhenEquals("TypeWeapon", i);
            slash.AddTransition(pose[i], 0.2f).AtExitTime(1f).WhenEquals("TypeWeapon", i);
        }
        c.AddAnyStateTransition(swordSlash, 0.05f).When("SwordSlash");
        swordSlash.AddTransition(pose[(int)TypeWeapon.Sword], 0.3f).AtExitTime(1f);
        c.AddAnyStateTransition(slash, 0.04f).When("Slash");
        action[(int)TypeWeapon.Bomb].AddTransition(cover, 0.3f).AtExitTime(1f);
        action2[(int)TypeWeapon.Bomb].AddTransition(cover, 0.3f).AtExitTime(1f);
        return c;
    }

    // ---- clip helpers -------------------------------------------------------------------------------

    private static AnimationClip Keys(string name, bool loop, params (float t, Pose p)[] keys)
    {
        var clip = new AnimationClip(name, keys[^1].t, loop);
        foreach (var (t, p) in keys) p.KeyInto(clip, t);
        return clip;
    }

    /// <summary>A held pose (a short clip with one key: holds for as long as the state lasts).</summary>
    private static AnimationClip Still(string name, Pose p) => Keys(name, false, (0f, p), (0.5f, p));

    private static readonly Quaternion Level = Quaternion.Identity;
    private static Quaternion Aim(float pitch, float yaw = 0f, float roll = 0f) => Rotation.Euler(pitch, yaw, roll);
    /// <summary>A weapon pointing along <paramref name="dir"/> with its top towards <paramref name="up"/>.</summary>
    private static Quaternion Along(Vector3 dir, Vector3 up) => Rotation.LookRotation(Vector3.Normalize(dir), up);

    private static readonly Vector3 ElbowBackR = new(0.35f, -0.1f, -1f), ElbowBackL = new(-0.35f, -0.1f, -1f);
    private static readonly Vector3 ElbowDownR = new(0.6f, -1f, 0f), ElbowDownL = new(-0.6f, -1f, 0f);
    private static readonly Vector3 ElbowOutR = new(1f, -0.4f, -0.3f), ElbowOutL = new(-1f, -0.4f, -0.3f);

    /// <summary>A standing body: feet on the floor, a little give in the knees, breathing <paramref name="b"/> (0..1).</summary>
    private static Pose Body(float b = 0f, float crouch = 0f, float lean = 0f, float turn = 0f, float width = 0.27f, float rightFoot = 0f, float leftFoot = 0f, float toeOut = 6f)
    {
        var p = new Pose()
            .Hips(0f, -0.012f - crouch + 0.006f * b, 0f)
            .HipsRot(lean * 0.3f, turn * 0.35f, 0f)
            .Spine(lean * 0.4f - 1.2f * b, turn * 0.3f, 0f)
            .Chest(lean * 0.3f - 2.4f * b, turn * 0.35f, 0f);
        p.LookAt(0f, 2f + 1.5f * b);
        p.Stance(width, rightFoot, leftFoot, toeOut);
        return p;
    }

    private static Pose RelaxedArm(Pose p, Side s, float b = 0f, float swing = 0f)
    {
        float sign = s == Side.Right ? 1f : -1f;
        return p.ArmAngles(s, new Vector3(-swing, 0f, sign * (7f + 2.5f * b)), 14f + 6f * b + MathF.Max(0f, swing) * 0.5f, new Vector3(0f, 0f, sign * 4f));
    }

    // ---- idle ---------------------------------------------------------------------------------------

    /// <summary>How the weapon is held at ease, with breathing <paramref name="b"/> and a forward swing
    /// <paramref name="swing"/> (metres, for the walk).</summary>
    private static Pose AtEase(Pose p, TypeWeapon w, float b, float swing = 0f)
    {
        var lift = new Vector3(0f, 0.008f * b, swing);
        switch (w)
        {
            case TypeWeapon.Pistol:
                p.Hold(new Vector3(0.27f, 0.64f, 0.15f) + lift, Aim(58f, -6f), ElbowBackR);
                RelaxedArm(p, Side.Left, b, swing * -300f);
                break;
            case TypeWeapon.Rifle:
            {
                // Port arms: across the body, muzzle up and to the left.
                var dir = Vector3.Normalize(new Vector3(-0.5f, 0.82f, 0.27f));
                var grip = new Vector3(0.15f, 0.74f, 0.21f) + lift;
                var gun = Along(dir, Vector3.UnitZ);
                p.Hold(grip, gun, ElbowBackR);
                p.Palm(Side.Left, grip + Vector3.Transform(new Vector3(0f, 0.0f, 0.3f), gun) - new Vector3(0f, 0f, 0.04f), ElbowDownL);
                break;
            }
            case TypeWeapon.Bow:
                p.Hold(new Vector3(0.31f, 0.6f, 0.08f) + lift, Aim(0f, 0f, -8f), ElbowBackR);
                RelaxedArm(p, Side.Left, b, swing * -300f);
                break;
            case TypeWeapon.Sword:
            {
                // Resting on the right shoulder, blade up and back.
                var dir = new Vector3(0.1f, 0.55f, -0.83f);
                p.Hold(new Vector3(0.27f, 0.93f, 0.2f) + lift * 0.5f, Along(dir, Vector3.UnitZ), ElbowDownR);
                RelaxedArm(p, Side.Left, b, swing * -300f);
                break;
            }
            default:
            {
                // The bomb held in both hands in front of the belly.
                var grip = new Vector3(0.08f, 0.71f, 0.28f) + lift;
                p.Hold(grip, Aim(0f, -15f, 12f), ElbowBackR);
                var bomb = p.Grip();
                var centre = bomb.position + Vector3.Transform(BombCenter, bomb.rotation);
                p.Palm(Side.Left, centre + new Vector3(-0.17f, -0.04f, -0.01f), ElbowBackL);
                break;
            }
        }
        return p;
    }

    private static AnimationClip IdleClip(TypeWeapon w)
    {
        Pose At(float b) => AtEase(Body(b), w, b);
        return Keys(StateName("Idle", w), true, (0f, At(0f)), (1.25f, At(1f)), (2.5f, At(0f)));
    }

    // ---- walk ---------------------------------------------------------------------------------------

    /// <summary>Two steps in 0.6 s covering about 1.4 m/s: legs by angles, hips bob and sway, the free arm
    /// swings against the legs, the weapon hand bobs.</summary>
    private static AnimationClip WalkClip(TypeWeapon w)
    {
        Pose Step(float phase)
        {
            // phase 0: right heel strikes ahead; 0.25: passing; 0.5: left heel strikes; 0.75: passing.
            float a = MathF.Cos(phase * MathF.Tau);       // +1 right leg ahead, −1 left leg ahead
            float lift = MathF.Sin(phase * MathF.Tau);    // + right leg passing (left swings), − left
            float bob = MathF.Abs(MathF.Sin(phase * MathF.Tau));
            var p = new Pose()
                .Hips(0f, -0.03f + 0.042f * bob, 0f)
                .HipsRot(2f, -6f * a, 2.5f * lift)
                .Spine(3f, 3f * a, -1.5f * lift)
                .Chest(2f, 5f * a, -1f * lift);
            p.LookAt(0f, 3f - 2f * bob);
            Leg(p, Side.Right, a, -lift);
            Leg(p, Side.Left, -a, lift);
            var q = AtEase(p, w, 0.5f, -0.07f * a);
            if (w is TypeWeapon.Pistol or TypeWeapon.Bow or TypeWeapon.Sword) RelaxedArm(q, Side.Left, 0.5f, -40f * a);
            return q;
        }
        static void Leg(Pose p, Side s, float ahead, float swing)
        {
            // ahead: +1 this foot leads (heel strike), −1 it trails (toe off); swing > 0: it is passing in the air.
            float hip = -28f * ahead - 14f * MathF.Max(0f, swing);
            float knee = 6f + 20f * MathF.Max(0f, -ahead) + 62f * MathF.Max(0f, swing);
            // The foot's pitch against the floor: heel first, toes last, toes up while it swings through.
            float foot = -20f * MathF.Max(0f, ahead) + 35f * MathF.Max(0f, -ahead) - 5f * MathF.Max(0f, swing);
            float ankle = foot - hip - knee;
            float side = s == Side.Right ? 1f : -1f;
            p.LegAngles(s, new Vector3(hip, 0f, side * 1.5f), knee, new Vector3(ankle, side * 5f, 0f));
        }
        var keys = new (float, Pose)[9];
        for (int i = 0; i <= 8; i++) keys[i] = (i * 0.075f, Step(i / 8f));
        return Keys(StateName("Walk", w), true, keys);
    }

    // ---- poses (ready, aimed) -----------------------------------------------------------------------

    /// <summary>Where each weapon is held in its ready pose: the grip point and the weapon's axes.</summary>
    public static readonly Vector3 PistolAimGrip = new(0.17f, 1.0f, 0.5f);
    public static readonly Vector3 RifleAimGrip = new(0.06f, 1.0f, 0.2f);
    public static readonly Vector3 BowAimGrip = new(0.0f, 1.0f, 0.52f);
    private const float BowPoseDraw = 0.28f, BowFullDraw = 0.4f;

    private static Pose PoseOf(TypeWeapon w) => w switch
    {
        TypeWeapon.Pistol => PistolAim(false, 0f),
        TypeWeapon.Rifle => RifleAim(0f, 0f),
        TypeWeapon.Bow => BowAim(BowPoseDraw, 0f),
        TypeWeapon.Sword => SwordGuard(0f),
        _ => BombReady(0f),
    };

    /// <summary>Arm out, the pistol along +Z; <paramref name="brace"/> 0..1 brings the other hand under the
    /// grip and the body into a lower stance. The gun stays exactly on its line.</summary>
    private static Pose PistolAim(bool sideways, float brace, float cock = 0f)
    {
        var p = Body(0f, crouch: 0.015f + 0.04f * brace, lean: 4f * brace, turn: -12f, width: 0.36f, rightFoot: 0.12f, leftFoot: -0.07f, toeOut: 10f);
        p.LookAt(0f, 4f + 6f * brace, sideways ? -6f : 0f);
        var gun = Aim(-cock, 0f, sideways ? 90f : 0f);
        p.Hold(PistolAimGrip, gun, ElbowDownR);
        if (brace > 0.01f)
        {
            var grip = p.Grip().position;
            var under = grip + (sideways ? new Vector3(-0.02f, -0.1f, -0.02f) : new Vector3(-0.04f, -0.075f, -0.025f));
            var hip = new Vector3(-0.3f, 0.66f, -0.02f);
            p.Palm(Side.Left, Vector3.Lerp(hip, under, brace), Vector3.Lerp(ElbowOutL, ElbowDownL, brace));
        }
        else p.Palm(Side.Left, new Vector3(-0.3f, 0.66f, -0.02f), ElbowOutL);   // hand on the hip
        return p;
    }

    private static Pose RifleAim(float brace, float kneel, float pull = 0f)
    {
        float crouch = 0.02f + 0.03f * brace + 0.2f * kneel;
        var p = Body(0f, crouch: crouch, lean: 3f + 4f * brace, turn: 30f, width: 0.34f, rightFoot: -0.07f, leftFoot: 0.14f, toeOut: 14f);
        if (kneel > 0f)
        {
            // Right knee down, left foot planted ahead.
            p.Leg(Side.Left, Vector3.Lerp(new Vector3(-0.17f, Pose.AnkleHeight, 0.14f), new Vector3(-0.16f, Pose.AnkleHeight, 0.3f), kneel), 10f);
            p.Leg(Side.Right, Vector3.Lerp(new Vector3(0.17f, Pose.AnkleHeight, -0.07f), new Vector3(0.13f, 0.12f, -0.34f), kneel), 15f, 65f * kneel);
        }
        var grip = RifleAimGrip + new Vector3(0f, -0.2f * kneel, -pull);
        p.LookAt(0f, 5f + 9f * brace, 4f * brace);
        p.Hold(grip, Level, ElbowOutR);
        p.Palm(Side.Left, grip + new Vector3(0f, -0.03f, 0.2f), ElbowDownL);
        return p;
    }

    private static Pose BowAim(float draw, float kneel)
    {
        float crouch = 0.015f + 0.2f * kneel;
        var p = Body(0f, crouch: crouch, lean: 2f, turn: -62f, width: 0.3f, rightFoot: 0.1f, leftFoot: -0.12f, toeOut: -40f);
        if (kneel > 0f)
        {
            p.Leg(Side.Right, Vector3.Lerp(new Vector3(0.15f, Pose.AnkleHeight, 0.1f), new Vector3(0.16f, Pose.AnkleHeight, 0.28f), kneel), -10f);
            p.Leg(Side.Left, Vector3.Lerp(new Vector3(-0.15f, Pose.AnkleHeight, -0.12f), new Vector3(-0.12f, 0.12f, -0.34f), kneel), -20f, 65f * kneel);
        }
        var grip = BowAimGrip + new Vector3(0f, -0.2f * kneel, 0f);
        p.LookAt(0f, 3f);
        p.Hold(grip, Level, ElbowDownR);
        p.draw = draw;
        // The drawing hand sits on the nock, just behind the string.
        var nock = grip + Pose.NockRest - new Vector3(0f, 0f, draw);
        p.Palm(Side.Left, nock + new Vector3(0f, -0.01f, -0.035f), new Vector3(-1f, 0.2f, -0.6f));
        return p;
    }

    private static Pose SwordGuard(float b)
    {
        var p = Body(b, crouch: 0.06f, lean: 4f, turn: -15f, width: 0.4f, rightFoot: 0.15f, leftFoot: -0.11f, toeOut: 14f);
        p.LookAt(0f, 4f);
        p.Hold(new Vector3(0.17f, 0.9f + 0.01f * b, 0.36f), Along(new Vector3(-0.12f, 0.78f, 0.62f), Vector3.UnitZ), ElbowDownR);
        p.Palm(Side.Left, new Vector3(-0.42f, 0.98f, -0.2f), new Vector3(-0.4f, -1f, 0.4f));
        return p;
    }

    private static Pose BombReady(float b)
    {
        var p = Body(b, crouch: 0.02f, lean: -4f, turn: 12f, width: 0.34f, rightFoot: -0.06f, leftFoot: 0.13f, toeOut: 10f);
        p.LookAt(0f, 0f);
        // Cocked high over the shoulder, so it shows above the head whichever side the camera sees.
        p.Hold(new Vector3(0.33f, 1.3f, -0.17f), Aim(-10f, 10f, 0f), ElbowDownR);
        p.Palm(Side.Left, new Vector3(-0.18f, 1.08f, 0.42f), new Vector3(-0.3f, -1f, 0f));   // pointing at the target
        return p;
    }

    // ---- intros -------------------------------------------------------------------------------------

    private static AnimationClip IntroClip(TypeWeapon w) => w switch
    {
        TypeWeapon.Pistol => PistolIntro(),
        TypeWeapon.Rifle => RifleIntro(),
        TypeWeapon.Bow => BowIntro(),
        TypeWeapon.Sword => SwordIntro(),
        _ => BombIntro(),
    };

    /// <summary>Raise the pistol, twirl it twice on the trigger finger, snap into the aim.</summary>
    private static AnimationClip PistolIntro()
    {
        var name = StateName("Intro", TypeWeapon.Pistol);
        var clip = new AnimationClip(name, 1.45f);
        var start = AtEase(Body(), TypeWeapon.Pistol, 0f);
        start.KeyInto(clip, 0f);
        Pose Up(float spin)
        {
            var p = Body(0f, crouch: 0.02f, turn: -8f, width: 0.32f, rightFoot: 0.06f);
            p.LookAt(8f, 6f);
            p.Hold(new Vector3(0.22f, 1.02f, 0.33f), Aim(0f, 0f, 0f), ElbowDownR);
            p.Spin(Vector3.UnitX, -spin);
            return RelaxedArm(p, Side.Left, 0.5f);
        }
        Up(-60f).KeyInto(clip, 0.22f);
        // Two turns at an even pace: linear keys a quarter turn apart.
        for (int i = 0; i <= 8; i++) Up(90f * i).KeyInto(clip, 0.3f + 0.075f * i, i < 8 ? Interpolation.Linear : null);
        var aim = PistolAim(false, 0f);
        var over = PistolAim(false, 0f, cock: -6f);
        over.KeyInto(clip, 1.1f);
        aim.KeyInto(clip, 1.3f);
        aim.KeyInto(clip, 1.45f);
        clip.AddEvent(0.32f, "PlayAudio", SfxSwish).AddEvent(0.62f, "PlayAudio", SfxSwish).AddEvent(1.08f, "PlayAudio", SfxClick);
        return clip;
    }

    /// <summary>Swing the rifle up onto the shoulder, a confident nod, then bring it down into the aim.</summary>
    private static AnimationClip RifleIntro()
    {
        var name = StateName("Intro", TypeWeapon.Rifle);
        Pose Shouldered(float nod)
        {
            var p = Body(0f, crouch: 0.01f, lean: -2f, turn: 6f, width: 0.3f);
            p.LookAt(-10f, 4f + nod, -4f);
            // Clear of the big head: out over the shoulder, muzzle up and back.
            var dir = new Vector3(0.22f, 0.62f, -0.75f);
            p.Hold(new Vector3(0.37f, 1.1f, 0.14f), Along(dir, Vector3.UnitZ), ElbowDownR);
            p.Palm(Side.Left, new Vector3(-0.31f, 0.64f, 0.02f), ElbowOutL);   // hand on the hip
            return p;
        }
        var clip = Keys(name, false,
            (0f, AtEase(Body(), TypeWeapon.Rifle, 0f)),
            (0.38f, Shouldered(-6f)),
            (0.62f, Shouldered(10f)),
            (0.8f, Shouldered(0f)),
            (0.95f, Shouldered(0f)),
            (1.3f, RifleAim(0f, 0f, pull: 0.03f)),
            (1.45f, RifleAim(0f, 0f)));
        clip.AddEvent(0.3f, "PlayAudio", SfxSwish).AddEvent(1.3f, "PlayAudio", SfxClick);
        return clip;
    }

    /// <summary>Raise the bow, pluck the string twice to test it, then settle into the draw.</summary>
    private static AnimationClip BowIntro()
    {
        var name = StateName("Intro", TypeWeapon.Bow);
        Pose Up(float draw)
        {
            var p = Body(0f, crouch: 0.01f, turn: -30f, width: 0.3f, rightFoot: 0.06f, toeOut: -15f);
            p.LookAt(-12f, 10f);
            var grip = new Vector3(0.06f, 1.0f, 0.4f);
            p.Hold(grip, Aim(0f, -20f, 0f), ElbowDownR);
            p.draw = draw;
            var nock = p.Grip().position + Vector3.Transform(Pose.NockRest - new Vector3(0f, 0f, draw), p.Grip().rotation);
            p.Palm(Side.Left, nock + new Vector3(-0.02f, -0.01f, -0.035f), new Vector3(-1f, -0.4f, -0.4f));
            return p;
        }
        var clip = new AnimationClip(name, 1.55f);
        AtEase(Body(), TypeWeapon.Bow, 0f).KeyInto(clip, 0f);
        Up(0f).KeyInto(clip, 0.3f);
        for (int k = 0; k < 2; k++)
        {
            float t = 0.42f + 0.3f * k;
            // The pluck snaps back in a straight line.
            Up(0.07f).KeyInto(clip, t + 0.12f, Interpolation.Linear);
            Up(0f).KeyInto(clip, t + 0.15f);
            Up(0f).KeyInto(clip, t + 0.3f);
            clip.AddEvent(t + 0.15f, "PlayAudio", SfxTwang);
        }
        BowAim(BowPoseDraw * 0.8f, 0f).KeyInto(clip, 1.35f);
        BowAim(BowPoseDraw, 0f).KeyInto(clip, 1.55f);
        return clip;
    }

    /// <summary>A flourish: wind up, a diagonal cut, a backhand, a twirl, and into the guard.</summary>
    private static AnimationClip SwordIntro()
    {
        var name = StateName("Intro", TypeWeapon.Sword);
        Pose Cut(Vector3 grip, Vector3 dir, Vector3 up, float turn, float crouch)
        {
            var p = Body(0f, crouch: crouch, lean: 4f, turn: turn, width: 0.38f, rightFoot: 0.12f, leftFoot: -0.1f, toeOut: 12f);
            p.LookAt(0f, 6f);
            p.Hold(grip, Along(dir, up), ElbowDownR);
            return RelaxedArm(p, Side.Left, 0.5f, -30f);
        }
        var high = Cut(new Vector3(0.34f, 1.32f, 0.02f), new Vector3(0.2f, 0.6f, -0.75f), Vector3.UnitZ, 25f, 0.02f);
        var low = Cut(new Vector3(-0.12f, 0.72f, 0.4f), new Vector3(-0.7f, -0.45f, 0.55f), Vector3.UnitY, -35f, 0.08f);
        var back = Cut(new Vector3(0.38f, 1.12f, 0.3f), new Vector3(0.7f, 0.6f, 0.4f), Vector3.UnitY, 20f, 0.05f);
        var front = Cut(new Vector3(0.2f, 1.0f, 0.38f), new Vector3(0f, 0f, 1f), Vector3.UnitY, 0f, 0.05f);
        var clip = new AnimationClip(name, 1.5f);
        AtEase(Body(), TypeWeapon.Sword, 0f).KeyInto(clip, 0f);
        high.KeyInto(clip, 0.25f);
        low.KeyInto(clip, 0.42f);
        back.KeyInto(clip, 0.66f);
        for (int i = 0; i <= 4; i++) front.Copy().Spin(Vector3.UnitX, -90f * i).KeyInto(clip, 0.8f + 0.07f * i, i < 4 ? Interpolation.Linear : null);
        var guard = SwordGuard(0f);
        guard.KeyInto(clip, 1.3f);
        guard.KeyInto(clip, 1.5f);
        clip.AddEvent(0.3f, "PlayAudio", SfxSwish).AddEvent(0.55f, "PlayAudio", SfxSwish).AddEvent(0.85f, "PlayAudio", SfxSwish);
        return clip;
    }

    /// <summary>Toss the lit bomb from hand to hand and back, then raise it ready to throw.</summary>
    private static AnimationClip BombIntro()
    {
        var name = StateName("Intro", TypeWeapon.Bomb);
        var clip = new AnimationClip(name, 1.8f);
        var right = new Vector3(0.2f, 0.84f, 0.3f);
        var left = new Vector3(-0.2f, 0.84f, 0.3f);
        // The bomb's centre sits this far above a palm.
        var palmUp = new Vector3(0f, 0.2f, 0f);
        Pose Hands(float dipR, float dipL, float lookYaw)
        {
            var p = Body(0f, crouch: 0.02f, width: 0.32f);
            p.LookAt(lookYaw, 18f);
            p.Hold(right + new Vector3(0f, -dipR, 0f), Aim(0f, -10f, 0f), ElbowBackR);
            p.Palm(Side.Left, left + new Vector3(0f, -dipL, 0f), ElbowBackL);
            return p;
        }
        void Toss(float t0, float t1, Vector3 from, Vector3 to, float spin0, bool toLeft)
        {
            const int n = 6;
            for (int i = 0; i <= n; i++)
            {
                float u = i / (float)n;
                float t = t0 + (t1 - t0) * u;
                // A high arc (it reads from the side, where the hands' left-right barely shows), the head following it.
                var at = Vector3.Lerp(from, to, u) + new Vector3(0f, 0.62f * 4f * u * (1f - u), 0f);
                // The hands bob: the thrower's lifts to throw, the catcher's gives under the catch.
                float throwLift = u < 0.3f ? -0.05f * MathF.Sin(u / 0.3f * MathF.PI) : 0f;
                float give = u > 0.85f ? 0.05f * (u - 0.85f) / 0.15f : 0f;
                var p = toLeft ? Hands(throwLift, give, -14f + 28f * u) : Hands(give, throwLift, 14f - 28f * u);
                p.LookAt(toLeft ? 14f - 28f * u : -14f + 28f * u, 14f - 40f * 4f * u * (1f - u));
                var rot = Rotation.Euler(0f, -10f, 0f) * Rotation.AngleAxis(spin0 + 300f * u, Vector3.UnitX);
                p.GripAt(at - Vector3.Transform(BombCenter, rot), rot);
                p.KeyInto(clip, t);
            }
        }
        AtEase(Body(), TypeWeapon.Bomb, 0f).KeyInto(clip, 0f);
        var inRight = Hands(0f, 0f, 8f);
        inRight.KeyInto(clip, 0.2f);
        var bombR = inRight.Grip().position + Vector3.Transform(BombCenter, inRight.Grip().rotation);
        var bombL = left + palmUp;
        Toss(0.25f, 0.6f, bombR, bombL, 0f, toLeft: true);
        var hold = Hands(0f, 0.05f, -14f);
        var spun = Rotation.Euler(0f, -10f, 0f) * Rotation.AngleAxis(300f, Vector3.UnitX);
        hold.GripAt(bombL + new Vector3(0f, -0.05f, 0f) - Vector3.Transform(BombCenter, spun), spun);
        hold.KeyInto(clip, 0.75f);
        Toss(0.8f, 1.15f, bombL, bombR, 300f, toLeft: false);
        var back = Hands(0.05f, 0f, 14f);
        back.KeyInto(clip, 1.28f);
        var ready = BombReady(0f);
        ready.KeyInto(clip, 1.6f);
        ready.KeyInto(clip, 1.8f);
        return clip;
    }

    // ---- actions ------------------------------------------------------------------------------------

    private static AnimationClip ActionClip(TypeWeapon w, bool variant)
    {
        string name = StateName(variant ? "Action2" : "Action", w);
        switch (w)
        {
            case TypeWeapon.Pistol:
            {
                // A small cock of the gun, then the other hand comes up under it and the aim holds.
                var clip = Keys(name, false,
                    (0f, PistolAim(variant, 0f)),
                    (0.12f, PistolAim(variant, 0.5f, cock: 18f)),
                    (0.24f, PistolAim(variant, 1f, cock: -3f)),
                    (AimSettle, PistolAim(variant, 1f)),
                    (0.6f, PistolAim(variant, 1f)));
                return clip.AddEvent(0.1f, "PlayAudio", SfxClick);
            }
            case TypeWeapon.Rifle:
                return Keys(name, false,
                    (0f, RifleAim(0f, 0f)),
                    (0.14f, RifleAim(0.5f, variant ? 0.6f : 0f, pull: 0.035f)),
                    (AimSettle, RifleAim(1f, variant ? 1f : 0f)),
                    (0.6f, RifleAim(1f, variant ? 1f : 0f)));
            case TypeWeapon.Bow:
            {
                float k = variant ? 1f : 0f;
                var clip = Keys(name, false,
                    (0f, BowAim(BowPoseDraw, 0f)),
                    (0.15f, BowAim(BowPoseDraw - 0.04f, k * 0.6f)),
                    (BowDrawn, BowAim(BowFullDraw, k)),
                    (0.7f, BowAim(BowFullDraw, k)));
                return clip;
            }
            case TypeWeapon.Sword: return variant ? SwordCharge() : SwordThrust();
            default: return BombThrow(name, variant);
        }
    }

    /// <summary>The dash pose of a thrust: a long lunge, the blade straight out ahead at chest height.</summary>
    private static Pose Lunge(float reach)
    {
        var p = new Pose().Hips(0f, -0.1f, 0.05f).HipsRot(8f, -10f, 0f).Spine(10f, -8f, 0f).Chest(8f, -6f, 0f);
        p.LookAt(0f, -2f);
        p.Leg(Side.Right, new Vector3(0.16f, Pose.AnkleHeight, 0.4f), 8f);
        p.Leg(Side.Left, new Vector3(-0.16f, 0.13f, -0.42f), -10f, 40f);
        p.Hold(new Vector3(0.12f, 0.98f, 0.45f + reach), Level, ElbowDownR);
        p.Palm(Side.Left, new Vector3(-0.46f, 0.88f, -0.3f), new Vector3(-0.3f, -1f, 0.3f));
        return p;
    }

    private static AnimationClip SwordThrust()
    {
        var name = StateName("Action", TypeWeapon.Sword);
        var load = new Pose().Hips(0f, -0.1f, -0.04f).HipsRot(-2f, 18f, 0f).Spine(-4f, 12f, 0f).Chest(-2f, 10f, 0f);
        load.LookAt(0f, 2f);
        load.Stance(0.42f, 0.16f, -0.18f, 14f);
        load.Hold(new Vector3(0.32f, 0.98f, -0.12f), Along(new Vector3(0f, 0.15f, 1f), Vector3.UnitY), ElbowBackR);
        load.Palm(Side.Left, new Vector3(-0.2f, 1.0f, 0.36f), ElbowDownL);
        var clip = Keys(name, false,
            (0f, SwordGuard(0f)),
            (0.18f, load),
            (0.3f, Lunge(0.08f)),
            (0.4f, Lunge(0f)),
            (0.6f, Lunge(0f)));
        return clip.AddEvent(0.2f, "PlayAudio", SfxSwish);
    }

    /// <summary>The overhead charge: the blade raised high behind the head for the whole dash.</summary>
    private static AnimationClip SwordCharge()
    {
        var name = StateName("Action2", TypeWeapon.Sword);
        Pose Raised(float lean, float crouch)
        {
            var p = new Pose().Hips(0f, -0.04f - crouch, 0.03f).HipsRot(lean * 0.3f, -4f, 0f).Spine(lean * 0.4f, -4f, 0f).Chest(lean * 0.3f, -4f, 0f);
            p.LookAt(0f, 0f);
            if (crouch > 0.05f)
            {
                p.Leg(Side.Right, new Vector3(0.16f, Pose.AnkleHeight, 0.34f), 8f);
                p.Leg(Side.Left, new Vector3(-0.16f, 0.13f, -0.36f), -10f, 40f);
            }
            else p.Stance(0.36f, 0.1f, -0.1f, 10f);
            p.Hold(new Vector3(0.2f, 1.42f, -0.02f), Along(new Vector3(0.1f, 0.45f, -0.9f), Vector3.UnitZ), ElbowDownR);
            p.Palm(Side.Left, new Vector3(-0.4f, 0.92f, -0.1f), new Vector3(-0.3f, -1f, 0.3f));
            return p;
        }
        var clip = Keys(name, false, (0f, SwordGuard(0f)), (0.2f, Raised(-8f, 0.04f)), (0.32f, Raised(14f, 0.1f)), (0.6f, Raised(14f, 0.1f)));
        return clip.AddEvent(0.18f, "PlayAudio", SfxSwish);
    }

    /// <summary>The strike at the end of the dash: up and down through the target, held a beat.</summary>
    private static AnimationClip SwordSlashClip()
    {
        Pose Strike(Vector3 grip, Vector3 dir, Vector3 up, float lean, float turn)
        {
            var p = new Pose().Hips(0f, -0.1f, 0.05f).HipsRot(lean * 0.3f, turn * 0.4f, 0f).Spine(lean * 0.4f, turn * 0.3f, 0f).Chest(lean * 0.3f, turn * 0.3f, 0f);
            p.LookAt(0f, 8f);
            p.Leg(Side.Right, new Vector3(0.16f, Pose.AnkleHeight, 0.36f), 8f);
            p.Leg(Side.Left, new Vector3(-0.16f, 0.12f, -0.4f), -10f, 35f);
            p.Hold(grip, Along(dir, up), ElbowDownR);
            p.Palm(Side.Left, new Vector3(-0.44f, 0.9f, -0.25f), new Vector3(-0.3f, -1f, 0.3f));
            return p;
        }
        var raised = Strike(new Vector3(0.24f, 1.45f, 0.1f), new Vector3(0.05f, 0.55f, -0.8f), Vector3.UnitZ, -6f, 10f);
        var down = Strike(new Vector3(0.06f, 0.78f, 0.5f), new Vector3(-0.1f, -0.55f, 0.8f), Vector3.UnitY, 22f, -14f);
        var clip = Keys("SwordSlash", false, (0f, Lunge(0f)), (0.12f, raised), (0.26f, down), (0.34f, down), (0.65f, down));
        return clip.AddEvent(0.13f, "PlayAudio", SfxSwish);
    }

    /// <summary>The bomb throw: lean back and cock the arm, swing over, let go at the release frame
    /// (event "ThrowBomb"), follow through. The underhand variant bowls it from low.</summary>
    private static AnimationClip BombThrow(string name, bool underhand)
    {
        Pose Phase(Vector3 grip, float pitch, float lean, float turn, float crouch, Vector3 leftHand)
        {
            var p = Body(0f, crouch: crouch, lean: lean, turn: turn, width: 0.36f, rightFoot: -0.08f, leftFoot: 0.16f, toeOut: 10f);
            p.LookAt(0f, -4f);
            p.Hold(grip, Aim(pitch, 0f, 0f), ElbowDownR);
            p.Palm(Side.Left, leftHand, new Vector3(-0.3f, -1f, 0f));
            return p;
        }
        AnimationClip clip;
        if (!underhand)
        {
            var cocked = Phase(new Vector3(0.44f, 1.2f, -0.36f), 30f, -12f, 28f, 0.04f, new Vector3(-0.2f, 1.12f, 0.4f));
            var release = Phase(new Vector3(0.24f, 1.48f, 0.2f), -50f, 4f, -6f, 0.01f, new Vector3(-0.36f, 0.82f, 0.0f));
            var follow = Phase(new Vector3(0.12f, 0.98f, 0.44f), 40f, 18f, -22f, 0.05f, new Vector3(-0.38f, 0.78f, -0.15f));
            clip = Keys(name, false, (0f, BombReady(0f)), (0.36f, cocked), (BombRelease, release), (0.72f, follow), (0.85f, follow));
        }
        else
        {
            var back = Phase(new Vector3(0.3f, 0.58f, -0.36f), 40f, 14f, 22f, 0.09f, new Vector3(-0.2f, 0.95f, 0.35f));
            var release = Phase(new Vector3(0.2f, 0.88f, 0.42f), -30f, 6f, -4f, 0.06f, new Vector3(-0.38f, 0.8f, -0.05f));
            var follow = Phase(new Vector3(0.15f, 1.25f, 0.45f), -60f, 0f, -12f, 0.02f, new Vector3(-0.38f, 0.78f, -0.12f));
            clip = Keys(name, false, (0f, BombReady(0f)), (0.36f, back), (BombRelease, release), (0.72f, follow), (0.85f, follow));
        }
        return clip.AddEvent(BombRelease, "ThrowBomb").AddEvent(BombRelease - 0.06f, "PlayAudio", SfxSwish);
    }

    /// <summary>After the throw: duck and cover the ears, shivering a little.</summary>
    private static AnimationClip BombCoverClip()
    {
        Pose Duck(float s)
        {
            var p = new Pose().Hips(0f, -0.13f - 0.01f * s, -0.04f).HipsRot(10f, 0f, 0f).Spine(14f, 0f, 1.5f * s).Chest(12f, 0f, -1.5f * s);
            p.LookAt(0f, 30f);
            p.Stance(0.36f, 0.02f, -0.04f, 14f);
            var head = p.Pos(Bone.Head) + Vector3.Transform(CharacterSkeleton.SkullCenter, p.Rot(Bone.Head));
            var side = Vector3.Transform(Vector3.UnitX, p.Rot(Bone.Head));
            p.Palm(Side.Right, head + side * 0.33f, new Vector3(1f, -1f, 0.2f));
            p.Palm(Side.Left, head - side * 0.33f, new Vector3(-1f, -1f, 0.2f));
            return p;
        }
        return Keys("BombCover", true, (0f, Duck(-1f)), (0.3f, Duck(1f)), (0.6f, Duck(-1f)));
    }

    /// <summary>The parry: a quick swat across the front with the weapon hand, then back to ready.</summary>
    private static AnimationClip SlashClip()
    {
        Pose Swat(Vector3 grip, Vector3 dir, float turn, float lean)
        {
            var p = Body(0f, crouch: 0.05f, lean: lean, turn: turn, width: 0.38f, rightFoot: 0.1f, leftFoot: -0.1f, toeOut: 12f);
            p.LookAt(0f, 4f);
            p.Hold(grip, Along(dir, Vector3.UnitY), ElbowDownR);
            return RelaxedArm(p, Side.Left, 0.5f, -20f);
        }
        var up = Swat(new Vector3(0.44f, 1.32f, 0.12f), new Vector3(0.5f, 0.8f, 0.3f), 20f, -3f);
        var across = Swat(new Vector3(-0.16f, 0.86f, 0.46f), new Vector3(-0.85f, -0.3f, 0.45f), -28f, 10f);
        var clip = Keys("Slash", false, (0f, up), (0.07f, up), (0.18f, across), (0.42f, across));
        return clip.AddEvent(0.08f, "PlayAudio", SfxSwish);
    }
}
