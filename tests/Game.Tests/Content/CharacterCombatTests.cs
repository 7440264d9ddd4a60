using System.Numerics;
using GrimGuess.Platform;

namespace GrimGuess.Game.Tests.Content;

/// <summary>Duels played by the physics: who dies, how the body falls, where the arrow ends up.</summary>
public class CharacterCombatTests
{
    // As in a level, where the intro leaves them in it, gunners and archers hold their aiming pose.
    private static CharacterSetup Red(TypeWeapon w = TypeWeapon.Pistol, float delay = 30f) => new() { player = 2, weapon = w, delayAction = delay, actionWhenBegin = TypeActionWhenBegin.PoseAction };

    private static CharacterSetup Blue(TypeWeapon w, float delay = 0.5f) => new()
    {
        player = 1, weapon = w, delayAction = delay, actionWhenBegin = TypeActionWhenBegin.PoseAction,
        // The dash stops with the blade through Red (who stands at x = 1.5).
        posTargetSword = w == TypeWeapon.Sword ? new Vector3(0.6f, 0f, 1f) : null,
    };

    public static TheoryData<TypeWeapon> Killers => new() { TypeWeapon.Pistol, TypeWeapon.Rifle, TypeWeapon.Sword, TypeWeapon.Bomb };

    /// <summary>Each weapon kills the other character; the body falls, comes to rest on the floor within
    /// three seconds, stays whole (joints closed) and still.</summary>
    [Theory]
    [MemberData(nameof(Killers))]
    public void A_hit_kills_and_the_body_comes_to_rest_whole(TypeWeapon weapon)
    {
        using var a = new Arena();
        var blue = a.Add(Blue(weapon));
        var red = a.Add(Red());
        a.Run(0.5f);
        blue.Shoot();
        Assert.True(a.RunUntil(() => red.isDead, 6f) > 0f, "Red dies");
        Assert.False(blue.isDead);
        Assert.False(red.gameObject.activeSelf);
        var ragdoll = red.ragdoll!;
        Assert.True(ragdoll.activeInHierarchy);
        Assert.Null(ragdoll.transform.parent);
        var bodies = ragdoll.GetComponentsInChildren<Rigidbody>();
        var joints = ragdoll.GetComponentsInChildren<CharacterJoint>();
        Assert.Equal(11, bodies.Length);
        // The body keeps the weapon it held, as a look.
        var grip = ragdoll.transform.Find(CharacterSkeleton.GripPath)!;
        for (int w = 0; w < grip.childCount; w++) Assert.Equal(grip.GetChild(w).name == "Pistol Look", grip.GetChild(w).gameObject.activeSelf);

        // Elbows and knees bend one way only, however the body lands.
        var elbows = new[] { Bone.LowerArm_L, Bone.LowerArm_R }.Select(b => ragdoll.transform.Find(CharacterSkeleton.Path(b))!).ToArray();
        var knees = new[] { Bone.LowerLeg_L, Bone.LowerLeg_R }.Select(b => ragdoll.transform.Find(CharacterSkeleton.Path(b))!).ToArray();
        float least = float.MaxValue, most = float.MinValue;
        for (float t = 0f; t < 3f; t += 1f / a.fps)
        {
            a.Step();
            foreach (var e in elbows) { float k = -Bend(e); least = MathF.Min(least, k); most = MathF.Max(most, k); }
            foreach (var n in knees) { float k = Bend(n); least = MathF.Min(least, k); most = MathF.Max(most, k); }
        }
        Assert.True(least > -20f && most < 155f, $"a limb bent from {least}° to {most}°");
        var before = bodies.Select(b => b.transform.position).ToArray();
        a.Run(0.5f);
        for (int i = 0; i < bodies.Length; i++)
        {
            var p = bodies[i].transform.position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{bodies[i].name} at {p}");
            Assert.True(p.Y > 0f && p.Y < 0.6f, $"{bodies[i].name} lies on the floor: {p}");
            Assert.True(Vector3.Distance(p, before[i]) < 0.01f, $"{bodies[i].name} still moves: {before[i]} -> {p}");
            Assert.True(bodies[i].velocity.Length() < 0.05f, $"{bodies[i].name} at {bodies[i].velocity.Length()} m/s");
        }
        Assert.True(joints.Length == 11);
        foreach (var j in joints)
        {
            var gap = Vector3.Distance(j.transform.TransformPoint(j.anchor), j.connectedBody!.transform.TransformPoint(j.connectedAnchor));
            Assert.True(gap < 0.03f, $"{j.name} is {gap} m apart");
        }
        Assert.Empty(a.Problems);
    }

    /// <summary>Turn of a hinge bone about its parent's X axis, in degrees.</summary>
    private static float Bend(Transform bone)
    {
        var q = bone.localRotation;
        float a = 2f * MathF.Atan2(q.X, q.W) * Mathf.Rad2Deg;
        return a > 180f ? a - 360f : a < -180f ? a + 360f : a;
    }

    [Fact]
    public void An_arrow_kills_and_sticks_into_a_bone_of_the_body()
    {
        using var a = new Arena();
        var blue = a.Add(Blue(TypeWeapon.Bow));
        var red = a.Add(Red());
        a.Run(0.5f);
        blue.Shoot();
        Assert.True(a.RunUntil(() => red.isDead, 3f) > 0f, "Red dies");
        Arrow? arrow = null;
        a.RunUntil(() => (arrow = EngineObject.FindObjectsOfType<Arrow>().FirstOrDefault(x => !x.flying && x.transform.parent != null)) != null, 1f);
        Assert.NotNull(arrow);
        var bone = arrow!.transform.parent!;
        Assert.NotNull(bone.GetComponent<CharacterJoint>());
        Assert.True(bone.IsChildOf(red.ragdoll!.transform), $"stuck in {bone.name}");
        Assert.True(arrow.mRigidbody!.isKinematic);
        var local = arrow.transform.localPosition;
        var boneAt = bone.position;
        a.Run(2f);
        Assert.Same(bone, arrow.transform.parent);
        Assert.True(Vector3.Distance(local, arrow.transform.localPosition) < 1e-4f, "the arrow moves with its bone");
        Assert.True(Vector3.Distance(boneAt, bone.position) > 0.1f, "the bone fell");
        // Rides in the body: its tip inside the bone's own collider's reach.
        Assert.True(Vector3.Distance(arrow.transform.position, bone.position) < 0.7f);
        Assert.Empty(a.Problems);
    }

    [Fact]
    public void An_arrow_at_a_character_who_parries_rebounds_and_the_character_lives()
    {
        using var a = new Arena();
        var blue = a.Add(Blue(TypeWeapon.Bow));
        var setup = Red(TypeWeapon.Sword);
        setup.canSlash = true;
        var red = a.Add(setup);
        a.Run(0.5f);
        blue.Shoot();
        bool swatted = false;
        Arrow? arrow = null;
        a.RunUntil(() =>
        {
            swatted |= red.mAnimator!.currentStateName == "Slash";
            arrow ??= EngineObject.FindObjectsOfType<Arrow>().FirstOrDefault(x => x.flying);
            return false;
        }, 3f);
        Assert.False(red.isDead);
        Assert.True(swatted, "Red swats the arrow");
        Assert.NotNull(arrow);
        // Thrown back out of the flight plane, away from the camera, and stuck where it came down.
        Assert.True(arrow!.transform.position.Z > 2.5f, $"the arrow is at {arrow.transform.position}");
        Assert.True(arrow.GetComponent<ArrowFlight>()!.hasLanded, "the arrow rests in the floor or the wall");
        Assert.Empty(a.Problems);
    }

    /// <summary>Bomb: the throw clip's event lets go, the blast comes three seconds later and kills a
    /// character two units away but not one three units away.</summary>
    [Fact]
    public void The_bomb_leaves_at_the_release_frame_and_blasts_three_seconds_later()
    {
        using var a = new Arena();
        var blue = a.Add(new CharacterSetup { player = 1, weapon = TypeWeapon.Bomb, position = new Vector3(-4f, 0f, 1f) });
        var near = a.Add(new CharacterSetup { player = 2, position = new Vector3(10f, 0f, 1f), delayAction = 30f });
        var far = a.Add(new CharacterSetup { player = 2, name = "Far", position = new Vector3(12f, 0f, 1f), delayAction = 30f });
        a.Run(0.5f);
        var bomb = blue.listWeapon[(int)TypeWeapon.Bomb].GetComponent<Bomb>()!;
        blue.Shoot();
        float left = a.RunUntil(() => bomb.transform.parent == null, 2f);
        Assert.Equal(CharacterAnimations.BombRelease, left, 1f / a.fps + 0.13f);   // the state's cross-fade in, then the release frame
        Assert.False(bomb.mRigidbody!.isKinematic);
        Assert.Equal(1f, bomb.transform.position.Z, 0.01f);   // thrown in the thrower's plane
        float released = a.time;

        // Just before the blast, stand one character 1.8 units from the bomb and one 3 units away.
        a.RunUntil(() => a.time - released > Bomb.Fuse - 0.1f, 4f);
        Assert.True(bomb.gameObject.activeInHierarchy, "not yet");
        var at = bomb.transform.position;
        near.transform.position = new Vector3(at.X + 1.8f, 0f, 1f);
        far.transform.position = new Vector3(at.X - 3f, 0f, 1f);
        float blast = a.RunUntil(() => !bomb.gameObject.activeInHierarchy, 1f);
        Assert.Equal(Bomb.Fuse, a.time - released, 1.5f / a.fps);
        Assert.True(blast > 0f);
        Assert.True(near.isDead);
        Assert.False(far.isDead);
        Assert.False(blue.isDead);
        var effect = bomb.effect!;
        Assert.True(effect.activeInHierarchy);
        Assert.True(a.RunUntil(() => effect == null, 4f) > 0f, "the blast clears itself away");
        Assert.Empty(a.Problems);
    }

    public static TheoryData<string> OwnSide => new() { "arrow through a team-mate", "dash through a team-mate" };

    /// <summary>Arrows and blades never hurt anyone of their own colour (they go by tag).</summary>
    [Theory]
    [MemberData(nameof(OwnSide))]
    public void A_weapon_never_hurts_its_own_side(string what)
    {
        using var a = new Arena();
        var w = what.StartsWith("arrow") ? TypeWeapon.Bow : TypeWeapon.Sword;
        var shooter = a.Add(Blue(w));
        var mate = a.Add(new CharacterSetup { player = 1, name = "Mate", position = new Vector3(0f, 0f, 1f), delayAction = 30f });
        a.Run(0.5f);
        shooter.Shoot();
        a.Run(3f);
        Assert.False(shooter.isDead);
        Assert.False(mate.isDead);
        Assert.Empty(a.Problems);
    }

    /// <summary>A bullet never touches the gun that fired it, but one that comes back off a reflecting
    /// wall hits its shooter like anyone else (the mirror level relies on it).</summary>
    [Fact]
    public void A_bullet_back_off_a_reflecting_wall_hits_its_own_shooter()
    {
        using var a = new Arena();
        var shooter = a.Add(Blue(TypeWeapon.Pistol));
        a.Build(() =>
        {
            var wall = new GameObject("Mirror") { tag = "ReflectWall" };
            wall.transform.position = new Vector3(0.5f, 1f, 1f);
            wall.transform.rotation = Rotation.Euler(0f, 0f, 90f);   // its up faces −X, back at Blue
            var box = wall.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(3f, 0.1f, 3f);
        });
        a.Run(0.5f);
        shooter.Shoot();
        Assert.True(a.RunUntil(() => shooter.isDead, 3f) > 0f, "the bullet came back and hit Blue");
        Assert.Empty(a.Problems);
    }

    public static TheoryData<TypeWeapon, float, TypeWeapon, float, int, float> Duels => new()
    {
        // Blue's weapon and delay, Red's weapon and delay, who dies first (1 Blue, 2 Red), frame rate.
        { TypeWeapon.Pistol, 0.5f, TypeWeapon.Rifle, 0.6f, 2, 30f },
        { TypeWeapon.Pistol, 0.5f, TypeWeapon.Rifle, 0.6f, 2, 300f },
        { TypeWeapon.Rifle, 0.8f, TypeWeapon.Pistol, 0.7f, 1, 30f },
        { TypeWeapon.Rifle, 0.8f, TypeWeapon.Pistol, 0.7f, 1, 300f },
        { TypeWeapon.Bow, 0.5f, TypeWeapon.Pistol, 0.9f, 2, 30f },
        { TypeWeapon.Bow, 0.5f, TypeWeapon.Pistol, 0.9f, 2, 300f },
        { TypeWeapon.Sword, 0f, TypeWeapon.Pistol, 0.2f, 1, 30f },
        { TypeWeapon.Sword, 0f, TypeWeapon.Pistol, 0.2f, 1, 300f },
        { TypeWeapon.Sword, 0f, TypeWeapon.Bow, 0.6f, 2, 30f },
        { TypeWeapon.Sword, 0f, TypeWeapon.Bow, 0.6f, 2, 300f },
        { TypeWeapon.Bomb, 0f, TypeWeapon.Rifle, 4f, 2, 30f },
        { TypeWeapon.Bomb, 0f, TypeWeapon.Rifle, 4f, 2, 300f },
    };

    /// <summary>The same duel has the same first death at any frame rate.</summary>
    [Theory]
    [MemberData(nameof(Duels))]
    public void A_duel_has_the_same_first_death_at_any_frame_rate(TypeWeapon blueWeapon, float blueDelay, TypeWeapon redWeapon, float redDelay, int firstDead, float fps)
    {
        using var a = new Arena(fps);
        var blue = a.Add(Blue(blueWeapon, blueDelay));
        var red = a.Add(Red(redWeapon, redDelay));
        a.Run(0.5f);
        blue.Shoot();
        red.Shoot();
        a.RunUntil(() => a.firstDead != null, 6f);
        Assert.NotNull(a.firstDead);
        Assert.Same(firstDead == 1 ? blue : red, a.firstDead);
        Assert.Empty(a.Problems);
    }
}
