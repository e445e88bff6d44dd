namespace Twinlink.Board;

/// <summary>Creates the collapse strategy for a <see cref="GameStrategy"/> value (a level number).</summary>
public static class StrategyFactory
{
    /// <summary>A new strategy for <paramref name="strategy"/>, or null for any value outside 1..9.</summary>
    public static IGameStrategy? CreateInstance(int strategy) => (GameStrategy)strategy switch
    {
        GameStrategy.Normal => new NormalStrategy(),
        GameStrategy.Bottom => new BottomStrategy(),
        GameStrategy.Top => new TopStrategy(),
        GameStrategy.Left => new LeftStrategy(),
        GameStrategy.Right => new RightStrategy(),
        GameStrategy.LeftAndRight => new LeftAndRightStrategy(),
        GameStrategy.TopAndBottom => new TopAndBottomStrategy(),
        GameStrategy.XCenter => new XCenterStrategy(),
        GameStrategy.YCenter => new YCenterStrategy(),
        _ => null,
    };

    /// <summary>A new strategy for <paramref name="strategy"/>, or null for a value outside the enumeration.</summary>
    public static IGameStrategy? CreateInstance(GameStrategy strategy) => CreateInstance((int)strategy);
}
