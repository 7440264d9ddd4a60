using GrimGuess.Game;

namespace GrimGuess.Game.Tests.Actors;

/// <summary>A level's own gravity holds while its scene is loaded and is gone once another scene loads.</summary>
public class SceneGravityTests
{
    private static Rigidbody Ball(Vector3 at)
    {
        var go = new GameObject("Ball");
        go.transform.position = at;
        go.AddComponent<SphereCollider>().radius = 0.1f;
        return go.AddComponent<Rigidbody>();
    }

    [Theory]
    [InlineData(-3.3f)]
    [InlineData(-1.62f)]
    [InlineData(-20f)]
    public void Bodies_fall_with_the_scenes_gravity_and_the_next_scene_has_the_usual_one_again(float g)
    {
        using var rt = new Runtime(seed: 1);
        var usual = Physics.gravity;
        Rigidbody ball = null!;
        SceneManager.Register("Moon", () =>
        {
            new GameObject("World").AddComponent<SceneGravity>().gravity = new Vector3(0f, g, 0f);
            ball = Ball(new Vector3(0f, 50f, 0f));
        });
        Rigidbody next = null!;
        SceneManager.Register("Earth", () => next = Ball(new Vector3(0f, 50f, 0f)));

        SceneManager.LoadScene("Moon");
        rt.Step(1 / 60f);
        Assert.Equal(g, Physics.gravity.Y);
        for (int i = 0; i < 50; i++) rt.Step(0.02f);
        // About a second of free fall: the speed follows this scene's pull (not the usual one).
        Assert.InRange(ball.velocity.Y, g * 1.1f, g * 0.9f);

        SceneManager.LoadScene("Earth");
        rt.Step(1 / 60f);
        Assert.Equal(usual, Physics.gravity);
        for (int i = 0; i < 50; i++) rt.Step(0.02f);
        Assert.InRange(next.velocity.Y, usual.Y * 1.1f, usual.Y * 0.9f);
    }

    [Fact]
    public void Two_gravity_levels_in_a_row_each_get_their_own()
    {
        using var rt = new Runtime(seed: 1);
        SceneManager.Register("A", () => new GameObject("World").AddComponent<SceneGravity>().gravity = new Vector3(0f, -3f, 0f));
        SceneManager.Register("B", () => new GameObject("World").AddComponent<SceneGravity>().gravity = new Vector3(0f, -5f, 0f));
        SceneManager.Register("C", () => new GameObject("Nothing"));
        SceneManager.LoadScene("A");
        rt.Step(1 / 60f);
        SceneManager.LoadScene("B");
        rt.Step(1 / 60f);
        // The old scene is gone before the new one is built, so B's pull is not undone by A leaving.
        Assert.Equal(-5f, Physics.gravity.Y);
        SceneManager.LoadScene("C");
        rt.Step(1 / 60f);
        Assert.Equal(-9.81f, Physics.gravity.Y, 3);
    }
}
