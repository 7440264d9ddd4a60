/*
 * Checks that a gallery target blocks one shot, falls, and then leaves the line clear. Bullets fly
 * along x at two targets with a counting wall behind them, so the fallen targets and the wall's
 * count show what each shot met. The second test strikes a target directly, without bullets, to
 * show that a repeated hit changes nothing.
 */
using GrimGuess.Game;

namespace GrimGuess.Game.Tests.Actors;

/// <summary>A gallery target stops the first shot and lets the next one along the same line pass.</summary>
public class TinTargetTests
{
    /// <summary>
    /// Both overloads add to one count, so a hit registers whichever of them the bullet calls.
    /// </summary>
    private sealed class Wall : Behaviour, ITakeDamage
    {
        public int hits;
        public void TakeDamage(Vector3 _dir) => hits++;
        public void TakeDamage(Vector3 _dir, GameObject go) => hits++;
    }

    private static TinTarget Target(Vector3 at)
    {
        var go = new GameObject("Duck");
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(0.1f, 0.6f, 0.4f);
        var look = new GameObject("Look").transform;
        look.SetParent(go.transform, false);
        var t = go.AddComponent<TinTarget>();
        t.hitBox = box;
        t.pivot = look;
        return t;
    }

    private static Bullet Shot(Vector3 at)
    {
        var go = new GameObject("Bullet");
        // Inactive until speed and collider are set, so the shot does not start half configured.
        go.SetActive(false);
        go.transform.position = at;
        go.transform.rotation = Rotation.LookRotation(Vector3.UnitX);
        var col = go.AddComponent<SphereCollider>();
        col.radius = 0.05f;
        col.isTrigger = true;
        var b = go.AddComponent<Bullet>();
        b.speed = 18f;
        b.isNeedSetPostion = false;
        go.SetActive(true);
        return b;
    }

    [Theory]
    [InlineData(1, 1, 0)]   // one shot: the first target falls, the wall behind is untouched
    [InlineData(2, 2, 0)]   // the second shot passes the fallen one and knocks the next
    [InlineData(3, 2, 1)]   // a third finds the line clear and reaches the wall
    public void Each_shot_knocks_over_the_nearest_standing_target_and_the_next_flies_past_it(int shots, int down, int wallHits)
    {
        using var rt = new Runtime(seed: 1);
        var near = Target(new Vector3(1f, 1f, 1f));
        var far = Target(new Vector3(2f, 1f, 1f));
        var wallGo = new GameObject("Wall");
        wallGo.transform.position = new Vector3(3.5f, 1f, 1f);
        wallGo.AddComponent<BoxCollider>().size = new Vector3(0.2f, 2f, 2f);
        var wall = wallGo.AddComponent<Wall>();
        for (int i = 0; i < shots; i++)
        {
            var b = Shot(new Vector3(0f, 1f, 1f));
            // Thirty frames are 0.5 s, enough for 9 m at 18 m/s; the wall stands at 3.5 m, so each
            // shot has met something before the next is fired.
            for (int k = 0; k < 30; k++) rt.Step(1 / 60f);
            Assert.False(b.gameObject.activeSelf, $"shot {i + 1} stopped somewhere");
        }
        Assert.Equal(down, (near.isDown ? 1 : 0) + (far.isDown ? 1 : 0));
        // The count alone would also accept the far target falling first.
        Assert.Equal(down >= 1, near.isDown);
        Assert.Equal(wallHits, wall.hits);
        if (near.isDown) Assert.True(near.pivot!.localEulerAngles.X > 70f, $"the fallen target lies back: {near.pivot.localEulerAngles}");
    }

    [Fact]
    public void A_target_falls_once_however_often_it_is_hit()
    {
        using var rt = new Runtime(seed: 1);
        var t = Target(new Vector3(1f, 1f, 1f));
        t.TakeDamage(Vector3.UnitX);
        rt.Run(0.5f);
        var lying = t.pivot!.localRotation;
        // The second hit uses the other overload, so both ways in must leave a fallen target as it
        // lies.
        t.TakeDamage(Vector3.UnitX, t.gameObject);
        rt.Run(0.5f);
        Assert.True(t.isDown);
        Assert.False(t.hitBox!.enabled);
        Assert.Equal(lying, t.pivot.localRotation);
    }
}
