namespace Twinlink.Engine;

/// <summary>Yielded from a routine: resume in this frame, after it has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>One shared instance; it carries no state.</summary>
    public static readonly WaitForEndOfFrame Instance = new();
}
