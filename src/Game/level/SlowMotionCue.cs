using GrimGuess.Platform;
using GrimGuess.Platform.Rendering;

namespace GrimGuess.Game;

/// <summary>
/// Shows that time has slowed, on top of the pitched-down sound: a gentle vignette and a warmer grade
/// ease in while the time scale is below 1 and ease out when it is back. The ease runs in real time, so it
/// takes as long on screen whatever the time scale.
/// </summary>
public class SlowMotionCue : Behaviour
{
    /// <summary>The look at full slow motion (time scale 0.5 or slower).</summary>
    public float vignette = 0.5f, warmth = 0.55f;
    public float easeIn = 0.35f, easeOut = 0.6f;

    [NonSerialized] private float amount;

    /// <summary>How far the cue is in, 0 to 1.</summary>
    public float shown => amount;

    protected override void LateUpdate()
    {
        // Half speed is the full cue; a brief dip (a parry) shows as much as it slows.
        float target = Math.Clamp((1f - Time.timeScale) / (1f - Constant.SLOW_MOTION_SCALE), 0f, 1f);
        float seconds = target > amount ? easeIn : easeOut;
        amount = Mathf.MoveTowards(amount, target, Time.unscaledDeltaTime / MathF.Max(1e-3f, seconds));
        float s = amount * amount * (3f - 2f * amount);
        RenderSettings.vignette = vignette * s;
        RenderSettings.warmth = warmth * s;
    }
}
