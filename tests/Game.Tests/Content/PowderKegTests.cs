using System.Numerics;
using GrimGuess.Platform;

namespace GrimGuess.Game.Tests.Content;

/// <summary>The barrel of gunpowder: what sets it off, whom its blast reaches, and the barrels it sets off.</summary>
public class PowderKegTests
{
    private static CharacterSetup Shooter(TypeWeapon w, float x, float yaw) => new()
    {
        player = 1, weapon = w, position = new Vector3(x, 0f, 1f), yaw = yaw, delayAction = 0.3f,
        actionWhenBegin = TypeActionWhenBegin.PoseAction, gunPitch = -8f, bowPitch = 0f, bowForce = 5f,
    };

    // Holding a bomb: nothing it carries can touch the barrel.
    private static CharacterSetup Bystander(float x) => new() { player = 2, weapon = TypeWeapon.Bomb, position = new Vector3(x, 0f, 1f) };

    /// <summary>A shot, an arrow or a stone sets the barrel off; the one beside it dies, the one 3 m away does not.</summary>
    [Theory]
    [InlineData("pistol")]
    [InlineData("bow")]
    [InlineData("stone")]
    public void Any_hit_sets_it_off_and_the_blast_kills_only_who_is_within_reach(string hitter)
    {
        using var a = new Arena();
        PowderKeg keg = null!;
        Stone? stone = null;
        a.Build(() =>
        {
            keg = Props.PowderKeg(new Vector3(0f, 0f, 1f));
            if (hitter == "stone") stone = Traps.StoneOnRope(new Vector3(0f, 2.2f, 1f), ropeLength: 0.6f).stone;
        });
        var blue = a.Add(Shooter(hitter == "bow" ? TypeWeapon.Bow : TypeWeapon.Pistol, -3f, 90f));
        var red = a.Add(Bystander(1.1f));
        a.Run(0.5f);
        Assert.False(keg.hasExploded);
        if (stone != null) stone.InvokeAction();
        else blue.Shoot();

        Assert.True(a.RunUntil(() => keg.hasExploded, 4f) > 0f, "the barrel goes off");
        a.Run(0.1f);
        Assert.False(keg.gameObject.activeSelf);
        Assert.True(red.isDead);
        Assert.False(blue.isDead);
        Assert.Empty(a.Problems);
    }

    /// <summary>A blast sets off another barrel within reach, whose blast reaches further; alone, the first
    /// barrel's blast falls short of the bystander.</summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_blast_sets_off_the_barrels_within_reach(bool second, bool bystanderDies)
    {
        using var a = new Arena();
        PowderKeg first = null!;
        PowderKeg? other = null;
        a.Build(() =>
        {
            first = Props.PowderKeg(new Vector3(0f, 0f, 1f));
            if (second) other = Props.PowderKeg(new Vector3(1.6f, 0f, 1.6f));
        });
        var blue = a.Add(Shooter(TypeWeapon.Pistol, -3f, 90f));
        var red = a.Add(Bystander(3.1f));
        a.Run(0.5f);
        blue.Shoot();
        Assert.True(a.RunUntil(() => first.hasExploded, 3f) > 0f);
        a.Run(0.2f);
        Assert.Equal(second, other?.hasExploded ?? false);
        Assert.Equal(bystanderDies, red.isDead);
        Assert.False(blue.isDead);
    }

    /// <summary>The body is thrown away from the barrel, whichever side of it it stood.</summary>
    [Theory]
    [InlineData(1.1f)]
    [InlineData(-1.1f)]
    public void The_blast_throws_the_body_away_from_the_barrel(float side)
    {
        using var a = new Arena();
        PowderKeg keg = null!;
        a.Build(() => keg = Props.PowderKeg(new Vector3(0f, 0f, 1f)));
        var red = a.Add(Bystander(side));
        a.Run(0.3f);
        keg.TakeDamage(Vector3.UnitX);
        a.Step();
        Assert.True(red.isDead);
        var hips = red.ragdoll!.GetComponent<Ragdoll>()!.hipRigid!;
        a.Run(0.1f);
        Assert.True(MathF.Sign(hips.velocity.X) == MathF.Sign(side), $"hips move at {hips.velocity} for a body at x = {side}");
    }
}
