namespace Twinlink.Board;

/// <summary>Tiles below a gap rise.</summary>
public sealed class TopStrategy : SlidingStrategy
{
    /// <inheritdoc />
    protected override CollapseRule Rule => CollapseRule.Whole(CollapseLine.Column, SlideDirection.High);
}
