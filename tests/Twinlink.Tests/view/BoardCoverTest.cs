/*
 * Starts a real game in a given mode, pauses it, and checks whether a cover lies over the tiles
 * until the game resumes. Start opens the game and waits for the level, Tap presses a dialog
 * button by its path, and AssertCoversEveryTile compares the cover with the tiles in screen
 * coordinates. The constructor replaces static state, so it creates the host first, which starts
 * the statics afresh.
 */
using System.Numerics;
using Twinlink.Board;
using Twinlink.Engine;
using Twinlink.Foundation;
using Twinlink.Game;
using Twinlink.Screens;
using Twinlink.Screens.Frames;
using Twinlink.Tests.Assets;
using Twinlink.View;

namespace Twinlink.Tests.View;

/// <summary>The board hidden while a clocked game is paused, by the back key's dialog or by the pause popup, and shown again after.</summary>
[Collection("Singletons")]
public sealed class BoardCoverTest : IDisposable
{
    private readonly HeadlessHost host;

    public BoardCoverTest()
    {
        host = new HeadlessHost(AssetFiles.Root);
        host.RethrowComponentErrors = true;
        GameRandom.Current = new SeededRandom(41);
        Settings.Store = new MemoryPrefsStore();
        GameSounds.Player = _ => { };
        GameScreens.RegisterAll();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Opening a game only asks for its screen, so frames are run until a manager exists and has
    /// entered the level; the manager is not null after that.
    /// </summary>
    private GameManager Start(GameMode mode)
    {
        GameScreens.OpenNewGame(mode, DifficultLevel.Normal);
        Assert.True(host.StepUntil(() => GameManager.Instance is { State: GameState.EnterLevel }, 10), "the game did not start");
        return GameManager.Instance!;
    }

    private void Tap(string root, string path)
    {
        // The root is found by name in the scene and the button by its path below that root, as in
        // "Panel/Continue".
        var rect = GameObject.Find(root)!.Transform.Find(path)!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        host.Tap(new Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2)));
    }

    /// <summary>Every tile's whole cell lies under the cover.</summary>
    private static void AssertCoversEveryTile(BoardCover cover, MapUI map)
    {
        var rect = cover.cover!.RectTransform.ScreenRect;
        var camera = Camera.Main!;
        var half = new Vector3(map.cellWidth / 2, map.cellHeight / 2, 0);
        foreach (var tile in map.cells.Values)
        {
            // Two opposite corners are enough: if both lie inside an upright rectangle, so does
            // the whole cell.
            foreach (var corner in new[] { tile.Transform.Position - half, tile.Transform.Position + half })
            {
                var p = camera.WorldToScreenPoint(corner);
                Assert.True(rect.Contains(p.X, p.Y), $"{tile.Name} at {p} is outside the cover {rect.X},{rect.Y} {rect.Width}x{rect.Height}");
            }
        }
    }

    /// <summary>
    /// Each way of pausing runs once with a clock and once without. GameMode.Time belongs to the
    /// modes without one here, as HasClock is false for it.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Challenge, true, true)]
    [InlineData(GameMode.Survival, true, false)]
    [InlineData(GameMode.Leisure, false, true)]
    [InlineData(GameMode.Time, false, false)]
    public void A_clocked_game_hides_its_board_while_paused_and_shows_it_again_on_resume(GameMode mode, bool covered, bool byBackKey)
    {
        var manager = Start(mode);
        var cover = EngineObject.FindObjectOfType<BoardCover>()!;
        var map = EngineObject.FindObjectOfType<MapUI>()!;
        Assert.Equal(covered, manager.HasClock);
        Assert.False(cover.IsCovering);

        if (byBackKey)
            host.PressEscape();
        else
            HUD1.Instance!.ShowPausePopup(false);
        host.StepFrames(1);
        Assert.True(manager.isPause);
        Assert.Equal(covered, cover.IsCovering);
        if (covered)
        {
            // The first sibling is drawn beneath the others, so index 0 puts the cover under the
            // controls.
            AssertCoversEveryTile(cover, map);
            // Under the controls and the dialog: they stay where the player can use them.
            Assert.Equal(0, cover.cover!.Transform.GetSiblingIndex());
        }

        host.StepSeconds(1f);   // the dialog has grown in
        // Read while still paused, so a lower value later can only come from time that passed
        // after this point.
        var clock = manager.remainTime;
        if (byBackKey)
            Tap("PauseDialog", "ResumeButton");
        else
            Tap("PausePopup", "Panel/Continue");
        host.StepFrames(2);
        Assert.False(manager.isPause);
        Assert.False(cover.IsCovering);
        if (covered)
        {
            // Half a second gives the clock time to fall below the value read during the pause.
            host.StepSeconds(0.5f);
            Assert.True(manager.remainTime < clock, "the clock runs again");
        }
    }
}
