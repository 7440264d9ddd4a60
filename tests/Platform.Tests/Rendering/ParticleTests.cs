/*
 * Checks particle emission, lifetime, motion, time scaling, stopping and drawing against numbers
 * worked out by hand. Tests create a Runtime, get a configured system from Make, start it with
 * Play or playOnAwake, and advance frames with Step or Run before reading counts, positions or the
 * render list. The Runtime has to exist first, because Make builds through it. Several tests take
 * one Step before the timed Run, since a new particle spends its first frame where it was born.
 */
using System.Numerics;
using GrimGuess.Platform.Rendering;
using GrimGuess.Platform.Tests.Core;

namespace GrimGuess.Platform.Tests.Rendering;

public class ParticleTests
{
    /// <summary>A system built like a scene does (Awake after the builder), with fixed values unless changed.</summary>
    private static ParticleSystem Make(Runtime rt, Action<ParticleSystem> setup, Vector3 at = default)
    {
        // Assigned inside the builder below and returned straight after it, so this relies on
        // Build running the action before it returns.
        ParticleSystem ps = null!;
        rt.Build(() =>
        {
            var go = new GameObject("Fx");
            go.transform.position = at;
            ps = go.AddComponent<ParticleSystem>();
            ps.randomSeed = 42;
            ps.startLifetime = 1f;
            ps.startSpeed = 0f;
            ps.playOnAwake = false;
            // Runs after the defaults, so a test can override any of them, such as the seed or
            // playOnAwake.
            setup(ps);
        });
        return ps;
    }

    [Fact]
    public void Play_emits_the_burst_at_once_up_to_the_cap()
    {
        using var rt = new Runtime(seed: 1);
        var ps = Make(rt, p => { p.burstCount = 30; p.maxParticles = 20; });
        // Nothing has been emitted yet, because Make turns playOnAwake off.
        Assert.Equal(0, ps.particleCount);
        ps.Play();
        // The burst of 30 is cut to the cap of 20, and it is there without any frame being
        // stepped.
        Assert.Equal(20, ps.particleCount);
        Assert.True(ps.isPlaying);
        // The system is already full, so a manual Emit must add nothing rather than replace or
        // exceed.
        ps.Emit(5);
        Assert.Equal(20, ps.particleCount);
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(30f)]
    [InlineData(144f)]
    public void Particles_live_their_lifetime_then_the_system_finishes(float fps)
    {
        using var rt = new Runtime(seed: 1);
        var ps = Make(rt, p => { p.burstCount = 10; p.startLifetime = 1f; p.playOnAwake = true; });
        // With playOnAwake set there is no Play call; a frame of zero length lets the system start
        // without using up any of its lifetime.
        rt.Step(0f);
        // The checks sit at 0.9 s and 1.1 s, either side of the 1 s lifetime. The 0.1 s margin is
        // three whole frames at 30 fps, so frame rounding can't decide the result.
        rt.Run(0.9f, fps);
        Assert.Equal(10, ps.particleCount);
        Assert.True(ps.isPlaying);
        rt.Run(0.2f, fps);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void Gravity_pulls_particles_down_by_half_g_t_squared()
    {
        using var rt = new Runtime(seed: 1);
        var ps = Make(rt, p => { p.burstCount = 1; p.gravityModifier = 1f; p.startLifetime = 5f; }, at: new Vector3(0, 10, 0));
        ps.Play();
        rt.Step(1f / 60f);   // emitted this frame: drawn where born
        Assert.Equal(10f, ps.particlesView[0].position.Y, 4);
        rt.Run(0.5f, 60f);
        float fall = 10f - ps.particlesView[0].position.Y;
        // The 0.25 is t² for t = 0.5 s.
        float expected = 0.5f * ParticleSystem.Gravity * 0.25f;
        // Stepping adds an error of about one part in the frame count: over 30 frames, updating
        // velocity before position overshoots by 1/30, about 3.3%, which the band allows.
        Assert.InRange(fall, expected * 0.95f, expected * 1.06f);
        Assert.True(ps.particlesView[0].velocity.Y < -4.5f);
    }

    [Theory]
    [InlineData(1f, false, 0)]     // normal time: lifetime 0.8 s is over after 1 s
    [InlineData(0.5f, false, 8)]   // slow motion: only 0.5 s of game time has passed
    [InlineData(0.5f, true, 0)]    // unscaled systems ignore slow motion
    [InlineData(0f, false, 8)]     // paused
    public void Particles_run_on_scaled_time_unless_told(float timeScale, bool unscaled, int alive)
    {
        using var rt = new Runtime(seed: 1);
        var ps = Make(rt, p => { p.burstCount = 8; p.startLifetime = 0.8f; p.useUnscaledTime = unscaled; });
        Time.timeScale = timeScale;
        ps.Play();
        rt.Run(1f, 60f);
        Assert.Equal(alive, ps.particleCount);
    }

    [Fact]
    public void Slow_motion_slows_the_flight_too()
    {
        using var rt = new Runtime(seed: 1);
        var normal = Make(rt, p => { p.burstCount = 1; p.startSpeed = 2f; p.spreadAngle = 0f; p.startLifetime = 5f; });
        // This one ignores the time scale, so it is the system that flies at full speed, while
        // normal is held to half.
        var slow = Make(rt, p => { p.burstCount = 1; p.startSpeed = 2f; p.spreadAngle = 0f; p.startLifetime = 5f; p.useUnscaledTime = true; });
        Time.timeScale = 0.5f;
        normal.Play(); slow.Play();
        // Both particles are born in this frame and start flying from the next, so the ratio
        // compares equal numbers of moving frames: about 1 unit against 2.
        rt.Step(1f / 60f);
        rt.Run(1f, 60f);
        // Forward is +Z: the scaled one flew half as far as the unscaled one.
        Assert.Equal(0.5f, normal.particlesView[0].position.Z / slow.particlesView[0].position.Z, 2);
    }

    [Fact]
    public void Rate_emits_over_the_duration_and_loops_repeat_the_burst()
    {
        using var rt = new Runtime(seed: 1);
        // The 10 s lifetime outlasts the run, so particleCount equals the number emitted: 20 per
        // second for 1 s gives 20, with one fewer accepted for rounding at the end.
        var rate = Make(rt, p => { p.burstCount = 0; p.rateOverTime = 20f; p.duration = 1f; p.startLifetime = 10f; });
        var loop = Make(rt, p => { p.burstCount = 3; p.loop = true; p.duration = 0.5f; p.startLifetime = 10f; });
        rate.Play(); loop.Play();
        // The extra 0.01 s carries the run past the loop that starts at 2 s, so the fifth burst is
        // included.
        rt.Run(2.01f, 60f);
        Assert.InRange(rate.particleCount, 19, 20);
        // Emission ends with the duration even though the particles are still alive.
        Assert.False(rate.isEmitting);
        Assert.Equal(3 * 5, loop.particleCount);   // at 0, 0.5, 1, 1.5 and 2 s
        Assert.True(loop.isEmitting);
    }

    [Theory]
    [InlineData(ParticleStopAction.None)]
    [InlineData(ParticleStopAction.Disable)]
    [InlineData(ParticleStopAction.Destroy)]
    public void Stop_action_runs_once_when_a_played_system_is_done(ParticleStopAction action)
    {
        using var rt = new Runtime(seed: 1);
        int stops = 0;
        var ps = Make(rt, p => { p.burstCount = 4; p.startLifetime = 0.3f; p.stopAction = action; p.onStopped = _ => stops++; });
        // Fetched before the run, so the object can still be asked about its state after the
        // Destroy case.
        var go = ps.gameObject;
        ps.Play();
        // The particles are gone after about 0.3 s; the remaining frames would push the counter
        // above 1 if the stop were reported again.
        rt.Run(1f, 60f);
        Assert.Equal(1, stops);
        Assert.Equal(action == ParticleStopAction.Destroy, go.isDestroyed);
        // A destroyed object is expected to keep activeSelf true; only Disable clears it.
        Assert.Equal(action != ParticleStopAction.Disable, go.activeSelf);
    }

    [Fact]
    public void Stop_ends_emission_and_clear_drops_the_particles()
    {
        using var rt = new Runtime(seed: 1);
        // Duration and lifetime are both far longer than the run, so only the Stop calls can
        // change what happens.
        var ps = Make(rt, p => { p.burstCount = 5; p.rateOverTime = 50f; p.duration = 5f; p.startLifetime = 5f; });
        ps.Play();
        rt.Run(0.2f, 60f);
        int n = ps.particleCount;
        ps.Stop();
        Assert.False(ps.isPlaying);
        rt.Run(0.2f, 60f);
        // Had emission gone on, 0.2 s at 50 per second would have added about 10. The particles
        // already out live on after a plain Stop.
        Assert.Equal(n, ps.particleCount);
        ps.Stop(clear: true);
        // Clearing takes effect at once, with no frame stepped in between.
        Assert.Equal(0, ps.particleCount);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(90f)]
    [InlineData(180f)]
    public void Directions_stay_inside_the_spread_cone_around_forward(float angle)
    {
        using var rt = new Runtime(seed: 1);
        // The cap is set to the burst size so that all 300 directions are sampled, and the speed
        // is non-zero because a zero velocity has no direction to normalize.
        var ps = Make(rt, p => { p.burstCount = 300; p.startSpeed = 1f; p.spreadAngle = angle; p.maxParticles = 300; });
        ps.transform.rotation = Rotation.LookRotation(Vector3.UnitY);   // pointing up
        ps.Play();
        // Cosine falls as the angle grows, so staying inside the cone means a cosine of at least
        // this value; the small slack absorbs float error.
        float cosMin = MathF.Cos(angle * Mathf.Deg2Rad) - 1e-4f;
        // Holds the smallest cosine seen, which is the widest angle. For 30° it must drop below
        // cos 24°, about 0.914; at 0° that check is skipped, as the cone is only its axis.
        float widest = 1f;
        foreach (var p in ps.particlesView)
        {
            float c = Vector3.Dot(Vector3.Normalize(p.velocity), Vector3.UnitY);
            Assert.True(c >= cosMin, $"direction {p.velocity} outside {angle}°");
            widest = MathF.Min(widest, c);
        }
        // And the cone is actually filled, not just its axis.
        if (angle > 0f) Assert.True(widest < MathF.Cos(angle * 0.8f * Mathf.Deg2Rad));
    }

    [Fact]
    public void Local_space_particles_follow_the_emitter_and_world_ones_stay_behind()
    {
        using var rt = new Runtime(seed: 1);
        var local = Make(rt, p => { p.burstCount = 1; p.simulationSpace = ParticleSpace.Local; p.startLifetime = 5f; });
        var world = Make(rt, p => { p.burstCount = 1; p.startLifetime = 5f; });
        // The render list is filled for a camera, so one is placed 10 units back, looking along +Z
        // at both emitters.
        rt.Build(() => new GameObject("Cam").AddComponent<Camera>().transform.position = new Vector3(0, 0, -10));
        local.Play(); world.Play();
        // Both particles are born at the origin before the emitters move; the second step then
        // draws them with the emitters at x = 5.
        rt.Step(1f / 60f);
        local.transform.position = new Vector3(5, 0, 0);
        world.transform.position = new Vector3(5, 0, 0);
        rt.Step(1f / 60f);

        var L = rt.GetSystem<RenderSystem>().list;
        Assert.Equal(2, L.particleBatchCount);
        var centres = new List<Vector3>();
        for (int b = 0; b < L.particleBatchCount; b++)
        {
            var sum = Vector3.Zero;
            // A billboard has four corners, so their average is the particle's centre whichever
            // way the quad faces the camera.
            for (int v = 0; v < 4; v++) sum += L.particleVertices[L.particleBatches[b].firstVertex + v].position;
            centres.Add(sum / 4f);
        }
        // Looked up by position, so the test does not depend on the order of the batches.
        Assert.Contains(centres, c => Vector3.Distance(c, new Vector3(5, 0, 0)) < 1e-4f);
        Assert.Contains(centres, c => Vector3.Distance(c, Vector3.Zero) < 1e-4f);
    }

    [Fact]
    public void Particles_never_draw_from_the_games_shared_random_sequence()
    {
        float Sequence(bool withParticles)
        {
            using var rt = new Runtime(seed: 5);
            if (withParticles)
            {
                // The speed range and the high rate give the system plenty to draw at random while
                // it runs.
                var ps = Make(rt, p => { p.randomSeed = 0; p.burstCount = 50; p.rateOverTime = 100f; p.startSpeed = new FloatRange(1f, 3f); });
                ps.Play();
                rt.Run(0.5f, 60f);
            }
            // Reads the shared sequence after the run; a single draw taken by the particles would
            // shift both values and break the exact equality below.
            return Rand.value + Rand.Range(0f, 100f);
        }
        Assert.Equal(Sequence(false), Sequence(true));
    }

    [Fact]
    public void Colour_and_size_follow_the_life_of_a_particle()
    {
        using var rt = new Runtime(seed: 1);
        var ps = Make(rt, p =>
        {
            p.burstCount = 1; p.startLifetime = 1f; p.startSize = 2f;
            p.startColor = Color.white; p.endColor = new Color(1f, 0f, 0f, 0f);
            p.sizeOverLife = new Vector2(1f, 0f);
            // One entry leaves no choice of colour, so the result is predictable.
            p.palette = [Color.green];
        });
        ps.Play();
        rt.Step(1f / 60f);
        rt.Run(0.5f, 60f);
        var q = ps.particlesView[0];
        var c = ps.ColorOf(q);
        // At half life white to clear red gives (1, 0.5, 0.5, 0.5); times green that is (0, 0.5,
        // 0, 0.5). The size is 2 × 0.5 = 1.
        Assert.Equal(0f, c.r, 3);           // green palette × (white → red)
        Assert.InRange(c.g, 0.45f, 0.55f);
        Assert.InRange(c.a, 0.45f, 0.55f);
        Assert.InRange(ps.SizeOf(q), 0.9f, 1.1f);
    }

    /// <summary>Particles near the lens shrink away: gone within half the fade distance of the main camera,
    /// whole beyond it, for mesh particles and billboards alike.</summary>
    [Theory]
    [InlineData(true, 0.8f, 0f)]
    [InlineData(true, 1.5f, 0.5f)]
    [InlineData(true, 3f, 1f)]
    [InlineData(false, 0.8f, 0f)]
    [InlineData(false, 3f, 1f)]
    public void Particles_near_the_camera_shrink_away(bool mesh, float distance, float share)
    {
        using var rt = new Runtime(seed: 1);
        var camGo = new GameObject("Cam") { tag = Camera.MainCameraTag };
        camGo.AddComponent<Camera>();
        var cube = MeshFactory.Box(Vector3.One);
        var ps = Make(rt, p =>
        {
            // A point shape without radius puts the particle exactly at the tested distance from
            // the camera at the origin.
            p.burstCount = 1; p.startLifetime = 10f; p.startSize = 0.4f; p.shape = ParticleShape.Point; p.shapeRadius = 0f;
            // Shrinking runs from 2 units down to 1, so at 1.5 the share is (1.5 − 1) / (2 − 1) =
            // 0.5.
            p.nearFade = 2f;
            if (mesh) { p.renderMode = ParticleRenderMode.Mesh; p.mesh = cube; }
        }, new Vector3(0f, 0f, distance));
        ps.Play();
        rt.Step(1f / 60f);
        var L = rt.GetSystem<RenderSystem>().list;
        if (mesh)
        {
            var items = Enumerable.Range(0, L.itemCount).Select(i => L.items[i]).Where(it => ReferenceEquals(it.mesh, cube)).ToList();
            // A particle shrunk to nothing must be left out of the list, not drawn at zero scale.
            if (share == 0f) { Assert.Empty(items); return; }
            var it = Assert.Single(items);
            // The first row of the world matrix is the object's X axis, so its length is the X
            // scale: 0.4 × 0.5 = 0.2 at 1.5 units.
            float scale = new Vector3(it.world.M11, it.world.M12, it.world.M13).Length();
            Assert.Equal(0.4f * share, scale, 3);
        }
        else
        {
            Assert.Equal(share == 0f ? 0 : 4, L.particleVertexCount);
            if (share == 0f) return;
            var v = L.particleVertices;
            // The first two vertices are neighbouring corners, so their distance is the side of
            // the quad.
            Assert.Equal(0.4f * share, Vector3.Distance(v[0].position, v[1].position), 3);
        }
    }
}
