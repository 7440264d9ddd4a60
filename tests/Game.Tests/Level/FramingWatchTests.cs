using GrimGuess.Game;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Game.Tests.Level;

/// <summary>What the level camera keeps in view when a figure is dressed after the level started.</summary>
public class FramingWatchTests
{
    [Fact]
    public void A_skin_and_hat_made_on_the_ragdoll_as_it_falls_are_kept_in_view()
    {
        // Blue wears Robot and Crown: its ragdoll, built in the defaults, puts them on when it first shows.
        using var f = new LevelFixture(5, 2, s => { s.SetInt("Skin_1", 1); s.SetInt("Hat_1", 1); },
            l => l.content = ctx => { LevelKit.Blue(ctx, TypeWeapon.Pistol, -2f); LevelKit.Red(ctx, TypeWeapon.Pistol, 2f); });
        f.Run(0.3f);
        var framing = f.cam.GetComponent<CameraFraming>()!;
        var blue = f.context.blue!;
        Assert.All(blue.GetComponentsInChildren<MeshRenderer>().Where(r => !r.transform.IsChildOf(blue.ragdoll!.transform)),
            r => Assert.True(framing.Watches(r), r.name));

        blue.TakeDamage(System.Numerics.Vector3.UnitX);
        f.Run(0.3f);
        var ragdoll = blue.ragdoll!;
        Assert.True(ragdoll.activeInHierarchy);
        var worn = ragdoll.GetComponent<LoadCurrentFace>()!.currentFace!;
        Assert.Equal("Robot", worn.name);
        var made = worn.GetComponent<SkinSet>()!.parts.SelectMany(p => p.GetComponentsInChildren<MeshRenderer>())
            .Concat(ragdoll.GetComponent<LoadCurrentHat>()!.currentHat!.GetComponentsInChildren<MeshRenderer>()).ToList();
        Assert.True(made.Count > 10);
        Assert.All(made, r => Assert.True(framing.Watches(r), r.name));
    }
}
