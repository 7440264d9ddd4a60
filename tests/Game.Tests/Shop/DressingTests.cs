using GrimGuess.Game;

namespace GrimGuess.Game.Tests.Shop;

/// <summary>The dressed models: level characters and their ragdolls, menu characters, the shop's preview.</summary>
public class DressingTests
{
    /// <summary>A game whose Blue wears Robot and Crown and Red the defaults, with Ghost beside Blue.</summary>
    private static GameWorld Dressed() => new(s =>
    {
        s.SetInt("Skin_1", 1); s.SetInt("Hat_1", 1); s.SetInt("Pet_1", 1);
    });

    private static string Shown(Transform holder) => Wardrobe.Shown(holder)!.name;

    private static CharacterControl Character(GameWorld w, int player)
    {
        CharacterControl c = null!;
        w.rt.Build(() => c = CharacterFactory.Create(new CharacterSetup { player = player, weapon = TypeWeapon.Pistol, delayAction = 30f }));
        w.rt.Step(1f / 60f);
        return c;
    }

    public static TheoryData<string> Kinds => new() { "level", "ragdoll", "menu", "preview" };

    /// <summary>The skin and hat holders of one model kind of each side, once it is shown.</summary>
    private static (Transform skins, Transform hats)[] Holders(GameWorld w, string kind)
    {
        switch (kind)
        {
            case "level":
            case "ragdoll":
            {
                var result = new (Transform, Transform)[2];
                for (int p = 1; p <= 2; p++)
                {
                    var c = Character(w, p);
                    var model = c.transform;
                    if (kind == "ragdoll")
                    {
                        c.TakeDamage(Vector3.UnitX);
                        w.rt.Step(1f / 60f);
                        model = c.ragdoll!.transform;
                    }
                    result[p - 1] = (model.Find("Skins")!, model.Find(CharacterSkeleton.Path(Bone.Head) + "/Hats")!);
                }
                return result;
            }
            case "menu":
            {
                PlayerMenu blue = null!, red = null!;
                w.rt.Build(() => { blue = ShopLab.MenuFigure(1, Vector3.Zero); red = ShopLab.MenuFigure(2, Vector3.One); });
                return [(blue.transform.Find("Skins")!, blue.transform.Find(CharacterSkeleton.Path(Bone.Head) + "/Hats")!),
                        (red.transform.Find("Skins")!, red.transform.Find(CharacterSkeleton.Path(Bone.Head) + "/Hats")!)];
            }
            default:
            {
                ItemShopManager shop = null!;
                w.rt.Build(() => shop = ShopScreen.Build(w.gm.transform));
                w.gm.itemShopManager = shop;
                shop.Show();
                w.rt.Step(1f / 60f);
                var studio = shop.previewModel!.transform;
                return [(studio.Find("Blue/Skins")!, studio.Find("Blue/" + CharacterSkeleton.Path(Bone.Head) + "/Hats")!),
                        (studio.Find("Red/Skins")!, studio.Find("Red/" + CharacterSkeleton.Path(Bone.Head) + "/Hats")!)];
            }
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_model_kind_wears_its_sides_equipped_skin_and_hat(string kind)
    {
        using var w = Dressed();
        var holders = Holders(w, kind);
        Assert.Equal(("Robot", "Crown"), (Shown(holders[0].skins), Shown(holders[0].hats)));
        Assert.Equal(("Classic", "NoHat"), (Shown(holders[1].skins), Shown(holders[1].hats)));
        // Exactly one skin's parts are out: the worn one's.
        var robot = holders[0].skins.Find("Robot")!.GetComponent<SkinSet>()!;
        Assert.All(robot.parts, p => Assert.True(p.activeInHierarchy));
        Assert.All(holders[0].skins.Find("Classic")!.GetComponent<SkinSet>()!.parts, p => Assert.False(p.activeInHierarchy));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_model_kind_carries_every_skin_and_hat_as_an_object_named_as_the_item(string kind)
    {
        using var w = new GameWorld();
        foreach (var (skins, hats) in Holders(w, kind))
        {
            Assert.Equal(SkinBook.All.Select(e => e.name), Wardrobe.Children(skins).Select(g => g.name));
            Assert.Equal(HatBook.All.Select(e => e.name), Wardrobe.Children(hats).Select(g => g.name));
        }
    }

    [Fact]
    public void Dressing_with_the_item_already_shown_leaves_the_model_as_it_was()
    {
        using var w = Dressed();
        var c = Character(w, 1);
        var face = c.GetComponent<LoadCurrentFace>()!;
        var shown = face.currentFace;
        face.LoadFace(w.gm.currentSkin_1);
        Assert.Same(shown, face.currentFace);
        Assert.Equal(new[] { "Robot" }, Wardrobe.Children(c.transform.Find("Skins")).Where(g => g.activeSelf).Select(g => g.name));
    }

    [Fact]
    public void The_worn_skins_face_is_found_on_the_character_and_on_its_ragdoll_apart_from_the_rest_of_the_head()
    {
        using var w = Dressed();
        var c = Character(w, 1);
        var face = SkinBook.FaceOf(c.GetComponent<LoadCurrentFace>()!.currentFace)!;
        Assert.True(face.gameObject.activeInHierarchy);
        Assert.True(face.IsChildOf(c.transform.Find(CharacterSkeleton.Path(Bone.Head))!));
        Assert.NotNull(face.Find("Expression"));
        c.TakeDamage(Vector3.UnitX);
        w.rt.Step(1f / 60f);
        var worn = c.ragdoll!.GetComponent<LoadCurrentFace>()!.currentFace!;
        Assert.Equal("Robot", worn.name);
        Assert.Same(worn, c.ragdoll.GetComponent<Ragdoll>()!.currentSkin);
        var ragdollFace = SkinBook.FaceOf(worn)!;
        Assert.True(ragdollFace.gameObject.activeInHierarchy);
        ragdollFace.gameObject.SetActive(false);               // a death face takes its place...
        Assert.True(ragdollFace.parent!.Find("Head")!.gameObject.activeInHierarchy);   // ...the head stays
    }

    [Fact]
    public void A_hat_changed_while_the_model_was_hidden_is_worn_when_it_shows_again()
    {
        using var w = Dressed();
        var c = Character(w, 1);
        var hats = c.transform.Find(CharacterSkeleton.Path(Bone.Head) + "/Hats")!;
        c.gameObject.SetActive(false);
        w.gm.currentHat_1 = w.gm.listHat.data[0];
        c.gameObject.SetActive(true);
        Assert.Equal("NoHat", Shown(hats));
    }

    [Fact]
    public void A_record_no_object_is_named_after_shows_the_default()
    {
        using var w = new GameWorld();
        var c = Character(w, 2);
        var face = c.GetComponent<LoadCurrentFace>()!;
        face.LoadFace(new ItemData { id = 99, name = "Nobody" });
        Assert.Equal("Classic", face.currentFace!.name);
        Assert.True(w.log.Contains("No object is named 'Nobody'"));
    }

    // ---- the shop's preview -------------------------------------------------------------------------

    [Fact]
    public void Opening_the_shop_for_Red_switches_both_outlines_off_then_outlines_Red_half_a_second_later()
    {
        using var f = new ShopFixture();
        f.shop.currentIdPlayer = 2;
        var p = f.shop.previewModel!;
        p.outLine_1!.isOn = true;
        f.gm.ShowSkinScene();
        Assert.False(p.outLine_1.isOn);
        Assert.False(p.outLine_2!.isOn);
        f.w.Run(0.45f);
        Assert.False(p.outLine_2.isOn);
        f.w.Run(0.1f);
        Assert.Equal((false, true), (p.outLine_1.isOn, p.outLine_2.isOn));
        f.shop.OnClickChar(1);
        Assert.Equal((true, false), (p.outLine_1.isOn, p.outLine_2.isOn));
    }

    [Fact]
    public void After_closing_and_opening_again_each_preview_character_holds_only_its_first_weapon()
    {
        using var f = new ShopFixture();
        var p = f.shop.previewModel!;
        f.Open();
        p.listWeapon_1[3].SetActive(true);
        f.shop.OnClickBack();
        Assert.All(p.listWeapon_1.Concat(p.listWeapon_2), g => Assert.False(g.activeSelf));
        f.Open();
        Assert.Equal(new[] { true, false, false, false, false }, p.listWeapon_1.Select(g => g.activeSelf));
        Assert.Equal(new[] { true, false, false, false, false }, p.listWeapon_2.Select(g => g.activeSelf));
    }

    // ---- the menu's characters -----------------------------------------------------------------------

    [Fact]
    public void Menu_characters_pick_each_of_the_four_weapons_equally_often_and_independently()
    {
        using var w = new GameWorld();
        var counts = new int[4];
        int same = 0;
        const int pairs = 600;
        // Made outside a scene build, so that each wakes (and picks) as soon as it is switched on.
        {
            for (int i = 0; i < pairs; i++)
            {
                var picks = new int[2];
                for (int k = 0; k < 2; k++)
                {
                    var go = new GameObject("Menu");
                    go.SetActive(false);
                    var menu = go.AddComponent<PlayerMenu>();
                    for (int wpn = 0; wpn < 4; wpn++) { var g = new GameObject("W" + wpn); g.SetActive(false); menu.listWeapon.Add(g); }
                    go.SetActive(true);
                    picks[k] = menu.listWeapon.FindIndex(g => g.activeSelf);
                    counts[picks[k]]++;
                }
                if (picks[0] == picks[1]) same++;
            }
        }
        // 300 of each expected; four standard deviations (about 15) either way.
        Assert.All(counts, c => Assert.InRange(c, 240, 360));
        // Independent: the two agree a quarter of the time.
        Assert.InRange(same, 105, 195);
    }

    [Fact]
    public void A_menu_character_holds_its_weapon_in_the_matching_pose_and_keeps_it_when_the_shop_dresses_it_again()
    {
        using var w = Dressed();
        PlayerMenu blue = null!;
        w.rt.Build(() => blue = ShopLab.MenuFigure(1, Vector3.Zero));
        w.Run(0.5f);
        int weapon = blue.listWeapon.FindIndex(g => g.activeSelf);
        Assert.InRange(weapon, 0, 3);
        Assert.Equal(weapon, blue.mAnimator!.GetInteger("TypeWeapon"));
        Assert.Equal(CharacterAnimations.StateName("Idle", (TypeWeapon)weapon), blue.mAnimator.currentStateName);
        Assert.Equal("Robot", blue.currentFace!.name);
        w.gm.currentSkin_1 = w.gm.listSkin.data[0];
        w.gm.currentPet_1 = w.gm.listPet.data[0];
        blue.LoadNewLayout();
        Assert.Equal(("Classic", "NoPet"), (blue.currentFace.name, blue.currentPet!.name));
        Assert.Equal(weapon, blue.listWeapon.FindIndex(g => g.activeSelf));
    }

    [Fact]
    public void Leaving_the_shop_dresses_the_menu_characters_with_what_was_equipped()
    {
        using var f = new ShopFixture();
        PlayerMenu blue = null!, red = null!;
        f.w.rt.Build(() => { blue = ShopLab.MenuFigure(1, Vector3.Zero); red = ShopLab.MenuFigure(2, Vector3.One); });
        f.Open();
        f.gm.listHat.data[2].unlocked = true;
        f.shop.OnClickChar(2);
        f.Tile(TypeItem.Hat, ShopFixture.Hat(2)).OnClickTile();
        Assert.Equal("NoHat", red.currentHat!.name);
        f.shop.OnClickBack();
        Assert.Equal(ShopFixture.Hat(2), red.currentHat!.name);
        Assert.Equal("NoHat", blue.currentHat!.name);
        Assert.False(f.shop.root!.activeSelf);
    }
    private static List<Mesh?> MeshesOf(IEnumerable<GameObject> parts)
        => parts.SelectMany(p => p.GetComponentsInChildren<MeshRenderer>(includeInactive: true)).Select(r => r.mesh).ToList();

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Only_the_worn_skin_and_hat_of_a_model_have_renderers(string kind)
    {
        using var w = Dressed();
        foreach (var (skins, hats) in Holders(w, kind))
        {
            foreach (var skin in Wardrobe.Children(skins))
            {
                var parts = skin.GetComponent<SkinSet>()!.parts;
                if (skin.activeSelf) Assert.True(MeshesOf(parts).Count >= 10 && MeshesOf(parts).All(m => m != null), $"{skin.name} is worn but bare");
                else Assert.Empty(parts);
            }
            var worn = Wardrobe.Shown(hats)!;
            foreach (var hat in Wardrobe.Children(hats))
                if (hat != worn) Assert.Equal(0, hat.transform.childCount);
            if (worn.name != CharacterLooks.DefaultHat) Assert.NotEmpty(worn.GetComponentsInChildren<MeshRenderer>());
        }
    }

    [Fact]
    public void A_skin_taken_off_lets_its_parts_go_and_put_on_again_is_made_the_same()
    {
        using var w = Dressed();
        var c = Character(w, 1);
        var face = c.GetComponent<LoadCurrentFace>()!;
        var robot = face.currentFace!.GetComponent<SkinSet>()!;
        var before = robot.parts.ToList();
        var looks = before.Select(p => (p.name, p.transform.parent!.name)).ToList();
        var meshes = MeshesOf(before).Select(m => (m!.name, m.vertexCount, m.triangles.Length)).ToList();

        face.LoadFace(w.gm.listSkin.data[0]);
        w.rt.Step(1f / 60f);
        Assert.Equal("Classic", face.currentFace!.name);
        Assert.Empty(robot.parts);
        Assert.All(before, p => Assert.True(p.isDestroyed));
        Assert.NotEmpty(face.currentFace.GetComponent<SkinSet>()!.parts);

        face.LoadFace(w.gm.currentSkin_1);
        w.rt.Step(1f / 60f);
        Assert.Same(robot.gameObject, face.currentFace);
        Assert.Equal(looks, robot.parts.Select(p => (p.name, p.transform.parent!.name)));
        Assert.Equal(meshes, MeshesOf(robot.parts).Select(m => (m!.name, m.vertexCount, m.triangles.Length)));
        Assert.All(robot.parts, p => Assert.True(p.activeInHierarchy));
        Assert.Empty(Wardrobe.Children(c.transform.Find("Skins")).Where(g => g != robot.gameObject).SelectMany(g => g.GetComponent<SkinSet>()!.parts));
    }

    [Fact]
    public void Hiding_a_whole_model_keeps_its_worn_skin_and_hat_to_show_again()
    {
        using var w = Dressed();
        var c = Character(w, 1);
        var robot = c.GetComponent<LoadCurrentFace>()!.currentFace!.GetComponent<SkinSet>()!;
        var crown = c.GetComponent<LoadCurrentHat>()!.currentHat!;
        var parts = robot.parts.ToList();
        var pieces = crown.GetComponentsInChildren<MeshRenderer>().ToList();
        c.gameObject.SetActive(false);
        w.rt.Step(1f / 60f);
        Assert.All(parts, p => Assert.False(p.isDestroyed));
        c.gameObject.SetActive(true);
        w.rt.Step(1f / 60f);
        Assert.Equal(parts, robot.parts);
        Assert.All(parts, p => Assert.True(p.activeInHierarchy));
        Assert.Equal(pieces, crown.GetComponentsInChildren<MeshRenderer>());
    }

    [Fact]
    public void A_hat_taken_off_lets_its_pieces_go_and_put_on_again_is_made_again()
    {
        using var w = Dressed();
        var c = Character(w, 1);
        var hat = c.GetComponent<LoadCurrentHat>()!;
        var crown = hat.currentHat!;
        var pieces = crown.GetComponentsInChildren<MeshRenderer>().ToList();
        Assert.NotEmpty(pieces);
        hat.LoadFace(w.gm.listHat.data[0]);
        w.rt.Step(1f / 60f);
        Assert.NotSame(crown, hat.currentHat);
        Assert.All(pieces, p => Assert.True(p.isDestroyed));
        Assert.Equal(0, crown.transform.childCount);
        hat.LoadFace(w.gm.currentHat_1);
        w.rt.Step(1f / 60f);
        Assert.Same(crown, hat.currentHat);
        Assert.Equal(pieces.Select(p => (p.name, p.mesh!.name, p.mesh.vertexCount)),
            crown.GetComponentsInChildren<MeshRenderer>().Select(p => (p.name, p.mesh!.name, p.mesh.vertexCount)));
    }
    [Fact]
    public void What_the_shops_preview_tries_on_is_made_in_its_studio_out_of_the_scenes_shadows()
    {
        using var f = new ShopFixture();
        f.Open();
        f.Tile(TypeItem.Skin, ShopFixture.Skin(2)).OnClickReview();
        f.Tile(TypeItem.Hat, ShopFixture.Hat(1)).OnClickReview();
        f.w.Run(0.1f);
        var model = f.shop.previewModel!;
        Assert.Equal(ShopFixture.Skin(2), model.currentSkin_1!.name);
        Assert.Equal(ShopFixture.Hat(1), model.currentHat_1!.name);
        var made = model.currentSkin_1.GetComponent<SkinSet>()!.parts.SelectMany(p => p.GetComponentsInChildren<MeshRenderer>())
            .Concat(model.currentHat_1.GetComponentsInChildren<MeshRenderer>()).ToList();
        Assert.True(made.Count > 10);
        Assert.All(made, r =>
        {
            Assert.True(r.isActiveAndEnabled, r.name);
            Assert.Equal(Layers.Preview, r.gameObject.layer);
            Assert.False(r.castShadows || r.receiveShadows, r.name);
        });
    }
}
