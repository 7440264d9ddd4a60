namespace GrimGuess.Platform.Animation;

/// <summary>
/// Advances every enabled <see cref="Animator"/> once per frame in the runtime's animation pass (after
/// tweens, before LateUpdate), in registration order. Animators join when enabled and leave when
/// disabled; one that leaves during the pass (an event disabled it) is skipped, one that joins during
/// the pass starts in the next frame. Allocation-free in steady state.
/// </summary>
public sealed class AnimationSystem : RuntimeSystem
{
    private readonly SlotList<Animator> animators = new(static (Animator a) => ref a.systemSlot);

    /// <summary>Animators currently enabled and advancing.</summary>
    public int animatorCount => animators.liveCount;

    internal void Add(Animator a) => animators.Add(a);

    internal void Remove(Animator a) => animators.Remove(a);

    protected internal override void AnimationPass()
    {
        var ts = Runtime.time;
        float scaled = ts.deltaTime;
        float unscaled = MathF.Min(ts.unscaledDeltaTime, ts.maximumDeltaTime);
        try
        {
            int n = animators.count;
            for (int i = 0; i < n; i++)
            {
                var a = animators.items[i];   // read each time: an event may add one and grow the list
                if (a is null) continue;
                try { a.Tick(scaled, unscaled); }
                catch (Exception e) { FrameFaults.Report(e, $"Animator on '{a.name}'"); }
            }
        }
        finally { animators.Compact(); }
    }
}
