namespace Twinlink.Board;

/// <summary>Tiles move out to the bottom and top edges, each half of a column towards its own edge.</summary>
public sealed class TopAndBottomStrategy : SlidingStrategy
{
    /// <inheritdoc />
    protected override CollapseRule Rule => CollapseRule.Halves(CollapseLine.Column, SlideDirection.Low, SlideDirection.High);
}
