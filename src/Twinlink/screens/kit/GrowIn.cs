using System.Numerics;
using Twinlink.Engine;

namespace Twinlink.Screens.Kit;

/// <summary>
/// A panel that grows in from a little smaller than its size, with a slight overshoot, each time it is
/// shown, so it does not pop up all at once. The component does it for its own object; <see cref="Play"/>
/// does it for any transform (a popup frame). A panel over a dimmed screen keeps its dimmer still
/// with <see cref="DimUnder"/>.
/// </summary>
public sealed class GrowIn : Behaviour
{
    public const float Duration = 0.3f;
    public const float From = 0.6f;

    public override void OnEnable() => Play(Transform);

    public override void OnDisable() => Stop(Transform);

    /// <summary>Starts the growth of <paramref name="target"/> from <see cref="From"/> to full size.</summary>
    public static Tween Play(Transform target)
    {
        Tween.Kill(target);
        target.LocalScale = new Vector3(From, From, 1f);
        return Tween.Scale(target, Vector3.One, Duration).SetEase(Ease.OutBack);
    }

    /// <summary>Ends a growth still running, leaving the panel at full size.</summary>
    public static void Stop(Transform target)
    {
        if (target.IsDestroyed)
            return;
        Tween.Kill(target);
        target.LocalScale = Vector3.One;
    }

    /// <summary>True while <paramref name="target"/> is still growing (its buttons are not yet where they will stay).</summary>
    public static bool IsGrowing(Transform target) => !target.IsDestroyed && Tween.IsTweening(target);
}
