using Twinlink.Game;

namespace Twinlink.Tests.Game;

/// <summary>
/// Whole games played by the scripted player, from the first board through the five strategies, the
/// wrap back to level 1 and automatic reshuffles, to the end of the game.
/// </summary>
[Collection("Singletons")]
public sealed class WholeGameTest
{
    public static TheoryData<GameMode, DifficultLevel, int> Games => new()
    {
        { GameMode.Time, DifficultLevel.Normal, 101 },
        { GameMode.Time, DifficultLevel.Hard, 102 },
        { GameMode.Leisure, DifficultLevel.Normal, 103 },
        { GameMode.Leisure, DifficultLevel.Hard, 104 },
        { GameMode.Survival, DifficultLevel.Normal, 105 },
        { GameMode.Survival, DifficultLevel.Hard, 106 },
        { GameMode.Challenge, DifficultLevel.Normal, 107 },
        { GameMode.Challenge, DifficultLevel.Hard, 108 },
    };

    [Theory]
    [MemberData(nameof(Games))]
    public void A_whole_game_runs_from_the_first_board_to_its_end(GameMode mode, DifficultLevel difficulty, int seed)
    {
        using var rig = new GameRig(seed);
        var manager = rig.Start(mode, difficulty);
        var player = new ScriptedPlayer(rig, manager);
        // Poor choices until the first stuck board, good ones after it so the game lasts six boards.
        player.Choice = () => player.Reshuffles == 0 ? PairChoice.Worst : PairChoice.Best;

        // Six boards at least: the five strategies and the wrap to level 1, with a stuck board somewhere.
        player.Play(20_000, () => player.LevelsCleared >= 6 && player.Reshuffles >= 1 && manager.State == GameState.EnterLevel);
        Assert.False(manager.IsGameOver, $"lost after {player.LevelsCleared} boards");
        Assert.True(player.LevelsCleared >= 6 && player.Reshuffles >= 1, $"{player.LevelsCleared} boards, {player.Reshuffles} reshuffles");
        Assert.Equal([1, 2, 3, 4, 5, 1], player.LevelsSeen.Take(6));
        Assert.Equal(player.Moves * 2, manager.score);

        if (mode is GameMode.Survival or GameMode.Challenge)
        {
            // The player stops; the clock ends the game.
            rig.Host.StepSeconds(manager.remainTime + 1);
        }
        else
        {
            // Spend every shuffle on the shuffle button, then play on until a stuck board ends the game.
            while (manager.ShuffeNum > 0)
            {
                manager.ShuffeNum = manager.shuffeNum - 1;
                Assert.True(manager.ResetMap());
                BoardInvariants.Check(manager, "after the shuffle button");
            }
            player.Choice = () => PairChoice.Worst;
            player.Play(20_000);
            Assert.Equal(0, manager.ShuffeNum);
            rig.Host.StepSeconds(TimeModeManager.EndGameDelay + 0.1f);
        }

        Assert.True(manager.IsGameOver, $"{mode} {difficulty}: still {manager.State} after {player.Moves} moves");
        Assert.Equal(GameState.EndGame, manager.State);
        Assert.Equal(1, rig.Count(GameSounds.Lose));
        Assert.Equal(1, rig.View.LoseDialogs);
        Assert.Equal(manager.score, Twinlink.Foundation.Settings.Store.GetInt(mode.ToString() + difficulty));
    }

    [Theory]
    [InlineData(0, GameMode.Time, DifficultLevel.Normal, 111)]
    [InlineData(1, GameMode.Challenge, DifficultLevel.Hard, 112)]
    [InlineData(1, GameMode.Survival, DifficultLevel.Normal, 113)]
    public void A_game_left_mid_board_resumes_where_it_was_and_plays_on(int slot, GameMode mode, DifficultLevel difficulty, int seed)
    {
        using var rig = new GameRig(seed);
        Twinlink.Foundation.Settings.SaveMode = slot;
        var manager = rig.Start(mode, difficulty);
        var player = new ScriptedPlayer(rig, manager) { Choice = () => PairChoice.Best };
        player.Play(int.MaxValue, () => player.LevelsCleared >= 2 && manager.pairNum <= 9 && manager.State == GameState.EnterLevel);
        var board = (int[,])manager.matrix!.Clone();
        var (level, score, pairs, hints, shuffles) = (manager.level, manager.score, manager.pairNum, manager.SearchNum, manager.ShuffeNum);

        Twinlink.Engine.EngineObject.Destroy(manager.GameObject);
        rig.Host.StepFrames(1);
        // Leaving saves at the end of the frame, after the clock's last tick; whole seconds are kept.
        var clock = (int)manager.remainTime;
        var resumed = rig.Start(mode, difficulty, saved: true);

        Assert.Equal(GameState.EnterLevel, resumed.State);
        Assert.Equal((level, score, pairs, hints, shuffles, (float)clock), (resumed.level, resumed.score, resumed.pairNum, resumed.SearchNum, resumed.ShuffeNum, resumed.remainTime));
        Assert.Equal(board, resumed.matrix);
        var next = new ScriptedPlayer(rig, resumed) { Choice = () => PairChoice.Best };
        next.Play(int.MaxValue, () => next.LevelsCleared >= 1 && resumed.State == GameState.EnterLevel);
        Assert.Equal(level % 5 + 1, resumed.level);
        Assert.Equal(score + 2 * next.Moves, resumed.score);
        Assert.True(next.Moves >= pairs);
    }
}
