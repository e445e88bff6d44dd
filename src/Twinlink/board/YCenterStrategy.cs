namespace Twinlink.Board;

/// <summary>Tiles gather at the horizontal middle line: each half of a column slides towards the centre.</summary>
public sealed class YCenterStrategy : SlidingStrategy
{
    /// <inheritdoc />
    protected override CollapseRule Rule => CollapseRule.Halves(CollapseLine.Column, SlideDirection.High, SlideDirection.Low);
}
