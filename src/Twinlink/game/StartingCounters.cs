using static Twinlink.Game.StartingCounters.Counter;

namespace Twinlink.Game;

/// <summary>
/// What a game of each mode starts with, one row per mode: for each board, the item counters in the
/// order the mode sets them and its clock in seconds (0: no clock). Every counter setting is announced
/// to the HUD, so the order is also the order the HUD hears them in; a counter a mode does not set stays
/// 0 and is not announced.
/// </summary>
public static class StartingCounters
{
    /// <summary>The item counters, by the <see cref="GameManager"/> property each one sets.</summary>
    public enum Counter
    {
        ShuffeNum,
        SearchNum,
        TimeNum,
    }

    /// <summary>One board's starting counters, in setting order, and clock length.</summary>
    public sealed record Start(float MatchTime, params (Counter Counter, int Value)[] Counters);

    private sealed record Row(GameMode Mode, Start Normal, Start Hard);

    private static readonly Row[] Rows =
    [
        //  mode                normal board                                            hard board
        new(GameMode.Time,      new(0f, (SearchNum, 5), (TimeNum, 3), (ShuffeNum, 5)),  new(0f, (SearchNum, 5), (TimeNum, 3), (ShuffeNum, 5))),
        new(GameMode.Leisure,   new(0f, (ShuffeNum, 5), (SearchNum, 10)),               new(0f, (ShuffeNum, 10), (SearchNum, 15))),
        new(GameMode.Survival,  new(480f, (ShuffeNum, 3), (SearchNum, 3)),              new(720f, (ShuffeNum, 6), (SearchNum, 6))),
        new(GameMode.Challenge, new(240f, (ShuffeNum, 6), (SearchNum, 3)),              new(360f, (ShuffeNum, 10), (SearchNum, 5))),
    ];

    /// <summary>The start of a game of <paramref name="mode"/>; any difficulty but hard gets the normal board's.</summary>
    public static Start For(GameMode mode, DifficultLevel difficulty)
    {
        var row = Array.Find(Rows, r => r.Mode == mode) ?? throw new ArgumentOutOfRangeException(nameof(mode), mode, "no starting counters");
        return difficulty == DifficultLevel.Hard ? row.Hard : row.Normal;
    }

    /// <summary>Sets the mode's starting counters on <paramref name="manager"/> through its setters, in order, then its clock length.</summary>
    public static void Set(GameManager manager, GameMode mode, DifficultLevel difficulty)
    {
        var start = For(mode, difficulty);
        foreach (var (counter, value) in start.Counters)
        {
            switch (counter)
            {
                case ShuffeNum:
                    manager.ShuffeNum = value;
                    break;
                case SearchNum:
                    manager.SearchNum = value;
                    break;
                case TimeNum:
                    manager.TimeNum = value;
                    break;
            }
        }
        manager.matchTime = start.MatchTime;
    }
}
