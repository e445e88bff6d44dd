/*
 * Turns a tween's linear progress into eased progress with one formula per curve, each running
 * from 0 at t = 0 to 1 at t = 1.
 */
namespace Twinlink.Engine;

/// <summary>Easing curves for tweens; <see cref="OutQuad"/> is the default, as in the tween library the game was written for.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InBack,
    OutBack,
}

internal static class EaseCurves
{
    private const float BackOvershoot = 1.70158f;

    /// <summary>
    /// The Back curves leave 0..1 on the way: at t = 0.5 InBack gives about -0.088 and OutBack
    /// about 1.088. An undeclared enum value is treated as linear.
    /// </summary>
    public static float Evaluate(Ease ease, float t) => ease switch
    {
        Ease.Linear => t,
        Ease.InQuad => t * t,
        Ease.OutQuad => t * (2f - t),
        Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - (2f * (1f - t) * (1f - t)),
        Ease.InCubic => t * t * t,
        Ease.OutCubic => 1f - ((1f - t) * (1f - t) * (1f - t)),
        Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - (4f * (1f - t) * (1f - t) * (1f - t)),
        Ease.InBack => t * t * (((BackOvershoot + 1f) * t) - BackOvershoot),
        Ease.OutBack => 1f + ((BackOvershoot + 1f) * MathF.Pow(t - 1f, 3)) + (BackOvershoot * MathF.Pow(t - 1f, 2)),
        _ => t,
    };
}
