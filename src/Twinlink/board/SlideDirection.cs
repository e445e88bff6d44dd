namespace Twinlink.Board;

/// <summary>The end of a part of a line towards which its tiles slide.</summary>
public enum SlideDirection
{
    /// <summary>Towards the lower index: down on a column, left on a row.</summary>
    Low,

    /// <summary>Towards the higher index: up on a column, right on a row.</summary>
    High,
}
