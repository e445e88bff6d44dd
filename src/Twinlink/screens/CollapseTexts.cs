using System.Globalization;
using Twinlink.Board;
using Twinlink.Game;

namespace Twinlink.Screens;

/// <summary>What each collapse strategy does to the tiles, in the words the banner and the help use.</summary>
public static class CollapseTexts
{
    public static string Of(GameStrategy strategy) => strategy switch
    {
        GameStrategy.Normal => "Tiles stay where they are",
        GameStrategy.Bottom => "Tiles fall down",
        GameStrategy.Top => "Tiles rise up",
        GameStrategy.Left => "Tiles slide left",
        GameStrategy.Right => "Tiles slide right",
        GameStrategy.LeftAndRight => "Tiles move out to the left and right",
        GameStrategy.TopAndBottom => "Tiles move out to the top and bottom",
        GameStrategy.XCenter => "Tiles gather at the middle column",
        GameStrategy.YCenter => "Tiles gather at the middle row",
        _ => "",
    };

    /// <summary>The rule of a level of the cycle (the level's number is its strategy).</summary>
    public static string OfLevel(int level) => Of((GameStrategy)level);

    /// <summary>The banner's first line at the start of <paramref name="level"/>.</summary>
    public static string LevelHeading(int level, bool newRound) =>
        newRound ? "New round: level 1" : "Level " + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>One line per level of the cycle, "1  Tiles stay where they are" and so on.</summary>
    public static IEnumerable<string> CycleLines() =>
        Enumerable.Range(1, GameManager.LastLevel).Select(level => level.ToString(CultureInfo.InvariantCulture) + "   " + OfLevel(level));
}
