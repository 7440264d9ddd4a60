using GrimGuess.Game;

namespace GrimGuess.Game.Tests.Content;

/// <summary>The shipped catalogue and the looks it names: every item has its model, hats never cut into
/// a head, skins leave hats their room, and every skin looks like itself and like its side.</summary>
public class LookTests
{
    private static ListItemData Read(string file) => JsonRecords.FromJson<ListItemData>(File.ReadAllText(Path.Combine(Catalogue.folder, file)));

    public static TheoryData<string, int, int> Catalogues => new()
    {
        { "skins.json", 0, 24 },
        { "hats.json", 1, 24 },
        { "pets.json", 2, 10 },
    };

    [Theory]
    [MemberData(nameof(Catalogues))]
    public void Each_catalogue_fills_its_pages_with_owned_ad_and_locked_items_of_every_rarity(string file, int type, int atLeast)
    {
        var items = Read(file).data;
        Assert.True(items.Count - 1 >= atLeast, $"{file}: {items.Count - 1} items besides the default");
        Assert.All(items, d => Assert.Equal(type, d.typeItem));
        Assert.Equal(items.Count, items.Select(d => d.id).Distinct().Count());
        Assert.Equal(items.Count, items.Select(d => d.name).Distinct().Count());
        var first = items.Single(d => d.id == 0);
        Assert.True(first.unlocked);
        Assert.Equal(new[] { first }, items.Where(d => d.unlocked));            // nothing else is owned at first
        Assert.All(items.Where(d => d.numAds != 0), d => Assert.InRange(d.numAds, 2, 5));
        Assert.Contains(items, d => d.numAds > 0);
        Assert.All(items.Where(d => d.id != 0), d => Assert.True(d.price > 0, d.name));
        Assert.All(items, d => Assert.Equal(0, d.numAdsWatched));
        Assert.Equal(new[] { 0, 1, 2 }, items.Select(d => d.rarityItem).Distinct().Order());
    }

    [Fact]
    public void Item_names_are_unique_across_the_three_catalogues()
    {
        var names = new[] { "skins.json", "hats.json", "pets.json" }.SelectMany(f => Read(f).data.Select(d => d.name)).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
    }

    [Fact]
    public void Every_pet_can_be_won_by_watching_ads()
    {
        // Neither the chest nor the random unlock hands out pets: a locked pet that is no ad item could never be had.
        Assert.All(Read("pets.json").data.Where(d => d.id != 0), d => Assert.True(d.numAds >= 2, d.name));
    }

    [Theory]
    [InlineData("skins.json")]
    [InlineData("hats.json")]
    [InlineData("pets.json")]
    public void Every_catalogue_item_has_its_look_in_catalogue_order(string file)
    {
        var names = Read(file).data.Select(d => d.name);
        IEnumerable<string> looks = file switch
        {
            "skins.json" => SkinBook.All.Select(e => e.name),
            "hats.json" => HatBook.All.Select(e => e.name),
            _ => PetBook.All.Select(e => e.name),
        };
        Assert.Equal(names, looks);
    }

    // ---- geometry ------------------------------------------------------------------------------------

    /// <summary>Every vertex (and every edge's middle) of the meshes under <paramref name="root"/>, in the
    /// space of <paramref name="space"/>, with its vertex colour.</summary>
    private static IEnumerable<(Vector3 p, Color c, string part)> Points(Transform root, Transform space)
    {
        foreach (var r in root.gameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var mesh = r.mesh!;
            var m = r.transform.localToWorldMatrix;
            Vector3 P(int i) => space.InverseTransformPoint(Vector3.Transform(mesh.vertices[i], m));
            for (int i = 0; i < mesh.vertices.Length; i++) yield return (P(i), mesh.colors?[i] ?? Color.white, r.name);
            for (int t = 0; t < mesh.triangles.Length; t += 3)
                for (int e = 0; e < 3; e++)
                {
                    int a = mesh.triangles[t + e], b = mesh.triangles[t + (e + 1) % 3];
                    yield return ((P(a) + P(b)) * 0.5f, mesh.colors?[a] ?? Color.white, r.name);
                }
        }
    }

    /// <summary>A bare skeleton at rest wearing one skin.</summary>
    private static (Transform[] bones, List<GameObject> parts) Wear(string skin, Color team)
    {
        var root = new GameObject("Model").transform;
        var bones = CharacterSkeleton.Build(root);
        var parts = new List<GameObject>();
        CharacterLooks.Skins[skin](bones, team, parts);
        return (bones, parts);
    }

    public static TheoryData<string> HatNames => new(HatBook.All.Select(e => e.name).Where(n => n != CharacterLooks.DefaultHat));
    public static TheoryData<string> SkinNames => new(SkinBook.All.Select(e => e.name));

    [Theory]
    [MemberData(nameof(HatNames))]
    public void A_hat_rests_on_the_head_and_never_cuts_into_it_the_face_or_the_ears(string hat)
    {
        using var rt = new Runtime(seed: 1);
        var head = new GameObject("Head").transform;
        var holder = ContentKit.Node(head, "Hat", CharacterLooks.Crown);
        CharacterLooks.Hats[hat](holder, Palette.TeamRed);
        var points = Points(holder, head).ToList();
        Assert.NotEmpty(points);
        float nearest = float.MaxValue, widest = 0f;
        foreach (var (p, _, part) in points)
        {
            float d = Vector3.Distance(p, HeadSpace.Center);
            nearest = MathF.Min(nearest, d);
            widest = MathF.Max(widest, new Vector2(p.X - HeadSpace.Center.X, p.Z - HeadSpace.Center.Z).Length());
            Assert.True(d >= HeadSpace.Seat - 0.004f, $"{hat}/{part} reaches {HeadSpace.Seat - d:0.000} into the head at {p}");
            Assert.False(HeadSpace.InFace(p), $"{hat}/{part} covers the face at {p}");
            Assert.False(HeadSpace.AtEars(p), $"{hat}/{part} covers an ear at {p}");
            Assert.False(HeadSpace.UnderChin(p), $"{hat}/{part} hangs under the chin at {p}");
            Assert.False(HeadSpace.AtNape(p), $"{hat}/{part} hangs down the nape at {p}");
        }
        bool floats = HatBook.Make(hat, Palette.TeamRed).floats;
        if (!floats) Assert.True(nearest <= HeadSpace.Seat + 0.025f, $"{hat} floats {nearest - HeadSpace.Seat:0.000} above the head");
        else Assert.True(nearest > HeadSpace.Seat + 0.05f, $"{hat} should float clear of the head");
        Assert.InRange(widest, 0.12f, 0.7f);   // sized to the head: no pin, no umbrella
    }

    [Theory]
    [MemberData(nameof(SkinNames))]
    public void A_skin_keeps_its_head_within_the_seat_of_hats(string skin)
    {
        using var rt = new Runtime(seed: 1);
        var (bones, parts) = Wear(skin, Palette.TeamBlue);
        var head = bones[(int)Bone.Head];
        var look = head.Find(SkinBook.HeadLook)!;
        foreach (var (p, _, part) in Points(look, head))
        {
            if (HeadSpace.InFace(p) || HeadSpace.UnderChin(p) || HeadSpace.AtEars(p) || HeadSpace.AtNape(p)) continue;
            float d = Vector3.Distance(p, HeadSpace.Center);
            Assert.True(d <= HeadSpace.Seat + 0.002f, $"{skin}/{part} sticks {d - HeadSpace.Seat:0.000} out where hats sit, at {p}");
        }
        Assert.NotNull(look.Find(SkinBook.FaceName));   // the expression, on its own, for a face that changes
    }

    /// <summary>The colours a skin puts on the head and the body, rounded.</summary>
    private static HashSet<(int, int, int)> ColoursOf(string skin, Color team)
    {
        var (bones, parts) = Wear(skin, team);
        var set = new HashSet<(int, int, int)>();
        foreach (var go in parts)
            foreach (var (_, c, _) in Points(go.transform, go.transform))
                set.Add(((int)(c.r * 20), (int)(c.g * 20), (int)(c.b * 20)));
        return set;
    }

    [Fact]
    public void Every_skin_has_a_palette_of_its_own_and_carries_its_sides_colour()
    {
        using var rt = new Runtime(seed: 1);
        var palettes = SkinBook.All.Select(e => (e.name, blue: ColoursOf(e.name, Palette.TeamBlue), red: ColoursOf(e.name, Palette.TeamRed))).ToList();
        for (int i = 0; i < palettes.Count; i++)
        {
            Assert.False(palettes[i].blue.SetEquals(palettes[i].red), $"{palettes[i].name} looks the same on Blue and Red");
            for (int k = i + 1; k < palettes.Count; k++)
                Assert.False(palettes[i].blue.SetEquals(palettes[k].blue), $"{palettes[i].name} and {palettes[k].name} use the same colours");
        }
    }
}
