namespace Twinlink.Board;

/// <summary>Tiles left of a gap move right.</summary>
public sealed class RightStrategy : SlidingStrategy
{
    /// <inheritdoc />
    protected override CollapseRule Rule => CollapseRule.Whole(CollapseLine.Row, SlideDirection.High);
}
