namespace Twinlink.Engine;

/// <summary>Yielded from a routine: resume in the first frame at least this many seconds of game time later.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
