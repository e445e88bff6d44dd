namespace Twinlink.Board;

/// <summary>Tiles gather at the vertical middle line: each half of a row slides towards the centre.</summary>
public sealed class XCenterStrategy : SlidingStrategy
{
    /// <inheritdoc />
    protected override CollapseRule Rule => CollapseRule.Halves(CollapseLine.Row, SlideDirection.High, SlideDirection.Low);
}
