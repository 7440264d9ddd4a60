namespace GrimGuess.Platform.Animation;

/// <summary>
/// Advances every enabled <see cref="Animator"/> once per frame in the runtime's animation pass (after
/// tweens, before LateUpdate), in registration order. Animators join when enabled and leave when
/// disabled; one that leaves during the pass (an event disabled it) is skipped, one that joins during
/// the pass starts in the next frame. Allocation-free in steady state.
/// </summary>
public sealed class AnimationSystem : RuntimeSystem
{
    private Animator?[] items = new Animator?[32];
    private int count, holes;
    private bool ticking;

    /// <summary>Animators currently enabled and advancing.</summary>
    public int animatorCount => count - holes;

    internal void Add(Animator a)
    {
        if (a.systemSlot >= 0) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count] = a;
        a.systemSlot = count++;
    }

    internal void Remove(Animator a)
    {
        int s = a.systemSlot;
        if (s < 0 || s >= count || !ReferenceEquals(items[s], a)) return;
        items[s] = null;
        a.systemSlot = -1;
        holes++;
        if (!ticking) Compact();
    }

    protected internal override void AnimationPass()
    {
        var ts = Runtime.time;
        float scaled = ts.deltaTime;
        float unscaled = MathF.Min(ts.unscaledDeltaTime, ts.maximumDeltaTime);
        ticking = true;
        try
        {
            int n = count;
            for (int i = 0; i < n; i++)
            {
                var a = items[i];
                if (a is null) continue;
                try { a.Tick(scaled, unscaled); }
                catch (Exception e) { Log.Exception(e, $"Animator on '{a.name}'"); }
            }
        }
        finally
        {
            ticking = false;
            Compact();
        }
    }

    private void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var a = items[r];
            if (a is null) continue;
            items[w] = a;
            a.systemSlot = w++;
        }
        for (int i = w; i < count; i++) items[i] = null;
        count = w;
        holes = 0;
    }
}
