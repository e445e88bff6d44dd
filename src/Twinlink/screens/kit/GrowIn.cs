using System.Numerics;
using Twinlink.Engine;

namespace Twinlink.Screens.Kit;

/// <summary>
/// A panel that grows in from a little smaller than its size, with a slight overshoot, each time it is
/// shown, so it does not pop up all at once. The component does it for its own object; <see cref="Play"/>
/// does it for any transform (a popup frame). A dim layer given in <see cref="dim"/> is shown and hidden
/// with the panel at full size: only the panel grows, not the darkened screen behind it.
/// </summary>
public sealed class GrowIn : Behaviour
{
    public const float Duration = 0.3f;
    public const float From = 0.6f;

    /// <summary>The layer that darkens the screen under the panel, or none.</summary>
    public GameObject? dim;

    public override void OnEnable()
    {
        dim?.SetActive(true);
        Play(Transform);
    }

    public override void OnDisable()
    {
        if (dim is { IsDestroyed: false })
            dim.SetActive(false);
        Stop(Transform);
    }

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
