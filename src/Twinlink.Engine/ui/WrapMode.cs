namespace Twinlink.Engine;

/// <summary>How an animation clip ends: it stops on its last values, or starts over.</summary>
public enum WrapMode
{
    Once,
    Loop,
}
