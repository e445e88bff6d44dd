namespace Twinlink.Board;

/// <summary>Tiles above a gap fall down.</summary>
public sealed class BottomStrategy : SlidingStrategy
{
    /// <inheritdoc />
    protected override CollapseRule Rule => CollapseRule.Whole(CollapseLine.Column, SlideDirection.Low);
}
