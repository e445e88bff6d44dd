namespace Twinlink.Services;

/// <summary>
/// The wait before the next load after a failed one: 1 s, doubling up to 60 s, back to 1 s after a
/// load succeeds. Reloading at once would spin without pause on a network that fails at once.
/// </summary>
public sealed class LoadBackoff
{
    public const float FirstDelay = 1f;
    public const float MaxDelay = 60f;

    private float next = FirstDelay;

    /// <summary>The wait for this failure; the one after it is twice as long, up to <see cref="MaxDelay"/>.</summary>
    public float NextDelay()
    {
        var delay = next;
        next = MathF.Min(next * 2f, MaxDelay);
        return delay;
    }

    public void Reset() => next = FirstDelay;
}
