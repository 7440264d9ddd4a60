using GrimGuess.Game;

namespace GrimGuess.Game.Tests.Level;

/// <summary>The keys a level marks for the level check, and what a nudge of one really moves.</summary>
public class LevelKeyTests
{
    private const float Shift = 0.25f;   // far more than the check's 2 cm, so a stale pose cannot pass for a moved one

    /// <summary>Blue and Red by the kit, a wall between them, a stone on a spring joint over Red and a seesaw
    /// behind them (a dynamic plank on a hinge tied to the world), each marked as a key.</summary>
    private static void Content(LevelContext ctx)
    {
        LevelKit.Blue(ctx, TypeWeapon.Pistol, -3f);
        LevelKit.Red(ctx, TypeWeapon.Pistol, 3f);
        ctx.Key(Props.Wall(new Vector3(0f, 0f, 1f), width: 1.6f, height: 1.2f, parent: ctx.root).root);
        ctx.Key(Traps.StoneOnRope(new Vector3(2f, 3f, 1f), ropeLength: 1f, hold: StoneHold.SpringJoint, parent: ctx.root).root);
        ctx.Key(Traps.Seesaw(new Vector3(0f, 0f, 3.2f), length: 2f, parent: ctx.root).root);
    }

    /// <summary>Where the physics has each key after a second of play: found by rays and overlaps, and read
    /// from the bodies and the joint, never from the transforms the nudge wrote.</summary>
    private static Dictionary<string, float> Probe(string? nudged)
    {
        var names = Keys(Content);
        using var f = new LevelFixture(5, 2, configure: l =>
        {
            l.content = Content;
            if (nudged != null) l.nudge = new LevelNudge(names.IndexOf(nudged), Shift);
        });
        f.Run(1f);
        var ctx = f.context;
        var p = new Dictionary<string, float>();

        var hits = Physics.RaycastAll(new Vector3(-7f, 1f, 1f), Vector3.UnitX, 20f, queryTriggerInteraction: QueryTriggerInteraction.Ignore);
        p["Blue"] = hits.First(h => h.transform == ctx.blue!.transform).point.X;
        p["Wall"] = hits.First(h => h.transform.name == "Wall").point.X;

        var stone = ctx.root.GetComponentsInChildren<Stone>()[0];
        p["Stone body"] = stone.mrigidbody!.position.X;
        p["Stone joint"] = stone.springJoint!.connectedAnchor.X;
        var aim = new Vector3(2f, 4.2f, 1f);
        p["Stone rope"] = Physics.OverlapSphere(aim + new Vector3(Shift, 0f, 0f), 0.01f, queryTriggerInteraction: QueryTriggerInteraction.Collide)
            .Any(c => c.GetComponent<Rope>() != null) ? Shift : 0f;

        p["Seesaw plank"] = ctx.root.GetComponentsInChildren<Seesaw>()[0].GetComponent<Rigidbody>()!.position.X;
        return p;
    }

    private static List<string> Keys(Action<LevelContext> content)
    {
        using var f = new LevelFixture(5, 2, configure: l => l.content = content);
        return f.context.keys.Select(k => k.name).ToList();
    }

    [Theory]
    [InlineData("Blue", new[] { "Blue" })]
    [InlineData("Wall", new[] { "Wall" })]
    [InlineData("Stone Trap", new[] { "Stone body", "Stone joint", "Stone rope" })]
    [InlineData("Seesaw", new[] { "Seesaw plank" })]
    public void A_nudged_key_is_moved_in_the_physics_colliders_bodies_and_joint_anchors_and_nothing_else_is(string key, string[] moved)
    {
        var before = Probe(null);
        var after = Probe(key);
        foreach (var (probe, x) in before)
        {
            float expected = moved.Contains(probe) ? Shift : 0f;
            Assert.True(MathF.Abs(after[probe] - x - expected) < 0.01f,
                $"{probe}: {x:0.000} -> {after[probe]:0.000}, expected a shift of {expected} after nudging {key}");
        }
    }

    [Fact]
    public void A_nudged_character_still_walks_in_to_its_own_spot_moved_with_it()
    {
        static void Walker(LevelContext ctx)
        {
            LevelKit.Blue(ctx, TypeWeapon.Pistol, -4f, s => { s.isMoveIntro = true; s.pointIntro = new Vector3(-2f, 0f, 1f); });
            LevelKit.Red(ctx, TypeWeapon.Pistol, 3f);
        }
        using var f = new LevelFixture(5, 2, configure: l => { l.content = Walker; l.nudge = new LevelNudge(0, -0.02f); });
        f.Run(2f);
        Assert.Equal(-2.02f, f.context.blue!.transform.position.X, 3);
    }

    public static TheoryData<string, bool, string[]> KitKeys => new()
    {
        { "pistol and sword", false, ["Blue", "Blue delay", "Red"] },
        { "rifle and bow", false, ["Blue", "Blue delay", "Red", "Red delay"] },
        { "bomb and pistol, prop level", true, ["Blue", "Red"] },
    };

    [Theory]
    [MemberData(nameof(KitKeys))]
    public void Kit_characters_are_keys_by_place_and_by_delay_only_when_a_gun_or_bow_waits_for_it(string weapons, bool prop, string[] expected)
    {
        var (a, b) = weapons switch
        {
            "pistol and sword" => (TypeWeapon.Pistol, TypeWeapon.Sword),
            "rifle and bow" => (TypeWeapon.Rifle, TypeWeapon.Bow),
            _ => (TypeWeapon.Bomb, TypeWeapon.Pistol),
        };
        using var f = new LevelFixture(5, 2, configure: l =>
        {
            l.prop = prop;
            l.content = ctx => { LevelKit.Blue(ctx, a, -2f); LevelKit.Red(ctx, b, 2f); };
        });
        Assert.Equal(expected, f.context.keys.Select(k => k.name));
    }

    [Theory]
    [InlineData(0.03f, 0.53f)]
    [InlineData(-0.03f, 0.47f)]
    public void A_delay_nudge_makes_the_shot_leave_that_much_later_or_sooner(float shift, float expected)
    {
        static void Duel(LevelContext ctx)
        {
            LevelKit.Blue(ctx, TypeWeapon.Pistol, -2f, s => s.delayAction = 0.5f);
            LevelKit.Red(ctx, TypeWeapon.Pistol, 2f, s => { s.delayAction = 0.5f; s.yaw = 90f; });   // looks away
        }
        using var f = new LevelFixture(5, 1, configure: l => { l.content = Duel; l.nudge = new LevelNudge(1, shift); });
        var bullet = f.context.blue!.listWeapon[(int)TypeWeapon.Pistol].GetComponent<Gun>()!.bullet!;
        f.RunUntil(() => f.ui.CanPick, limit: 20);
        f.ui.OnPickDieFirst(1);
        f.RunUntil(() => f.lm.actionStartTime >= 0f, fps: 300, limit: 5);
        float start = f.lm.actionStartTime;
        f.RunUntil(() => bullet.activeSelf, fps: 300, limit: 5);
        Assert.InRange(Time.time - start, expected - 0.01f, expected + 0.01f);
    }

    [Fact]
    public void Keys_of_the_same_name_are_told_apart_and_a_key_needs_a_name_and_a_direction()
    {
        using var rt = new Runtime();
        var ctx = new LevelContext();
        var a = new GameObject("Crate").transform;
        var b = new GameObject("Crate").transform;
        ctx.Key(a);
        ctx.Key(b, Vector3.UnitY);
        Assert.Equal(["Crate", "Crate 2"], ctx.keys.Select(k => k.name));
        Assert.Equal(Vector3.UnitY, ctx.keys[1].line);
        Assert.Throws<ArgumentException>(() => ctx.Key(a, Vector3.Zero));
        Assert.Throws<ArgumentException>(() => ctx.KeyDelay(" ", _ => { }));
    }
}
