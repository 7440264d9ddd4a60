using GrimGuess.Game;

namespace GrimGuess.Game.Tests.Content;

public class EmitterTests
{
    /// <summary>An effect's change applies after its preset and stays its own: the preset, used again,
    /// is as it was.</summary>
    [Fact]
    public void A_change_to_a_preset_wins_over_it_and_leaves_it_as_it_was()
    {
        using var rt = new Runtime(seed: 1);
        var root = new GameObject("Fx");
        root.SetActive(false);
        var changed = Emitters.Sparks.With(ps => { ps.burstCount = 45; ps.drag = 0.8f; }).Add(root.transform, "Big", new Vector3(0, 1, 0));
        var plain = Emitters.Sparks.Add(root.transform, "Plain");
        Assert.Equal((45, 0.8f), (changed.burstCount, changed.drag));
        Assert.Equal((22, 1.2f), (plain.burstCount, plain.drag));
        Assert.Equal(ParticleRenderMode.StretchedBillboard, changed.renderMode);   // the rest of the preset
        Assert.Same(root.transform, changed.transform.parent);
        Assert.Equal(new Vector3(0, 1, 0), changed.transform.localPosition);
        Assert.Equal("Big", changed.gameObject.name);
    }

    /// <summary>Added to an object that is awake already, outside a scene build, a system wakes at once
    /// with the defaults (a burst of 20): an emitter still starts with its own settings only.</summary>
    [Theory]
    [InlineData(true, 1)]     // the flash plays on awake: its one particle, not the default burst
    [InlineData(false, 0)]    // a burst that waits to be played: nothing yet
    public void An_emitter_added_to_an_awake_object_starts_with_its_own_settings(bool playOnAwake, int particles)
    {
        using var rt = new Runtime(seed: 1);
        var go = new GameObject("Awake");
        rt.Step(1 / 60f);
        var ps = Emitters.Flash.With(p => p.playOnAwake = playOnAwake).AddTo(go);
        Assert.Equal(particles, ps.particleCount);
        Assert.Equal(playOnAwake, ps.isPlaying);
        rt.Step(1 / 60f);
        Assert.All(ps.particlesView.ToArray(), p => Assert.Equal(0.35f, p.startSize));
    }
}
