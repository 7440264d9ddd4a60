using System.Numerics;
using GrimGuess.Game;

namespace GrimGuess.Game.Tests.Content;

/// <summary>The dead show it: whatever skin is worn, the living face goes and crossed eyes (where the
/// skin's eyes were) and an open mouth come; bodies come to rest lying, never sitting up.</summary>
public class DeathFaceTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("Test Wide Eyes")]
    [InlineData("Test No Face")]
    public void On_death_the_face_of_any_skin_turns_to_crossed_eyes_and_an_open_mouth(string? skin)
    {
        var eyes = new[] { CharacterSkeleton.SkullCenter + new Vector3(-0.2f, 0.1f, 0.24f), CharacterSkeleton.SkullCenter + new Vector3(0.2f, 0.1f, 0.24f) };
        CharacterLooks.Skins["Test Wide Eyes"] = (bones, team, parts) =>
        {
            var head = ContentKit.Node(bones[(int)Bone.Head], "Wide Head");
            var dot = ContentKit.Cached("test/eye", () => MeshFactory.Sphere(0.05f, 8, 6));
            foreach (var at in eyes) ContentKit.Part(head, "Eye", dot, ContentKit.Mat(Color.white), at);
            ContentKit.Part(head, "Mouth", dot, ContentKit.Mat(ContentKit.Ink), CharacterSkeleton.SkullCenter + new Vector3(0f, -0.1f, 0.28f));
            parts.Add(head.gameObject);
        };
        CharacterLooks.Skins["Test No Face"] = (bones, team, parts) =>
            parts.Add(ContentKit.Part(bones[(int)Bone.Head], "Helmet", ContentKit.Cached("test/helmet", () => MeshFactory.Sphere(0.33f, 10, 8)), ContentKit.Mat(ContentKit.Metal), CharacterSkeleton.SkullCenter).gameObject);
        try
        {
            using var a = new Arena();
            var c = a.Add(new CharacterSetup { player = 2, weapon = TypeWeapon.Pistol, skin = skin ?? CharacterLooks.DefaultSkin, delayAction = 5f });
            a.Run(0.2f);
            var face = c.ragdoll!.GetComponent<DeathFace>()!;
            Assert.False(face.face!.activeSelf);
            c.Die(Vector3.Zero);
            a.Run(0.1f);
            Assert.True(face.face.activeInHierarchy);
            var head = c.ragdoll.transform.Find(CharacterSkeleton.Path(Bone.Head))!;
            var living = head.GetComponentsInChildren<Transform>(includeInactive: true)
                .Where(t => DeathFace.LivingParts.Contains(t.name) && !t.IsChildOf(face.face.transform)).ToList();
            if (skin != "Test No Face") Assert.NotEmpty(living);
            Assert.All(living, t => Assert.False(t.gameObject.activeInHierarchy, $"{t.name} still shows"));
            Assert.True(face.mouth!.gameObject.activeInHierarchy);

            // The crosses sit over the skin's own eyes (or the classic face's, for a skin without any),
            // on the skull.
            var expected = skin == "Test Wide Eyes" ? eyes : new[] { face.eyeLeft, face.eyeRight };
            foreach (var (cross, eye) in new[] { (face.crossLeft!, expected[0]), (face.crossRight!, expected[1]) })
            {
                var from = CharacterSkeleton.SkullCenter;
                float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(cross.localPosition - from), Vector3.Normalize(eye - from)), -1f, 1f)) * Mathf.Rad2Deg;
                Assert.True(angle < 1f, $"{cross.name} is {angle}° off the eye");
                Assert.InRange(Vector3.Distance(cross.localPosition, from), CharacterSkeleton.HeadRadius, CharacterSkeleton.HeadRadius + 0.02f);
            }
            Assert.Empty(a.Problems);
        }
        finally
        {
            CharacterLooks.Skins.Remove("Test Wide Eyes");
            CharacterLooks.Skins.Remove("Test No Face");
        }
    }

    public static TheoryData<string> CatalogueSkins
    {
        get { var d = new TheoryData<string>(); foreach (var (name, _) in SkinBook.All) d.Add(name); return d; }
    }

    /// <summary>The skins the player wears keep their expression merged in one "Face": on death nothing of
    /// it may show beside the crosses — no open eyes, glints or smile under the dead face.</summary>
    [Theory]
    [MemberData(nameof(CatalogueSkins))]
    public void On_death_no_part_of_a_catalogue_skins_living_expression_shows(string skin)
    {
        using var a = new Arena();
        var c = a.Add(new CharacterSetup { player = 1, weapon = TypeWeapon.Pistol, skin = skin, delayAction = 5f });
        a.Run(0.2f);
        var face = c.ragdoll!.GetComponent<DeathFace>()!;
        var head = c.ragdoll.transform.Find(CharacterSkeleton.Path(Bone.Head))!;
        var worn = c.ragdoll.GetComponent<Ragdoll>()!.currentSkin;
        var expression = SkinBook.FaceOf(worn);
        Assert.NotNull(expression);
        c.Die(Vector3.Zero);
        a.Run(0.1f);
        Assert.True(face.face!.activeInHierarchy);
        Assert.False(expression!.gameObject.activeInHierarchy, $"{skin}: the living expression still shows");
        // Whatever is drawn on the head now is the skull's own look or the dead face.
        var drawn = head.GetComponentsInChildren<Renderer>().Where(r => r.enabled && r.gameObject.activeInHierarchy).ToList();
        Assert.DoesNotContain(drawn, r => r.transform.IsChildOf(expression.transform));
        Assert.Contains(drawn, r => r.transform.IsChildOf(face.crossLeft!));
    }

    public static TheoryData<int> Numbers
    {
        get { var d = new TheoryData<int>(); foreach (var l in Levels.All) d.Add(l.number); return d; }
    }

    /// <summary>At the verdict the first body shows the dead face, nothing of the living one, and does not
    /// stand; once it has come to rest (within 8 s of the first death) it lies: its chest is down, its hips
    /// near the ground under them — a body a kill zone pinned as well, for a zone pins only the lying.</summary>
    [Theory]
    [MemberData(nameof(Numbers))]
    public void The_first_body_of_every_level_comes_to_rest_lying(int number)
    {
        var def = Levels.Find(number)!;
        using var world = new GameWorld(s => s.SetString("Rated", "Rated"));
        SceneManager.Register(def.sceneName, () => LevelScene.Build(def));
        SceneManager.LoadScene(def.sceneName);
        world.rt.Step(1 / 60f);
        var ui = UIManager.Instance!;
        world.RunUntil(() => ui.CanPick, 60f, 20f);
        ui.OnPickDieFirst(def.answer);
        var lm = LevelManager.Instance!;
        Assert.True(world.RunUntil(() => lm.deaths.Count > 0, 60f, 20f) > 0f);
        var body = lm.deaths[0].who.ragdoll!.GetComponent<Ragdoll>()!;
        var own = body.GetComponentsInChildren<Rigidbody>().ToHashSet();
        var bones = body.ragdollBones;
        var dead = body.GetComponent<DeathFace>()!;
        var expression = SkinBook.FaceOf(body.currentSkin);
        Assert.True(world.RunUntil(() => ui.endObject!.activeSelf || ui.ratingPopup!.activeInHierarchy, 60f, 20f) > 0f, $"level {number}: no verdict");
        Assert.True(dead.face!.activeInHierarchy, $"level {number}: no dead face at the verdict");
        Assert.False(expression != null && expression.gameObject.activeInHierarchy, $"level {number}: the living face shows at the verdict");
        var chestNow = bones[(int)Bone.Chest];
        Assert.False(chestNow.up.Y > 0.8f && bones[(int)Bone.Head].position.Y - bones[(int)Bone.Hips].position.Y > 0.45f,
            $"level {number}: the body stands at the verdict (chest up {chestNow.up})");
        world.Run(0.5f);
        Assert.True(world.RunUntil(() => own.All(b => b.velocity.Length() < 0.05f), 60f, 6f) > 0f, $"level {number}: the body never comes to rest");
        float Above(Bone b)
        {
            var hits = new List<RaycastHit>();
            Physics.RaycastAll(bones[(int)b].position, -Vector3.UnitY, hits, 3f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
            return hits.Where(h => h.collider.attachedRigidbody is not { } rb || !own.Contains(rb)).Select(h => h.distance).DefaultIfEmpty(0f).Min();
        }
        var chest = bones[(int)Bone.Chest];
        // Sitting up: the chest upright and the head held high, as sitting holds it (0.6 m and more); a body
        // draped over a prop or leaning back on one holds it lower.
        Assert.False(chest.up.Y > 0.5f && Above(Bone.Head) > 0.58f, $"level {number}: the body sits up (chest up {chest.up}, head {Above(Bone.Head):0.00} m up)");
        Assert.True(Above(Bone.Hips) < 0.32f, $"level {number}: the hips are held {Above(Bone.Hips):0.00} m up");
    }
}
