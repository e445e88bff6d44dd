namespace Twinlink.Board;

/// <summary>Tiles right of a gap move left.</summary>
public sealed class LeftStrategy : SlidingStrategy
{
    /// <inheritdoc />
    protected override CollapseRule Rule => CollapseRule.Whole(CollapseLine.Row, SlideDirection.Low);
}
