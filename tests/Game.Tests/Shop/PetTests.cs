/*
 * Runs a fixed two-player duel with and without worn pets and checks where the pets float, what
 * they are made of and how they react when an owner dies. Level builds the fixture, seeding the
 * worn pet ids before the level starts, and Duel supplies its content. Tests then advance time
 * with Run or PickAndWaitForVerdict and read the pet holders, which are found by name in the
 * scene.
 */
using GrimGuess.Game;
using GrimGuess.Game.Tests.Level;

namespace GrimGuess.Game.Tests.Shop;

/// <summary>Pets beside their owners: pure dressing that never changes a level, and a reaction to a death.</summary>
public class PetTests
{
    /// <summary>A duel in which Red's pistol fires first: Blue dies.</summary>
    private static void Duel(LevelContext ctx)
    {
        // Red's delay of 0.4 runs out half a second before Blue's 0.9, which settles who dies. The
        // x positions, -2.2 and 2.2, also decide which way is each owner's far side.
        LevelKit.Blue(ctx, TypeWeapon.Pistol, -2.2f, s => s.delayAction = 0.9f);
        LevelKit.Red(ctx, TypeWeapon.Pistol, 2.2f, s => s.delayAction = 0.4f);
    }

    private static LevelFixture Level(bool pets) => new(5, 1, s =>
    {
        // Seeded with or without pets, so the pet ids are the only difference between the two
        // kinds of level.
        s.SetString("Rated", "Rated");
        if (pets) { s.SetInt("Pet_1", 1); s.SetInt("Pet_2", 1); }
    }, l => l.content = Duel);

    private static Transform PetOf(LevelFixture f, string side) => GameObject.Find(side + " Pet")!.transform;

    [Fact]
    public void A_worn_pet_floats_behind_its_owner_away_from_the_other_and_from_the_camera()
    {
        using var f = Level(pets: true);
        f.Run(1f);
        foreach (var (who, side) in new[] { (f.context.blue!, "Blue"), (f.context.red!, "Red") })
        {
            var pet = PetOf(f, side);
            Assert.Equal("Ghost", Wardrobe.Shown(pet)!.name);
            var p = pet.position;
            var c = who.transform.position;
            Assert.True(p.Z > c.Z + 0.4f, $"{side}'s pet is behind the line of action");
            // Blue stands at negative x, so its far side is a smaller x; for Red it is a larger
            // one.
            Assert.True(side == "Blue" ? p.X < c.X : p.X > c.X, $"{side}'s pet stays on its owner's far side");
            Assert.InRange(p.Y, 1.5f, 2.3f);
        }
    }

    [Fact]
    public void A_pet_has_no_collider_and_no_body_on_any_model()
    {
        using var f = Level(pets: true);
        PlayerMenu menu = null!;
        f.w.rt.Build(() => menu = ShopLab.MenuFigure(1, new Vector3(0f, 0f, 40f)));
        var holders = new[] { PetOf(f, "Blue"), PetOf(f, "Red"), menu.transform.Find("Pets")! };
        foreach (var h in holders)
        {
            // A holder carries a child for each look in the book, not just the worn one, so the
            // searches below include inactive objects to reach the hidden looks too.
            Assert.Equal(PetBook.All.Select(e => e.name), Wardrobe.Children(h).Select(g => g.name));
            Assert.Empty(h.gameObject.GetComponentsInChildren<Collider>(includeInactive: true));
            Assert.Empty(h.gameObject.GetComponentsInChildren<Rigidbody>(includeInactive: true));
        }
    }

    [Fact]
    public void Pets_change_nothing_in_how_a_level_plays_out()
    {
        (string who, float time) Play(bool pets)
        {
            using var f = Level(pets);
            f.PickAndWaitForVerdict(1);
            var d = f.lm.deaths[0];
            return (d.who.name, d.time);
        }
        var without = Play(pets: false);
        var with = Play(pets: true);
        // Without this, two runs that agreed on the wrong victim would still pass.
        Assert.Equal("Blue", with.who);
        // The tuples are compared exactly, with no tolerance on the time, so even a tiny shift in
        // the moment of death caused by a pet fails.
        Assert.Equal(without, with);
    }

    [Fact]
    public void When_its_owner_dies_the_pet_turns_sad_and_hovers_over_the_body_out_of_the_death_views_way()
    {
        using var f = Level(pets: true);
        var pet = PetOf(f, "Blue");
        var ghost = pet.Find("Ghost")!;
        // Checked before the duel, so the later change of face is known to come from the death.
        Assert.True(ghost.Find(PetBook.HappyName)!.gameObject.activeSelf);
        f.PickAndWaitForVerdict(1);
        Assert.True(f.context.blue!.isDead);
        Assert.False(ghost.Find(PetBook.HappyName)!.gameObject.activeSelf);
        Assert.True(ghost.Find(PetBook.SadName)!.gameObject.activeSelf);
        Assert.True(pet.GetComponent<PetFollower>()!.isMourning);
        // The body's place is read from the ragdoll's hips, as the ragdoll is what falls.
        var hips = f.context.blue.ragdoll!.GetComponent<Ragdoll>()!.hipRigid!.transform.position;
        Assert.True(pet.position.Y > hips.Y + 1.1f, "above the body");
        Assert.True(pet.position.Z > hips.Z + 0.3f, "behind it, on the far side from the camera");
        // Red's pet is still happy.
        Assert.True(PetOf(f, "Red").Find("Ghost")!.Find(PetBook.HappyName)!.gameObject.activeSelf);
    }
}
