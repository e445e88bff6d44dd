/*
 * Follows a game into the store and out again: when it is saved, what a resumed game gets back,
 * and which records are refused in favour of a fresh game. The usual path is to start a game, put
 * it in a known position, save it, destroy its object, step one frame and start again with saved
 * set. PlaceMidGame provides the known position, Damage spoils a stored record in one way, and
 * Unflatten turns stored cells back into a board. Destroying a manager saves as well, so the order
 * of these steps matters.
 */
using Twinlink.Board;
using Twinlink.Foundation;
using Twinlink.Game;
using Twinlink.Engine;

namespace Twinlink.Tests.Game;

/// <summary>
/// The stored settings and the chosen slot are static, so these tests must not overlap with others
/// that use them.
/// </summary>
[Collection("Singletons")]
public sealed class SavedGameTest
{
    [Theory]
    [InlineData(0, GameMode.Time, DifficultLevel.Normal)]
    [InlineData(1, GameMode.Time, DifficultLevel.Hard)]
    [InlineData(0, GameMode.Survival, DifficultLevel.Hard)]
    [InlineData(1, GameMode.Challenge, DifficultLevel.Normal)]
    [InlineData(1, GameMode.Leisure, DifficultLevel.Normal)]
    public void A_whole_record_resumes_exactly(int slot, GameMode mode, DifficultLevel difficulty)
    {
        using var rig = new GameRig(61);
        // The slot is chosen before the game is saved, since it decides which keys the record goes
        // to.
        Settings.SaveMode = slot;
        var saved = PlaceMidGame(rig, mode, difficulty);
        // A copy, so the comparison after the resume does not depend on what happens to the live
        // array.
        var board = (int[,])saved.matrix!.Clone();
        saved.SaveGame();

        Assert.Equal((int)mode, Settings.GameMode);
        Assert.Equal((int)difficulty, Settings.DifficultLevel);
        // The clock is stored in whole seconds: 59.9 becomes 59, and the resumed game starts from
        // 59.
        Assert.Equal((3, 40, 59, 2, 1, 7, 4), (Settings.Level, Settings.Score, Settings.RemainTime, Settings.SearchNum, Settings.ShuffeNum, Settings.PairNum, Settings.TimeNum));
        // The board is stored with its empty border: 7 rows of 12 make 84 cells on Normal, and
        // Hard has 120.
        Assert.Equal(difficulty == DifficultLevel.Normal ? 84 : 120, Settings.Matrix.Length);
        Settings.SaveMode = 1 - slot;
        // Looking into the other slot shows that the record was written to one slot only.
        Assert.Empty(Settings.Matrix);
        Settings.SaveMode = slot;

        EngineObject.Destroy(saved.GameObject);
        // Destruction takes effect when a frame runs, so the old manager is gone before the next
        // one starts.
        rig.Host.StepFrames(1);
        var resumed = rig.Start(mode, difficulty, saved: true);

        Assert.Equal(GameState.EnterLevel, resumed.State);
        Assert.Equal((3, 40, 7, 59f), (resumed.level, resumed.score, resumed.pairNum, resumed.remainTime));
        Assert.Equal((2, 1, 4), (resumed.SearchNum, resumed.ShuffeNum, resumed.TimeNum));
        Assert.IsType<TopStrategy>(resumed.gameStrategy);
        Assert.Equal(board, resumed.matrix);
        Assert.Same(resumed.matrix, rig.View.Boards[^1].Matrix);
        // The pair list is not expected from the record; it has to match what the restored board
        // yields.
        Assert.Equal(CoreGame.GetAvailablePair(board), resumed.currentPairCellIds);
        Assert.True(rig.Logged("StateMachineEnter_LoadSavedGame"));
        Assert.Contains(rig.LogLines, l => l.Level == LogLevel.Debug && l.Text == "length: " + board.Length);
        Assert.False(rig.Logged("cannot be resumed"));
    }

    /// <summary>
    /// The names double as the cases of Damage, except "no record", which skips saving altogether.
    /// </summary>
    public static TheoryData<string> DamagedRecords => new()
    {
        "no record", "empty board", "short board", "board of the other difficulty", "pairs disagree with tiles",
        "odd kind", "kind 31", "negative kind", "tile on the border", "level 0", "level 6",
        "negative score", "negative hints", "negative shuffles", "negative time items", "negative time", "negative pairs",
    };

    [Theory]
    [MemberData(nameof(DamagedRecords))]
    public void A_record_that_cannot_be_resumed_starts_a_fresh_game_of_the_same_mode_and_difficulty(string damage)
    {
        using var rig = new GameRig(62);
        Settings.SaveMode = 1;
        if (damage != "no record")
        {
            var saved = PlaceMidGame(rig, GameMode.Challenge, DifficultLevel.Normal);
            saved.SaveGame();
            EngineObject.Destroy(saved.GameObject);
            rig.Host.StepFrames(1);
            // Must come after the object is destroyed. Leaving the game writes the record again
            // and would cover up the damage.
            Damage(damage);
        }

        var resumed = rig.Start(GameMode.Challenge, DifficultLevel.Normal, saved: true);

        Assert.True(rig.Logged("Saved game cannot be resumed"), "no reason logged for " + damage);
        Assert.True(rig.Logged("starting a new Challenge Normal game"));
        Assert.Equal(GameState.EnterLevel, resumed.State);
        // Values of a new Challenge Normal game. None of them equals the saved 3, 40, 7 and 59, so
        // a partly resumed record would show.
        Assert.Equal((1, 0, 25, 240f), (resumed.level, resumed.score, resumed.pairNum, resumed.remainTime));
        Assert.Equal((3, 6, 0), (resumed.SearchNum, resumed.ShuffeNum, resumed.TimeNum));
        Assert.Equal((7, 12), (resumed.matrix!.GetLength(0), resumed.matrix.GetLength(1)));
        BoardInvariants.Check(resumed, "fresh game after " + damage);
    }

    [Fact]
    public void A_cleared_board_saved_at_the_level_end_resumes_on_the_next_level()
    {
        using var rig = new GameRig(63);
        var manager = rig.Start(GameMode.Time, DifficultLevel.Normal);
        // Plays until the last pair is gone but stops before the next level is made, so the record
        // holds an empty board.
        new ScriptedPlayer(rig, manager).Play(int.MaxValue, () => manager.State == GameState.EndLevel);
        var hints = manager.SearchNum;
        manager.SaveGame();
        EngineObject.Destroy(manager.GameObject);
        rig.Host.StepFrames(1);

        var resumed = rig.Start(GameMode.Time, DifficultLevel.Normal, saved: true);
        Assert.Equal(GameState.EnterLevel, resumed.State);
        // 25 pairs at 2 points give the 50. The resume keeps that score, deals 25 new pairs for
        // level 2 and adds the level's hint.
        Assert.Equal((2, 25, 50), (resumed.level, resumed.pairNum, resumed.score));
        Assert.Equal(hints + 1, resumed.SearchNum);
    }

    [Fact]
    public void A_resumed_board_without_a_pair_is_dealt_with_at_once()
    {
        using var rig = new GameRig(64);
        var manager = rig.Start(GameMode.Time, DifficultLevel.Normal);
        // Only the array is replaced. The stored record then holds a board without a joinable
        // pair, which the resumed game has to notice by itself.
        manager.matrix = Boards.Stuck(7, 12);
        manager.SaveGame();
        EngineObject.Destroy(manager.GameObject);
        rig.Host.StepFrames(1);

        var resumed = rig.Start(GameMode.Time, DifficultLevel.Normal, saved: true);
        // No move is needed: the resume goes straight to the notice, and a shuffle is taken as it
        // begins.
        Assert.Equal(GameState.ResetMap, resumed.State);
        Assert.Equal(4, resumed.ShuffeNum);
        rig.Host.StepSeconds(2.1f);
        Assert.Equal(GameState.EnterLevel, resumed.State);
        Assert.NotEmpty(resumed.currentPairCellIds);
    }

    // The clocked modes keep their clock through the notice; a full one cannot run out here.
    [Theory]
    [InlineData(GameMode.Time, 3)]
    [InlineData(GameMode.Time, 1)]
    [InlineData(GameMode.Leisure, 1)]
    [InlineData(GameMode.Survival, 3)]
    [InlineData(GameMode.Challenge, 1)]
    public void A_game_left_during_the_reshuffle_notice_resumes_with_that_reshuffle_charged_once(GameMode mode, int shuffles)
    {
        using var rig = new GameRig(68);
        var manager = rig.Start(mode, DifficultLevel.Normal);
        manager.ShuffeNum = shuffles;
        TimeModeManagerTest.MakeStuck(manager);
        manager.CheckGameState();
        // The shuffle is charged when the notice starts, while the board changes only when it
        // ends. A save in between falls into that gap.
        Assert.Equal((GameState.ResetMap, shuffles - 1), (manager.State, manager.ShuffeNum));
        rig.Host.StepSeconds(1f);
        Assert.Equal(GameState.ResetMap, manager.State);
        // Leaving the screen in the middle of the notice saves the game.
        EngineObject.Destroy(manager.GameObject);
        rig.Host.StepFrames(1);
        // The record gives the charge back because the stored board is still stuck. With 1
        // shuffle, storing 0 would leave the resumed game none to spend, and it would end.
        Assert.Equal(shuffles, Settings.ShuffeNum);
        Assert.Empty(CoreGame.GetAvailablePair(Unflatten(Settings.Matrix, 7, 12)));

        var resumed = rig.Start(mode, DifficultLevel.Normal, saved: true);
        // The resumed game starts the notice anew and pays for it: 3 goes to 2 in the first game,
        // is stored as 3, and is 2 again here.
        Assert.Equal((GameState.ResetMap, shuffles - 1), (resumed.State, resumed.ShuffeNum));
        // Waits out the end-of-game delay too, so a game that was about to end would have done so
        // by the checks below.
        rig.Host.StepSeconds(GameManager.ResetMapNoticeDelay + TimeModeManager.EndGameDelay + 0.1f);

        Assert.False(resumed.IsGameOver);
        Assert.Equal(GameState.EnterLevel, resumed.State);
        Assert.Equal(shuffles - 1, resumed.ShuffeNum);
        Assert.NotEmpty(resumed.currentPairCellIds);
        Assert.Equal(0, rig.View.LoseDialogs);
        BoardInvariants.Check(resumed, "resumed after a save during the notice");
    }

    /// <summary>
    /// Here the same game goes on after the save, so giving the charge back in the record must not
    /// give it back in play.
    /// </summary>
    [Fact]
    public void A_pause_during_the_notice_records_the_unspent_shuffle_and_leaves_the_running_game_as_it_was()
    {
        using var rig = new GameRig(69);
        var manager = rig.Start(GameMode.Time, DifficultLevel.Normal);
        manager.ShuffeNum = 1;
        TimeModeManagerTest.MakeStuck(manager);
        manager.CheckGameState();
        rig.Host.StepSeconds(0.5f);

        rig.Host.Suspend();
        // The record and the running game differ on purpose at this point: 1 shuffle stored, 0
        // left in play.
        Assert.Equal(1, Settings.ShuffeNum);
        Assert.Equal(0, manager.ShuffeNum);
        rig.Host.Resume();
        rig.Host.StepSeconds(GameManager.ResetMapNoticeDelay);

        Assert.Equal(GameState.EnterLevel, manager.State);
        Assert.Equal(0, manager.ShuffeNum);
        Assert.NotEmpty(manager.currentPairCellIds);
        // Once the reshuffle has run, a save writes the count as it is.
        manager.SaveGame();
        Assert.Equal(0, Settings.ShuffeNum);
    }

    /// <summary>
    /// Reverses the row-by-row storage: with 12 columns, cell (2, 3) is at 2 * 12 + 3 = 27. The
    /// array needs at least rows * cols entries.
    /// </summary>
    private static int[,] Unflatten(int[] flat, int rows, int cols)
    {
        var board = new int[rows, cols];
        for (var i = 0; i < rows; i++)
            for (var j = 0; j < cols; j++)
                board[i, j] = flat[i * cols + j];
        return board;
    }

    [Fact]
    public void Nothing_is_saved_before_the_first_board()
    {
        using var rig = new GameRig(65);
        // A marker value: if the manager saved without a board, its own level would replace the 4.
        Settings.Level = 4;
        // Created but not initialized, so it has no board when the save and the pause arrive.
        var manager = rig.Create(GameMode.Time);
        manager.SaveGame();
        manager.OnApplicationPause(true);
        Assert.Equal(4, Settings.Level);
        Assert.False(Settings.Store.HasKey(Settings.SlotKey(Settings.MATRIX)));
    }

    /// <summary>
    /// Gives the score a different value ahead of each event (2, 10, 12, 14), so the stored number
    /// tells which event wrote it.
    /// </summary>
    [Fact]
    public void Pausing_quitting_and_leaving_the_screen_save_the_board_as_it_is()
    {
        using var rig = new GameRig(66);
        var manager = rig.Start(GameMode.Time, DifficultLevel.Normal);
        var (key, value) = manager.currentPairCellIds.First();
        var cell1 = BaseUtil.GetCellById(key, manager.row, manager.col);
        // Paused in the middle of the removal: the pair is already gone from the board.
        manager.StateMachineChange!(GameState.Matching, null);
        manager.DoPair(cell1, BaseUtil.GetCellById(value, manager.row, manager.col));
        rig.Host.Suspend();
        rig.Host.StepFrames(1);
        // One of 25 pairs is gone and 2 points are scored. The cell is found at row * 12 + column
        // and must already be empty.
        Assert.Equal((24, 2, 0), (Settings.PairNum, Settings.Score, Settings.Matrix[cell1.row * 12 + cell1.col]));

        // Changed while suspended, so finding 10 in the store means that a save happened on the
        // way back.
        manager.score = 10;
        rig.Host.Resume();
        rig.Host.StepFrames(1);
        Assert.Equal(10, Settings.Score);

        manager.score = 12;
        EngineObject.Destroy(manager.GameObject);
        rig.Host.StepFrames(1);
        Assert.Equal(12, Settings.Score);

        var another = rig.Start(GameMode.Time, DifficultLevel.Normal);
        another.score = 14;
        rig.Host.CloseWindow();
        rig.Host.StepFrames(1);
        Assert.Equal(14, Settings.Score);
    }

    /// <summary>
    /// The rows cover a tie, a score one higher, a first score over 0, and a lower score that must
    /// not replace the record.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Time, DifficultLevel.Normal, 30, 30, 30)]
    [InlineData(GameMode.Time, DifficultLevel.Normal, 30, 31, 31)]
    [InlineData(GameMode.Survival, DifficultLevel.Hard, 0, 8, 8)]
    [InlineData(GameMode.Leisure, DifficultLevel.Hard, 50, 8, 50)]
    public void The_end_of_a_game_keeps_the_best_score_of_its_mode_and_difficulty(GameMode mode, DifficultLevel difficulty,
        int stored, int score, int expected)
    {
        using var rig = new GameRig(67);
        // Mode and difficulty joined make the key, for example "TimeNormal", so a best score in
        // one mode does not touch another.
        var key = mode.ToString() + difficulty;
        Settings.Store.SetInt(key, stored);
        var manager = rig.Start(mode, difficulty);
        manager.score = score;
        // Without shuffles a stuck board ends the game instead of starting the reshuffle notice.
        manager.ShuffeNum = 0;
        TimeModeManagerTest.MakeStuck(manager);
        manager.CheckGameState();
        // Long enough for time mode, which ends after a delay; the other modes are over by then as
        // well.
        rig.Host.StepSeconds(TimeModeManager.EndGameDelay + 0.1f);

        Assert.True(manager.IsGameOver);
        Assert.Equal(expected, Settings.Store.GetInt(key));
        Assert.Contains(rig.LogLines, l => l.Level == LogLevel.Debug && l.Text == key);
    }

    /// <summary>A game of the mode at level 3, score 40, 7 pairs left, 59.9 s on the clock, hints 2, shuffles 1, time items 4.</summary>
    private static GameManager PlaceMidGame(GameRig rig, GameMode mode, DifficultLevel difficulty)
    {
        var manager = rig.Start(mode, difficulty);
        manager.level = 3;
        manager.score = 40;
        Boards.Thin(manager.matrix!, 7);
        // Has to agree with the 7 pairs left on the board, or the record would be refused when it
        // is resumed.
        manager.pairNum = 7;
        // The fraction is there to show how the clock is stored: it comes back as 59.
        manager.remainTime = 59.9f;
        manager.SearchNum = 2;
        manager.ShuffeNum = 1;
        manager.TimeNum = 4;
        manager.isPause = true;
        return manager;
    }

    /// <summary>
    /// Spoils the record of the current slot, which must already hold the game from PlaceMidGame. A
    /// case breaks one rule and keeps the others where it can, so the refusal is tied to that rule.
    /// </summary>
    private static void Damage(string damage)
    {
        var board = Settings.Matrix;
        // Finds the first cell that is not empty. The saved game has 14 tiles, so there is one.
        int FirstTile() => Array.FindIndex(board, v => v != 0);
        switch (damage)
        {
            case "empty board": Settings.Matrix = []; break;
            case "short board": Settings.Matrix = board[..50]; break;
            case "board of the other difficulty": Settings.Matrix = new int[120]; break;
            // The board still holds 7 pairs of tiles.
            case "pairs disagree with tiles": Settings.PairNum = 6; break;
            case "odd kind":
                // Turning one tile into another kind leaves both kinds with an odd number of
                // tiles, while the total stays at 14 and still agrees with 7 pairs.
                var first = FirstTile();
                var other = Array.FindIndex(board, v => v != 0 && v != board[first]);
                board[first] = board[other];
                Settings.Matrix = board;
                break;
            case "kind 31": board[FirstTile()] = 31; Settings.Matrix = board; break;
            case "negative kind": board[FirstTile()] = -2; Settings.Matrix = board; break;
            // Indices 0 and 1 are in the top row, which play leaves empty. The two tiles match and
            // the pair count goes up to 8, so only their position is wrong.
            case "tile on the border": board[0] = 5; board[1] = 5; Settings.Matrix = board; Settings.PairNum = 8; break;
            case "level 0": Settings.Level = 0; break;
            case "level 6": Settings.Level = 6; break;
            case "negative score": Settings.Score = -1; break;
            case "negative hints": Settings.SearchNum = -1; break;
            case "negative shuffles": Settings.ShuffeNum = -1; break;
            case "negative time items": Settings.TimeNum = -1; break;
            case "negative time": Settings.RemainTime = -1; break;
            case "negative pairs": Settings.PairNum = -7; break;
            // A name without a case fails the test here rather than letting it go on with an
            // undamaged record.
            default: throw new ArgumentOutOfRangeException(nameof(damage));
        }
    }
}
