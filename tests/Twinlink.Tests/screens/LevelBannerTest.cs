/*
 * Plays a board through its levels on a BoardRig and checks the banner that comes up with each
 * one. The level test repeats a cycle: wait until the old banner is gone, win a two-tile board
 * through ClearBoard, then read the new banner through AssertBanner. The other tests follow a
 * single banner's alpha and input handling, and compare the wording of the strategies.
 */
using System.Numerics;
using Twinlink.Board;
using Twinlink.Engine;
using Twinlink.Game;
using Twinlink.Screens;
using Twinlink.Tests.View;

namespace Twinlink.Tests.Screens;

/// <summary>The banner that names each level's rule as the level begins, and the new round after the last level.</summary>
[Collection("Singletons")]
public sealed class LevelBannerTest
{
    [Fact]
    public void Every_level_opens_with_its_rule_and_the_return_to_level_1_says_a_new_round_begins()
    {
        using var rig = new BoardRig(41);
        rig.Host.StepFrames(1);
        AssertBanner(rig, "Level 1", "Tiles stay where they are");

        (int Level, string Heading, string Line)[] next =
        [
            (2, "Level 2", "Tiles fall down"),
            (3, "Level 3", "Tiles rise up"),
            (4, "Level 4", "Tiles slide left"),
            (5, "Level 5", "Tiles slide right"),
            (1, "New round: level 1", "Tiles stay where they are"),
            (2, "Level 2", "Tiles fall down"),
        ];
        foreach (var (level, heading, line) in next)
        {
            // The wait outlasts the whole banner, and the null check proves it is gone, so the
            // banner read after ClearBoard must be a new one.
            rig.Host.StepSeconds(LevelBanner.FadeInSeconds + LevelBanner.HoldSeconds + LevelBanner.FadeOutSeconds + 0.1f);
            Assert.Null(GameObject.Find("LevelBanner"));
            ClearBoard(rig);
            Assert.Equal(level, rig.Manager.level);
            AssertBanner(rig, heading, line);
        }
    }

    [Fact]
    public void The_banner_fades_in_and_out_and_neither_takes_taps_nor_stops_the_clock()
    {
        using var rig = new BoardRig(41);
        var banner = GameObject.Find("LevelBanner")!;
        var heading = banner.Transform.Find("Heading")!.GameObject.GetComponent<Label>()!;
        // Alpha runs from 0 to 255; 200 or less here shows the fade-in has not finished.
        Assert.InRange(heading.Color.A, 0, 200);

        var rect = banner.GetComponent<RectTransform>()!.ScreenRect;
        // The press is only queued here; the frame stepped next delivers it.
        rig.Host.Headless.QueuePress(new Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2)));
        rig.Host.StepFrames(1);
        Assert.False(Input.IsPointerOverUI, "a press on the banner belongs to the board under it");
        Assert.False(rig.Manager.isPause);

        rig.Host.StepSeconds(LevelBanner.FadeInSeconds + 0.5f);
        Assert.Equal(255, heading.Color.A);
        // Together with the 0.5 seconds already spent in the hold, this passes the end of the
        // fade-out.
        rig.Host.StepSeconds(LevelBanner.HoldSeconds + LevelBanner.FadeOutSeconds);
        Assert.Null(GameObject.Find("LevelBanner"));
    }

    [Fact]
    public void Every_strategy_has_its_own_words()
    {
        var texts = Enum.GetValues<GameStrategy>().Select(CollapseTexts.Of).ToList();
        Assert.All(texts, t => Assert.False(string.IsNullOrWhiteSpace(t)));
        Assert.Equal(texts.Count, texts.Distinct().Count());
    }

    private static void AssertBanner(BoardRig rig, string heading, string line)
    {
        var banner = GameObject.Find("LevelBanner");
        Assert.NotNull(banner);
        var texts = banner!.GetComponentsInChildren<Label>().Select(l => l.Text).ToList();
        Assert.Equal([heading, line], texts);
        // The labels existing is not enough: the heading must also be drawn, so callers step a
        // frame first.
        Assert.Contains(heading, rig.Host.DrawnTexts());
    }

    // The last pair of a board on the level's own rule, then the level-complete panel's "Next".
    private static void ClearBoard(BoardRig rig)
    {
        // Two equal tiles side by side make one removable pair, so a single removal ends the
        // level. The level number is cast to the strategy.
        rig.UseBoard(MapUILayoutTest.Board(7, 12, (2, 2, 9), (2, 3, 9)), (GameStrategy)rig.Manager.level, 1);
        rig.RemovePair(new Cell(2, 2), new Cell(2, 3));
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(GameState.EndLevel, rig.Manager.State);
        rig.PressNext();
        rig.Host.StepFrames(2);
        Assert.Equal(GameState.EnterLevel, rig.Manager.State);
    }
}
