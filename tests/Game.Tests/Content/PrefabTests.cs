/*
 * Builds the props, traps and effects of the content factories in a headless PropRig and checks
 * them at rest and while frames pass. A table of named builders feeds one theory that looks for
 * unset references and then runs the object for a second. The other tests fire bullets at blocking
 * props, follow effects until they go inactive, and read the emoji bubble's picture at set times.
 * Objects are created inside rig.Build, activated where needed and then stepped, since nothing
 * moves until the rig steps.
 */
using System.Numerics;
using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Game.Tests.Content;

public class PrefabTests
{
    /// <summary>Every factory and variant, with the fields it leaves empty on purpose.</summary>
    public static TheoryData<string> Prefabs => new(Builders.Keys);

    /// <summary>
    /// Each value pairs a builder with the "Component.field" names that Wiring.Missing must skip.
    /// The builders are delegates because the objects have to be made inside rig.Build, not when
    /// this table is initialised. The exempt fields follow the variant: a delayed stone has no
    /// springJoint, while a sprung one has no swing on its RopeSnap.
    /// </summary>
    private static readonly Dictionary<string, (Func<GameObject> build, string[] optional)> Builders = new()
    {
        ["stone spring"] = (() => Traps.StoneOnRope(new Vector3(0f, 3f, 1f)).root, ["RopeSnap.swing"]),
        ["stone delayed crossbar"] = (() => Traps.StoneOnRope(new Vector3(0f, 3f, 1f), hold: StoneHold.Delayed, frame: StoneFrame.Crossbar).root, ["Stone.springJoint"]),
        ["stone pulley hook"] = (() => Traps.StoneOnRope(new Vector3(2f, 3f, 1f), ropeThrough: new Vector3(0f, 1.2f, 1f), frame: StoneFrame.Hook).root, ["RopeSnap.swing"]),
        ["seesaw bare"] = (() => Traps.Seesaw(Vector3.Zero).root, ["Seesaw.objectToUp", "Seesaw.leftObj", "Seesaw.rightObj"]),
        ["seesaw anvil"] = (() => Traps.Seesaw(Vector3.Zero, launch: SeesawLaunch.Anvil, left: SeesawLoad.Barrel).root, ["Seesaw.rightObj"]),
        ["seesaw catapult"] = (() => Traps.Seesaw(Vector3.Zero, left: SeesawLoad.Crate, right: SeesawLoad.Weight, anyHitReleases: true).root, ["Seesaw.objectToUp"]),
        ["seesaw spike ball"] = (() => Traps.Seesaw(Vector3.Zero, launch: SeesawLaunch.SpikeBall, launchOnRight: false).root,
            ["Seesaw.leftObj", "Seesaw.rightObj"]),
        ["launch pad"] = (() => Traps.LaunchPad(Vector3.Zero).root, []),
        ["spikes"] = (() => Traps.KillZone(Vector3.Zero, KillZoneStyle.Spikes).root, []),
        ["lava"] = (() => Traps.KillZone(Vector3.Zero, KillZoneStyle.Lava).root, []),
        ["mirror"] = (() => Props.Mirror(new Vector3(0f, 1.5f, 1f), new Vector3(-1f, 0f, 0f)).root, []),
        ["crate"] = (() => Props.Crate(Vector3.Zero, mass: 2f).root, []),
        ["walls"] = (() => Group(Props.Wall(Vector3.Zero).root, Props.Wall(Vector3.Zero, style: WallStyle.Wood).root, Props.Wall(Vector3.Zero, style: WallStyle.Stone).root), []),
        ["barrier"] = (() => Props.Barrier(Vector3.Zero).root, []),
        ["pillar"] = (() => Props.Pillar(Vector3.Zero).root, []),
        ["platform"] = (() => Props.Platform(Vector3.Zero).root, []),
        ["tower"] = (() => Props.Tower(Vector3.Zero).root, []),
        ["beam"] = (() => Props.Beam(new Vector3(-1f, 2f, 1f), new Vector3(1f, 2.2f, 1f)).root, []),
        ["confetti"] = (() => Effects.Confetti(new Vector3(0f, 4f, 1f)), []),
        ["dust"] = (() => Effects.Dust(Vector3.Zero), []),
        ["stone hit"] = (() => Effects.StoneHit(Vector3.Zero), []),
    };

    /// <summary>
    /// Puts several roots under one parent, because the theory takes a single root and
    /// Wiring.Missing walks down from it.
    /// </summary>
    private static GameObject Group(params GameObject[] parts)
    {
        var g = new GameObject("Group");
        foreach (var p in parts) p.transform.SetParent(g.transform, true);
        return g;
    }

    [Theory]
    [MemberData(nameof(Prefabs))]
    public void Every_prefab_builds_with_no_missing_reference_and_runs_quietly(string key)
    {
        using var rig = new PropRig();
        var (build, optional) = Builders[key];
        var root = rig.Build(build);
        // The search includes inactive children, so it works before activation. An exemption must
        // match the type and field name exactly; after a rename the old entry stops matching and
        // the field is reported.
        Assert.Empty(Wiring.Missing(root, optional));
        root.SetActive(true);
        rig.Run(1f);
        // Problems holds each captured log entry whose level is not Info, so a single warning
        // during the 60 frames fails the case.
        Assert.Empty(rig.Problems);
    }

    [Fact]
    public void Blocking_props_stop_bullets_with_solid_static_colliders()
    {
        using var rig = new PropRig();
        // The order matters: the platform and the tower are read back below as pieces 4 and 5. The
        // gaps along X leave room for each shot to start beside its own target.
        var pieces = rig.Build(() => new[]
        {
            Props.Crate(new Vector3(-6f, 0f, 1f)), Props.Wall(new Vector3(-4f, 0f, 1f)), Props.Barrier(new Vector3(-2f, 0f, 1f)),
            Props.Pillar(new Vector3(0f, 0f, 1f)), Props.Platform(new Vector3(2f, 0f, 1f)), Props.Tower(new Vector3(4f, 0f, 1f)),
            Props.Beam(new Vector3(5.5f, 0.6f, 1f), new Vector3(7f, 0.6f, 1f)),
        });
        Assert.All(pieces, p => Assert.False(p.collider.isTrigger));
        // A collider with no attached body is static, so a shot cannot push it away.
        Assert.All(pieces, p => Assert.Null(p.collider.attachedRigidbody));
        foreach (var p in pieces)
        {
            // The shot starts 1.4 m to the left at a height of 0.7 m and flies towards +X. At the
            // default 20 m/s it covers that in about 0.07 s, well inside the 0.5 s limit.
            var x = p.collider.transform.position.X;
            var shot = Shots.Aimed(new Vector3(x - 1.4f, 0.7f, Bullet.FlightPlaneZ), new Vector3(x, 0.7f, Bullet.FlightPlaneZ));
            shot.gameObject.SetActive(true);
            // RunUntil gives -1 on a timeout, so a positive result means the bullet went inactive
            // in time.
            Assert.True(rig.RunUntil(() => !shot.gameObject.activeSelf, limit: 0.5f) > 0f, $"{p.root.name} stops the shot");
            // A bullet that slipped through and ended on a later prop would also go inactive; its
            // final X tells the two apart.
            Assert.True(shot.transform.position.X < x + 0.5f, $"{p.root.name}: stopped at its face");
        }
        // The top of a standing place is where a character stands.
        Assert.Equal(0.8f, pieces[4].top.Y, 3);
        Assert.Equal(2.6f, pieces[5].top.Y, 3);
    }
}

public class EffectTests
{
    public static TheoryData<string, float> Runs => new()
    {
        { "confetti", 1f }, { "confetti", 0.5f }, { "dust", 1f }, { "dust", 0.5f }, { "stone hit", 1f }, { "stone hit", 0.5f },
    };

    /// <summary>
    /// Any name other than the first two builds a stone hit, so a new kind in Runs needs its own
    /// arm here or it would test the wrong effect.
    /// </summary>
    private static GameObject Make(string kind) => kind switch
    {
        "confetti" => Effects.Confetti(new Vector3(0f, 4f, 1f)),
        "dust" => Effects.Dust(Vector3.Zero),
        _ => Effects.StoneHit(Vector3.Zero),
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void An_effect_plays_when_activated_and_ends_by_itself_in_scaled_time(string kind, float timeScale)
    {
        using var rig = new PropRig(floor: false);
        var fx = rig.Build(() => Make(kind));
        Assert.False(fx.activeSelf, "built inactive");
        var player = fx.GetComponent<EffectPlayer>()!;
        rig.Step();
        Time.timeScale = timeScale;
        fx.SetActive(true);
        int most = 0;
        // An effect may end by being deactivated or destroyed; comparing an engine object with
        // null also catches the destroyed one.
        bool ended() => fx == null || !fx.activeSelf;
        float real = rig.RunUntil(() =>
        {
            // The peak is sampled on each frame because the count at the end says nothing about
            // whether the effect ever played.
            if (fx != null) most = Math.Max(most, fx.GetComponentsInChildren<ParticleSystem>().Sum(p => p.particleCount));
            return ended();
        }, limit: 30f);
        Assert.True(real > 0f, "it ends by itself");
        Assert.True(most > (kind == "confetti" ? 150 : 10), $"it played ({most} particles at most)");
        // Scaled: at half speed it takes twice the real time, and it never outlives its limit in game time.
        float game = real * timeScale;
        // The rig counts unscaled seconds, so 4 s at half speed is 2 s of game time. The lower
        // bound rejects an effect that ends at once, and the extra 0.1 s allows for whole frames.
        Assert.InRange(game, 0.5f, player.maxDuration + 0.1f);
        // The time scale is static, so it is set back to normal speed for whatever runs next.
        Time.timeScale = 1f;
    }

    [Fact]
    public void Confetti_plays_again_each_time_it_is_activated()
    {
        using var rig = new PropRig(floor: false);
        var fx = rig.Build(() => Effects.Confetti(new Vector3(0f, 4f, 1f)));
        for (int round = 0; round < 2; round++)
        {
            fx.SetActive(true);
            rig.Step(2);
            // Only two frames have passed, so this count needs a burst at the start, in the second
            // round as much as in the first.
            Assert.True(fx.GetComponentsInChildren<ParticleSystem>().Sum(p => p.particleCount) > 100, $"round {round}: a full burst");
            // The wait also leaves the object inactive, which makes the next SetActive(true) a
            // real activation.
            Assert.True(rig.RunUntil(() => !fx.activeSelf, limit: 10f) > 0f, $"round {round}: done");
        }
    }
}

public class EmojiBubbleTests
{
    [Fact]
    public void The_bubble_shows_each_picture_at_its_time_facing_the_camera_and_can_hide()
    {
        using var rig = new PropRig(floor: false);
        ChangeEmojiBaseTime bubble = null!;
        var faces = new[] { Emoji.Smirk, Emoji.Fear, Emoji.Skull };
        rig.Build(() =>
        {
            var target = new GameObject("Figure");
            bubble = Props.EmojiBubble(target.transform, faces, [0.5f, 1f, 1.5f], hideAt: 2f);
        });
        var sr = bubble.spriteRender!;
        Assert.True(sr.faceCamera);
        Assert.Equal(new Vector3(0f, 2.25f, 0f), bubble.transform.localPosition);
        // At 0.3 s the first time, 0.5 s, has not come yet, so no picture may show.
        rig.Run(0.3f);
        Assert.Null(sr.sprite);
        foreach (var (at, face) in new[] { (0.6f, Emoji.Smirk), (1.1f, Emoji.Fear), (1.6f, Emoji.Skull) })
        {
            // Runs only the time still missing: from 0.3 s to 0.6 s is 18 frames. Each check thus
            // falls 0.1 s after its picture is due.
            rig.Run(at - rig.time);
            // Same compares instances, so EmojiArt.Sprite has to return one shared sprite per
            // face.
            Assert.Same(EmojiArt.Sprite(face), sr.sprite);
        }
        // This brings the clock to 2.2 s, past hideAt.
        rig.Run(0.6f);
        Assert.False(bubble.gameObject.activeSelf);
    }

    [Fact]
    public void A_bubble_needs_one_time_per_picture()
    {
        using var rig = new PropRig(floor: false);
        var target = rig.Build(() => new GameObject("Figure"));
        // Two pictures with one time must be refused when the bubble is made, not later while it
        // plays.
        Assert.Throws<ArgumentException>(() => Props.EmojiBubble(target.transform, [Emoji.Smirk, Emoji.Anger], [0f]));
    }

    [Fact]
    public void Every_emoji_is_its_own_bubble_picture_with_clear_corners()
    {
        var textures = Enum.GetValues<Emoji>().Select(e => EmojiArt.Sprite(e).texture!).ToList();
        // Arrays compare by reference, so the pixels are turned into strings for Distinct to
        // compare by content. Two equal pictures would make the distinct count smaller.
        Assert.Equal(textures.Count, textures.Select(t => Convert.ToBase64String(t.pixels)).Distinct().Count());
        foreach (var t in textures)
        {
            // The pixel near the corner must be transparent and the centre opaque, to two
            // decimals.
            Assert.Equal(0f, t.GetPixel(2, 2).a, 2);
            Assert.Equal(1f, t.GetPixel(t.width / 2, t.height / 2).a, 2);
        }
    }
}
