/*
 * Builds characters through the factory on an Arena and checks the result: the wiring of their
 * objects, the looks they wear, the animator states their triggers reach, and the direction of
 * their shots. Each test makes its own Arena, adds a character, steps the clock so that the
 * components can act, then reads the scene and ends by asserting that nothing above Info was
 * logged. The wiring test walks the components by reflection, so a new public reference field is
 * checked without a change here unless it is listed as an exception. The looks test changes static
 * tables that outlive its Arena, so it must put them back.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using GrimGuess.Platform;
using GrimGuess.Platform.Animation;
using GrimGuess.Platform.Audio;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Game.Tests.Content;

/// <summary>
/// The tests run at Arena's default of 60 frames per second, so Run(0.05f) is 3 steps and Run(0.5f)
/// is 30.
/// </summary>
public class CharacterFactoryTests
{
    /// <summary>Reference fields a component may leave empty, with the reason.</summary>
    private static readonly Dictionary<(Type, string), string> MayBeEmpty = new()
    {
        [(typeof(Gun), nameof(Gun.muzzle))] = "a bow has no muzzle flash",
        [(typeof(Bullet), nameof(Bullet.mRigidbody))] = "only for bullets moved by velocity",
        [(typeof(EffectLifetime), nameof(EffectLifetime.sound))] = "impacts play the bullet's sound instead",
    };

    /// <summary>Sources that get their clip when they play (a picked cry, a thud, a clip event's sound).</summary>
    private static readonly HashSet<(Type, string)> ClipAtPlayTime =
    [
        (typeof(SoundPlayer), nameof(SoundPlayer.audioSource)),
        (typeof(Ragdoll), nameof(Ragdoll.soundFalling)),
        (typeof(RagdollThud), nameof(RagdollThud.source)),
    ];

    /// <summary>
    /// Weapon, player, and whether the setup gets a curve path. The rows cover all five weapons and
    /// both sides; the curved one is a pistol, because the path shows in the bullet of slot 0.
    /// </summary>
    public static TheoryData<TypeWeapon, int, bool> Builds => new()
    {
        { TypeWeapon.Pistol, 1, false }, { TypeWeapon.Pistol, 2, true }, { TypeWeapon.Rifle, 2, false },
        { TypeWeapon.Bow, 1, false }, { TypeWeapon.Sword, 2, false }, { TypeWeapon.Bomb, 1, false },
    };

    /// <summary>
    /// Goes from the root object to weapons, skeleton and looks, and only then to the reflection
    /// walk, so a broken basic part fails with a specific assertion before the general one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Builds))]
    public void Every_weapon_builds_with_everything_wired(TypeWeapon weapon, int player, bool curve)
    {
        using var a = new Arena();
        Transform? waypoint = null;
        // Made inside Build, as the Arena does for its own scene objects, and before Add, because
        // the setup below takes the transform.
        a.Build(() => waypoint = new GameObject("Waypoint").transform);
        var c = a.Add(new CharacterSetup
        {
            player = player, weapon = weapon, posTargetSword = new Vector3(0f, 0f, 1f),
            curvePath = curve ? [waypoint!] : null,
        });
        a.Run(0.5f);
        // The side's colour serves as name and tag. The name matches only because this setup gives
        // none of its own; the tag matters in play, since arrows and blades spare their own colour
        // by it.
        string tag = player == 1 ? "Blue" : "Red";
        var root = c.gameObject;

        Assert.Equal(tag, root.name);
        Assert.Equal(tag, root.tag);
        Assert.True(root.GetComponent<Rigidbody>()!.isKinematic);
        Assert.False(root.GetComponent<CapsuleCollider>()!.isTrigger);
        Assert.Same(CharacterAnimations.Controller, root.GetComponent<Animator>()!.controller);

        // The weapons, by weapon value, with only the chosen one out.
        Type[] kinds = [typeof(Gun), typeof(Gun), typeof(Bow), typeof(Sword), typeof(Bomb)];
        Assert.Equal(5, c.listWeapon.Count);
        // The index is the weapon's enum value cast to int, so the order of kinds, of listWeapon
        // and of TypeWeapon must agree. Reordering one of them breaks this loop.
        for (int w = 0; w < 5; w++)
        {
            Assert.NotNull(c.listWeapon[w].GetComponent(kinds[w]));
            Assert.Equal(tag, c.listWeapon[w].tag);
            Assert.Equal(w == (int)weapon, c.listWeapon[w].activeSelf);
        }
        var bullet = c.listWeapon[0].GetComponent<Gun>()!.bullet!;
        // Slot 0 is read whichever weapon is out, so the rows without a path also prove that its
        // bullet is a plain one.
        Assert.Equal(curve, bullet.GetComponent<Bullet>() is CurveBullet);
        Assert.True(c.listWeapon[1].GetComponent<Gun>()!.bullet!.GetComponent<Bullet>()!.speed > bullet.GetComponent<Bullet>()!.speed);

        // Skeleton: animated bones and their ragdoll copies, one for one.
        var rd = c.ragdoll!.GetComponent<Ragdoll>()!;
        // The lengths are checked first because the loop below uses the Bone value as index into
        // both arrays.
        Assert.Equal(CharacterSkeleton.Count, rd.mainBones.Length);
        Assert.Equal(CharacterSkeleton.Count, rd.ragdollBones.Length);
        for (int i = 0; i < CharacterSkeleton.Count; i++)
        {
            // The same path is looked up under the character and under the ragdoll, which proves
            // that entry i of both arrays is the same bone. A swapped pair would make the falling
            // body take over the wrong pose.
            Assert.Same(root.transform.Find(CharacterSkeleton.Path((Bone)i)), rd.mainBones[i]);
            Assert.Same(c.ragdoll.transform.Find(CharacterSkeleton.Path((Bone)i)), rd.ragdollBones[i]);
            Assert.Equal(tag, rd.ragdollBones[i].gameObject.tag);
        }
        // Every bone with a body can catch an arrow (the arrow sticks where there is a character joint).
        foreach (var rb in c.ragdoll.GetComponentsInChildren<Rigidbody>(includeInactive: true))
            Assert.NotNull(rb.GetComponent<CharacterJoint>());
        Assert.Same(rd.ragdollBones[0].GetComponent<Rigidbody>(), rd.hipRigid);

        // Looks: the catalogue's default skin and hat, on the character and on its ragdoll.
        foreach (var owner in new[] { root.transform, c.ragdoll.transform })
        {
            var classic = owner.Find("Skins/" + CharacterLooks.DefaultSkin);
            Assert.NotNull(classic);
            Assert.True(classic.gameObject.activeSelf);
            Assert.All(classic.GetComponent<SkinSet>()!.parts, p => Assert.True(p.activeSelf));
            var hat = owner.Find(CharacterSkeleton.Path(Bone.Head) + "/Hats/" + CharacterLooks.DefaultHat);
            Assert.NotNull(hat);
            Assert.True(hat.gameObject.activeSelf);
        }
        // The skin is named literally here, while the loop above uses DefaultSkin, so a new
        // default needs this line changed too.
        Assert.Same(c.ragdoll.transform.Find("Skins/Classic")!.gameObject, rd.currentSkin);

        // Every reference a component of ours keeps is set.
        int seen = 0;
        // Inactive objects are included because four of the five weapons are switched off and
        // would otherwise go unchecked.
        foreach (var comp in root.GetComponentsInChildren<Component>(includeInactive: true))
        {
            // Keeps to components from the game's own namespace; the engine's components have
            // fields with rules of their own.
            if (comp.GetType().Namespace != typeof(CharacterControl).Namespace) continue;
            foreach (var f in comp.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                // Looks up the declaring type as well as the concrete one, so an exception given
                // for a base class covers its subclasses: mRigidbody on a CurveBullet is found
                // under Bullet.
                if (MayBeEmpty.ContainsKey((f.DeclaringType!, f.Name)) || MayBeEmpty.ContainsKey((comp.GetType(), f.Name))) continue;
                // The ragdoll's look is the end of the link, so it may have no linked look; the
                // character's own look must have one.
                if (comp is CharacterLook && f.Name == nameof(CharacterLook.linked) && comp.transform == c.ragdoll.transform) continue;
                // A skin not worn has no parts (they are made when it is put on).
                if (comp is SkinSet && f.Name == nameof(SkinSet.parts) && !comp.gameObject.activeSelf) continue;
                var v = f.GetValue(comp);
                string where = $"{Describe(comp)}.{f.Name}";
                if (IsReference(f.FieldType))
                {
                    seen++;
                    // Two tests for null: the first catches a field never set, the second an
                    // engine object that has been destroyed, which still is a C# reference but
                    // compares equal to null.
                    Assert.True(v is not null && !(v is EngineObject eo && eo == null), $"{where} is not set");
                    if (v is AudioSource s && !ClipAtPlayTime.Contains((comp.GetType(), f.Name))) Assert.True(s.clip != null, $"{where} has no clip");
                }
                else if (v is IList list && f.FieldType.IsGenericType | f.FieldType.IsArray && IsReference(ElementType(f.FieldType)))
                {
                    // A list counts as one reference however long it is, and must hold at least
                    // one entry.
                    seen++;
                    Assert.True(list.Count > 0, $"{where} is empty");
                    foreach (var e in list) Assert.True(e is not null && !(e is EngineObject eo && eo == null), $"{where} holds a null");
                }
            }
        }

        Assert.True(seen > 60, $"only {seen} references walked");   // the walk itself works

        // Sources wait to be played; meshes draw; no black anywhere.
        foreach (var s in root.GetComponentsInChildren<AudioSource>(includeInactive: true)) Assert.False(s.playOnAwake, Describe(s));
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            Assert.True(r.mesh != null && r.sharedMaterial != null, Describe(r));
            var col = r.sharedMaterial!.color;
            // Judges by the brightest channel: a dark blue of (0, 0, 0.2) passes, a grey of 0.1 in
            // all three does not.
            Assert.True(MathF.Max(col.r, MathF.Max(col.g, col.b)) > 0.1f, $"{Describe(r)} is near black");
        }
        Assert.Empty(a.Problems);
    }

    /// <summary>A look added to the tables is built on the character and its ragdoll, hidden until worn;
    /// wearing it hides the others, and the body that falls wears it too.</summary>
    [Fact]
    public void A_skin_and_a_hat_added_to_the_tables_can_be_worn()
    {
        // Must be in the table before the character is added, since the looks are built together
        // with the character.
        CharacterLooks.Skins["Test Robot"] = static (bones, team, parts) =>
            parts.Add(ContentKit.Part(bones[(int)Bone.Head], "Visor", ContentKit.Cached("test/visor", () => MeshFactory.Box(Vector3.One * 0.1f)), ContentKit.Mat(ContentKit.Metal)).gameObject);
        CharacterLooks.Hats["Test Crown"] = static (hat, team) => ContentKit.Part(hat, "Crown", ContentKit.Cached("test/crown", () => MeshFactory.Box(Vector3.One * 0.1f)), ContentKit.Mat(Palette.Gold));
        try
        {
            using var a = new Arena();
            var c = a.Add(new CharacterSetup { player = 1, weapon = TypeWeapon.Pistol, delayAction = 0.5f });
            var look = c.GetComponent<CharacterLook>()!;
            a.Run(0.2f);
            var robot = c.transform.Find("Skins/Test Robot")!;
            Assert.False(robot.gameObject.activeSelf);
            // Also holds for an empty list, which is what a skin has until it is first put on.
            Assert.All(robot.GetComponent<SkinSet>()!.parts, p => Assert.False(p.activeSelf));

            look.Wear("Test Robot", "Test Crown");
            Assert.Equal("Test Robot", look.skin);
            Assert.Equal("Test Crown", look.hat);
            Assert.All(robot.GetComponent<SkinSet>()!.parts, p => Assert.True(p.activeInHierarchy));
            // Reads activeSelf, so the old parts must be switched off themselves and not merely
            // sit under something hidden.
            Assert.All(c.transform.Find("Skins/Classic")!.GetComponent<SkinSet>()!.parts, p => Assert.False(p.activeSelf));

            // The ragdoll, dressed while it was switched off, shows the same look when it takes over.
            c.Die(Vector3.UnitX);
            a.Run(0.1f);
            var ragdollLook = c.ragdoll!.GetComponent<CharacterLook>()!;
            Assert.Equal("Test Robot", ragdollLook.skin);
            Assert.All(c.ragdoll.transform.Find("Skins/Test Robot")!.GetComponent<SkinSet>()!.parts, p => Assert.True(p.activeInHierarchy));
            Assert.All(c.ragdoll.transform.Find("Skins/Classic")!.GetComponent<SkinSet>()!.parts, p => Assert.False(p.activeInHierarchy));
            Assert.True(c.ragdoll.transform.Find(CharacterSkeleton.Path(Bone.Head) + "/Hats/Test Crown")!.gameObject.activeInHierarchy);

            // The null hat does not mean "keep the present one": the crown comes off and the
            // default returns.
            look.Wear("No Such Skin", null);   // unknown names fall back to the defaults
            Assert.Equal(CharacterLooks.DefaultSkin, look.skin);
            Assert.Equal(CharacterLooks.DefaultHat, look.hat);
            Assert.Empty(a.Problems);
        }
        finally
        {
            // The tables are static, so entries left behind would be built onto the characters of
            // later tests. The Arena is disposed at the end of the try block, before this runs.
            CharacterLooks.Skins.Remove("Test Robot");
            CharacterLooks.Hats.Remove("Test Crown");
        }
    }

    /// <summary>
    /// Decides which fields the walk demands to be set: engine objects of any subclass, clips and
    /// controllers. Numbers, strings and delegates are passed over.
    /// </summary>
    private static bool IsReference(Type t) =>
        typeof(EngineObject).IsAssignableFrom(t) || t == typeof(AudioClip) || t == typeof(AnimatorController);

    /// <summary>
    /// Call only with an array or a generic type, as the walk makes sure; any other type has no
    /// generic argument 0 and would throw.
    /// </summary>
    private static Type ElementType(Type t) => t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];

    /// <summary>
    /// Climbs from the component's object to the scene root, putting each parent's name in front,
    /// so a Gun on an object "X" under Blue reads "Blue/X (Gun)" in a failure message.
    /// </summary>
    private static string Describe(Component c)
    {
        var path = c.gameObject.name;
        for (var t = c.transform.parent; t != null; t = t.parent) path = t.name + "/" + path;
        return $"{path} ({c.GetType().Name})";
    }

    public static TheoryData<TypeWeapon> AllWeapons => new() { TypeWeapon.Pistol, TypeWeapon.Rifle, TypeWeapon.Bow, TypeWeapon.Sword, TypeWeapon.Bomb };

    [Theory]
    [MemberData(nameof(AllWeapons))]
    public void The_triggers_lead_to_each_weapons_states(TypeWeapon weapon)
    {
        using var a = new Arena();
        var c = a.Add(new CharacterSetup { player = 1, weapon = weapon });
        var anim = c.mAnimator!;
        a.Run(0.1f);
        string W(string kind) => CharacterAnimations.StateName(kind, weapon);
        Assert.Equal(W("Idle"), anim.currentStateName);

        // Fires one trigger and expects the state within three frames, with the trigger used up by
        // the transition.
        void Expect(string trigger, string state, int typeAction = 0)
        {
            // Set before the trigger, because the transition chooses its variant by it. The
            // default of 0 also clears the value left by an earlier call, such as Type_2.
            anim.SetInteger("TypeAction", typeAction);
            anim.SetTrigger(trigger);
            a.Run(0.05f);
            Assert.Equal(state, anim.currentStateName);
            Assert.False(anim.IsTriggerSet(trigger));
        }
        Expect("Walk", W("Walk"));
        Expect("Idle", W("Idle"));
        Expect("Intro", W("Intro"));
        // Expect has just proved that the intro is the current state, so this length is the
        // intro's; the extra 0.3 s leaves time for the change to the pose.
        a.Run(anim.GetCurrentAnimatorStateInfo().length + 0.3f);
        Assert.Equal(W("Pose"), anim.currentStateName);   // an intro ends in the pose
        Expect("Action", W("Action"));
        Expect("Pose", W("Pose"));
        Expect("Action", W("Action2"), (int)TypeAction.Type_2);
        Expect("Pose", W("Pose"));
        Expect("Action", W("Action"), (int)TypeAction.Type_4);   // variants without a clip of their own
        // The parry state has one name for all weapons, hence no W around it.
        Expect("Slash", "Slash");
        a.Run(0.6f);
        Assert.Equal(W("Pose"), anim.currentStateName);   // back on guard after a parry
        if (weapon == TypeWeapon.Sword)
        {
            Expect("SwordSlash", "SwordSlash");
            a.Run(0.9f);
            Assert.Equal(W("Pose"), anim.currentStateName);
        }
        Assert.Empty(a.Problems);
    }

    public static TheoryData<TypeWeapon, float> Aims => new()
    {
        { TypeWeapon.Pistol, 0f }, { TypeWeapon.Pistol, 25f }, { TypeWeapon.Rifle, -10f }, { TypeWeapon.Bow, 0f }, { TypeWeapon.Bow, 30f },
    };

    /// <summary>The weapon in the hand points where its shot goes, pitch included, and the shot starts at it.</summary>
    [Theory]
    [MemberData(nameof(Aims))]
    public void The_weapon_points_where_the_shot_goes(TypeWeapon weapon, float pitch)
    {
        using var a = new Arena(wall: false);
        // Both pitches are set so that one row format serves guns and bows. The delay leaves
        // frames between Shoot and the shot in which the aim can be recorded.
        var c = a.Add(new CharacterSetup { player = 1, weapon = weapon, gunPitch = pitch, bowPitch = pitch, delayAction = 0.6f, actionWhenBegin = TypeActionWhenBegin.PoseAction });
        a.Run(0.5f);
        c.Shoot();
        var held = c.listWeapon[(int)weapon].transform;
        // Overwritten at every step until the shot leaves, so they end up holding the last frame
        // before it. Were none recorded, aim would stay zero, Angle would give NaN and the
        // comparison below would fail.
        Vector3 aim = default, from = default;
        Vector3? flight = null, start = null;
        a.RunUntil(() =>
        {
            if (weapon == TypeWeapon.Bow)
            {
                var arrow = EngineObject.FindObjectsOfType<Arrow>().FirstOrDefault(x => x.flying);
                if (arrow == null) { aim = held.forward; from = held.GetComponent<Bow>()!.bullet!.transform.position; return false; }
                flight = Vector3.Normalize(arrow.mRigidbody!.velocity);
                start = arrow.transform.position;
                return true;
            }
            var b = held.GetComponent<Gun>()!.bullet!;
            // A bullet still parented has not been fired; it loses its parent when it leaves the
            // gun.
            if (b.transform.parent != null) { aim = held.forward; from = b.transform.position; return false; }
            flight = b.transform.forward;
            start = b.transform.position;
            return true;
        }, 3f);
        // RunUntil's result is ignored, so a shot that never came within 3 seconds shows up here
        // as a missing flight.
        Assert.NotNull(flight);
        Assert.True(Angle(aim, flight!.Value) < 2f, $"the weapon points {aim}, the shot flies {flight}");
        float want = pitch * Mathf.Deg2Rad;
        // The flight is a unit vector, so its Y is the sine of the pitch: 25° gives Y = 0.423, and
        // Asin returns 0.436 rad. The tolerance of 0.02 rad is a little over 1°.
        Assert.True(MathF.Abs(MathF.Asin(flight.Value.Y) - want) < 0.02f, $"pitch {MathF.Asin(flight.Value.Y) * Mathf.Rad2Deg}");
        // The shot leaves from the muzzle (moved onto the flight plane, and one frame along).
        var d = start!.Value - from;
        // X is given more room than Y because the shot has already travelled for a frame; Z is
        // left to the next assertion, as the shot is moved onto the flight plane.
        Assert.True(MathF.Abs(d.Y) < 0.15f && MathF.Abs(d.X) < 0.45f, $"the shot starts {d} away from the muzzle");
        Assert.Equal(Bullet.FlightPlaneZ, start.Value.Z, 0.01f);
        Assert.Empty(a.Problems);
    }

    /// <summary>
    /// Degrees between two directions of any length but zero. The clamp matters for parallel
    /// vectors, where rounding can push the dot product just past 1 and Acos would return NaN.
    /// </summary>
    private static float Angle(Vector3 a, Vector3 b) => MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * Mathf.Rad2Deg;
}
