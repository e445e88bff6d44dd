namespace Twinlink.Board;

/// <summary>Tiles move out to the left and right edges, each half of a row towards its own edge.</summary>
public sealed class LeftAndRightStrategy : SlidingStrategy
{
    /// <inheritdoc />
    protected override CollapseRule Rule => CollapseRule.Halves(CollapseLine.Row, SlideDirection.Low, SlideDirection.High);
}
