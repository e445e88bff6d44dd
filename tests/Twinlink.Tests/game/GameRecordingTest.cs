/*
 * Checks the list of finished games: its order and limits, and when a game enters it. The first
 * tests fill GameRecords by hand through Entry and read it back with Top, Latest and RankOf. The
 * others play real games and expect one record when a game ends, none when it is merely left, and
 * one when a new game replaces a game that its slot still offers.
 */
using Twinlink.Engine;
using Twinlink.Foundation;
using Twinlink.Game;

namespace Twinlink.Tests.Game;

[Collection("Singletons")]
public sealed class GameRecordingTest
{
    /// <summary>
    /// The end time is the same for all entries, so equal scores can be put in order only by when
    /// they were added.
    /// </summary>
    private static GameRecord Entry(string id, int score, int mode = 1, int board = 0) =>
        new(id, mode, board, score, 0, 0, new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));

    [Fact]
    public void The_top_ten_is_by_score_with_equal_scores_in_the_order_they_were_played()
    {
        using var rig = new GameRig(1);
        int[] scores = [50, 80, 80, 20, 100, 80, 10, 60, 60, 30, 40, 5, 100];
        for (var i = 0; i < scores.Length; i++)
            Assert.True(GameRecords.Add(Entry("g" + i, scores[i])));
        // Other modes and boards are lists of their own.
        GameRecords.Add(Entry("leisure", 500, mode: 0));
        GameRecords.Add(Entry("hard", 400, board: 1));

        var top = GameRecords.Top(1, 0);

        // The two 100s come first, then the three 80s, two 60s, 50, 40 and 30, which makes ten.
        // The 20, 10 and 5 fall out.
        Assert.Equal(["g4", "g12", "g1", "g2", "g5", "g7", "g8", "g0", "g10", "g9"], top.Select(r => r.GameId));
        Assert.Equal([1, 2, 3, 4, 5], top.Take(5).Select(GameRecords.RankOf));
        // Ranks go on past the top ten: g11 has the lowest of the 13 scores. The leisure and hard
        // entries do not count, though both score higher.
        Assert.Equal(13, GameRecords.RankOf(GameRecords.All.Single(r => r.GameId == "g11")));
        Assert.Equal(["leisure"], GameRecords.Top(0, 0).Select(r => r.GameId));
        Assert.Empty(GameRecords.Top(2, 1));
    }

    [Fact]
    public void The_chart_takes_the_latest_fifty_of_the_mode_and_board_earliest_first()
    {
        using var rig = new GameRig(1);
        for (var i = 0; i < 55; i++)
        {
            GameRecords.Add(Entry("t" + i, i));
            // Entries of another mode come in between, so taking the last fifty before filtering
            // would give only 25 of this mode.
            GameRecords.Add(Entry("c" + i, i, mode: 2));
        }

        var latest = GameRecords.Latest(1, 0);

        Assert.Equal(Enumerable.Range(5, 50), latest.Select(r => r.Score));
        Assert.Equal(["t53", "t54"], GameRecords.Latest(1, 0, 2).Select(r => r.GameId));
    }

    [Theory]
    [InlineData(GameMode.Leisure, DifficultLevel.Normal)]
    [InlineData(GameMode.Time, DifficultLevel.Hard)]
    [InlineData(GameMode.Challenge, DifficultLevel.Normal)]
    [InlineData(GameMode.Survival, DifficultLevel.Hard)]
    public void A_lost_game_is_recorded_once_with_its_score_boards_cleared_and_time_played(GameMode mode, DifficultLevel board)
    {
        using var rig = new GameRig(5);
        // The slot must match the mode and board before the game starts, since saving uses it.
        Settings.SaveMode = SaveSlots.Of(mode, board);
        var manager = rig.Start(mode, board);
        var player = new ScriptedPlayer(rig, manager);
        player.Play(6);
        rig.Host.StepSeconds(10f);
        // The pause dialog stops the time played as it stops the clocks.
        manager.isPause = true;
        rig.Host.StepSeconds(30f);
        manager.isPause = false;
        var played = manager.PlaySeconds;
        // Ten seconds were stepped and the moves may add up to four; the 30 paused seconds would
        // break the range.
        Assert.InRange(played, 10f, 14f);

        manager.StateMachineChange!(GameState.EndGame, null);
        // Entering the end a second time must not add a second record.
        manager.StateMachineChange!(GameState.EndGame, null);
        rig.Host.StepSeconds(5f);

        var record = Assert.Single(GameRecords.All);
        // The record keeps whole seconds, cut off by the cast, and the five seconds after the end
        // are not in it.
        Assert.Equal(((int)mode, (int)board, manager.score, 0, (int)played), (record.Mode, record.Board, record.Score, record.LevelsCleared, record.PlaySeconds));
        Assert.True(record.Score > 0);
        Assert.InRange(record.EndedUtc, DateTime.UtcNow.AddMinutes(-1), DateTime.UtcNow);
    }

    [Fact]
    public void A_game_left_and_resumed_is_one_game_with_its_boards_and_time_carried_over()
    {
        using var rig = new GameRig(8);
        Settings.SaveMode = SaveSlots.Of(GameMode.Leisure, DifficultLevel.Normal);
        var first = rig.Start(GameMode.Leisure, DifficultLevel.Normal);
        new ScriptedPlayer(rig, first).Play(1000, () => first.LevelsCleared == 1);
        Assert.Equal(1, first.LevelsCleared);
        rig.Host.StepSeconds(3f);
        // Cut to whole seconds because the saved game carries no fraction, as the exact comparison
        // after resuming shows.
        var playedBefore = (int)first.PlaySeconds;
        // Saving does not set the resume flag, so the test marks the slot as holding a game
        // itself.
        Settings.HasSave = 1;
        EngineObject.Destroy(first.GameObject);
        rig.Host.StepFrames(1);
        Assert.Empty(GameRecords.All);

        var resumed = rig.Start(GameMode.Leisure, DifficultLevel.Normal, saved: true);
        Assert.Equal(1, resumed.LevelsCleared);
        Assert.Equal(playedBefore, resumed.PlaySeconds);
        rig.Host.StepSeconds(4f);
        resumed.StateMachineChange!(GameState.EndGame, null);

        var record = Assert.Single(GameRecords.All);
        Assert.Equal(1, record.LevelsCleared);
        // Four more seconds were played; one either way allows for the fractions lost.
        Assert.InRange(record.PlaySeconds, playedBefore + 3, playedBefore + 5);
        Assert.Equal(resumed.score, record.Score);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_new_game_over_an_unfinished_one_in_its_slot_records_the_one_given_up(bool slotOffersGame, bool recorded)
    {
        using var rig = new GameRig(9);
        Settings.SaveMode = SaveSlots.Of(GameMode.Challenge, DifficultLevel.Normal);
        var first = rig.Start(GameMode.Challenge, DifficultLevel.Normal);
        new ScriptedPlayer(rig, first).Play(4);
        var score = first.score;
        // This flag decides the outcome: the saved record is in the slot in both cases, but only a
        // game still on offer counts as given up.
        Settings.HasSave = slotOffersGame ? 1 : 0;
        EngineObject.Destroy(first.GameObject);
        rig.Host.StepFrames(1);

        rig.Start(GameMode.Challenge, DifficultLevel.Normal);

        Assert.Equal(recorded ? [score] : [], GameRecords.All.Select(r => r.Score));
        // The list is empty in the other case, so its first entry may be read only here.
        if (recorded)
            Assert.Equal((2, 0), (GameRecords.All[0].Mode, GameRecords.All[0].Board));
    }
}
