/*
 * Covers the game manager from its first board to the next levels: starting values, counter
 * events, pairing, level changes, guide texts, sounds and the shared Instance. Tests that need a
 * running game use rig.Start, while those about a bare manager use rig.Create and call single
 * methods. Where a board has to be cleared, a ScriptedPlayer plays until a condition on the
 * manager holds. After that the rig's simulated time, or ClickOnNext when a panel is set, leads to
 * the next level.
 */
using Twinlink.Board;
using Twinlink.Foundation;
using Twinlink.Game;

namespace Twinlink.Tests.Game;

/// <summary>
/// Settings, the event dispatcher, GameSounds and GameManager.Instance are shared by the whole
/// process, so these tests must not run beside others that use them.
/// </summary>
[Collection("Singletons")]
public sealed class GameManagerTest
{
    /// <summary>
    /// The pairs follow from the board without its empty ring: (7 - 2) x (12 - 2) / 2 = 25 and (12
    /// - 2) x (10 - 2) / 2 = 40.
    /// </summary>
    public static TheoryData<GameMode, DifficultLevel, int, int, int, int, float> FreshGames => new()
    {
        // mode, difficulty, pairs, hints, shuffles, time items, clock
        { GameMode.Time, DifficultLevel.Normal, 25, 5, 5, 3, 0f },
        { GameMode.Time, DifficultLevel.Hard, 40, 5, 5, 3, 0f },
        { GameMode.Leisure, DifficultLevel.Normal, 25, 10, 5, 0, 0f },
        { GameMode.Leisure, DifficultLevel.Hard, 40, 15, 10, 0, 0f },
        { GameMode.Survival, DifficultLevel.Normal, 25, 3, 3, 0, 480f },
        { GameMode.Survival, DifficultLevel.Hard, 40, 6, 6, 0, 720f },
        { GameMode.Challenge, DifficultLevel.Normal, 25, 3, 6, 0, 240f },
        { GameMode.Challenge, DifficultLevel.Hard, 40, 5, 10, 0, 360f },
    };

    [Theory]
    [MemberData(nameof(FreshGames))]
    public void A_fresh_game_is_on_its_first_board_after_Initialize(GameMode mode, DifficultLevel difficulty, int pairs,
        int hints, int shuffles, int timeItems, float clock)
    {
        using var rig = new GameRig(11);
        var manager = rig.Start(mode, difficulty);

        Assert.Equal(GameState.EnterLevel, manager.State);
        Assert.Equal(1, manager.level);
        Assert.Equal(pairs, manager.pairNum);
        Assert.IsType<NormalStrategy>(manager.gameStrategy);
        Assert.Equal(difficulty == DifficultLevel.Normal ? (7, 12) : (12, 10), (manager.row, manager.col));
        Assert.Equal((hints, shuffles, timeItems), (manager.SearchNum, manager.ShuffeNum, manager.TimeNum));
        // Compared without a tolerance: the clock must still be full, with remainTime equal to
        // matchTime, the whole length from which it counts down.
        Assert.Equal(clock, manager.remainTime);
        Assert.Equal(clock, manager.matchTime);
        Assert.NotEmpty(manager.currentPairCellIds);
        BoardInvariants.Check(manager, "fresh board");
        // The level-0 board and the level-1 board that replaced it; the level-complete sound twice.
        Assert.Equal([0, 1], rig.View.Boards.Select(b => b.Strategy));
        Assert.Same(manager.matrix, rig.View.Boards[^1].Matrix);
        Assert.Equal(2, rig.Count(GameSounds.LevelComplete));
        Assert.False(manager.IsGameOver);
    }

    [Fact]
    public void Counter_setters_dispatch_every_assignment_and_decreaseSearchNum_stops_at_zero()
    {
        // The manager is created but not initialized, so no starting counters are announced.
        using var rig = new GameRig(1);
        var manager = rig.Create(GameMode.Time);
        var heard = new List<(EventType, object?)>();
        PriorityEventDispatcher<EventType, object?, EventTypeComparer>.Handler handler = (key, data) => heard.Add((key, data));
        foreach (var key in new[] { EventType.SEARCH_CHANGE, EventType.SHUFFE_CHANGE, EventType.TIME_CHANGE })
            EventDispatcher.Instance.AddListener(key, handler, 0);
        try
        {
            manager.SearchNum = 1;
            // The same value again must still raise an event; the setter does not compare it with
            // the old one.
            manager.SearchNum = 1;
            manager.ShuffeNum = 4;
            manager.TimeNum = 2;
            manager.decreaseSearchNum();
            // The count is already zero here, so this call must neither go below it nor raise an
            // event. That is why the expected list holds a single SEARCH_CHANGE with 0.
            manager.decreaseSearchNum();
            var expected = new List<(EventType, object?)>
            {
                (EventType.SEARCH_CHANGE, 1), (EventType.SEARCH_CHANGE, 1), (EventType.SHUFFE_CHANGE, 4),
                (EventType.TIME_CHANGE, 2), (EventType.SEARCH_CHANGE, 0),
            };
            Assert.Equal(expected, heard);
            Assert.Equal(0, manager.searchNum);
        }
        finally
        {
            foreach (var key in new[] { EventType.SEARCH_CHANGE, EventType.SHUFFE_CHANGE, EventType.TIME_CHANGE })
                EventDispatcher.Instance.RemoveListener(key, handler);
        }
    }

    /// <summary>
    /// The value 7 is no named difficulty and stands for the fallback, which gives a board of 10 x
    /// 16.
    /// </summary>
    [Theory]
    [InlineData(DifficultLevel.Normal, 7, 12)]
    [InlineData(DifficultLevel.Hard, 12, 10)]
    [InlineData((DifficultLevel)7, 10, 16)]
    public void Board_size_follows_the_difficulty(DifficultLevel difficulty, int rows, int cols)
    {
        using var rig = new GameRig(1);
        var manager = rig.Create(GameMode.Time);
        manager.SetupRowColOfBoard(difficulty);
        Assert.Equal((rows, cols), (manager.row, manager.col));
    }

    [Fact]
    public void Options_may_name_the_mode_and_difficulty_by_their_stored_numbers()
    {
        using var rig = new GameRig(2);
        var manager = rig.Create(GameMode.Leisure);
        // Plain integers take the place of the enum values: 1 is read as Hard and 0 as Leisure.
        // The counters checked below are the ones leisure gives on a hard board.
        manager.Initialize(new Dictionary<string, object?> { ["difficultLevel"] = 1, ["gameMode"] = 0, ["isSavedGame"] = false }, null);
        Assert.Equal((DifficultLevel.Hard, GameMode.Leisure, 12, 10), (manager.difficultLevel, manager.gameMode, manager.row, manager.col));
        Assert.Equal((10, 15), (manager.ShuffeNum, manager.SearchNum));
    }

    [Fact]
    public void The_base_DoPair_lowers_pairNum_and_scores_nothing_while_the_modes_add_two()
    {
        using var rig = new GameRig(5);
        // A plain GameManager is added directly, so that its own DoPair runs without the scoring
        // of a mode.
        var basic = new Twinlink.Engine.GameObject("Base").AddComponent<GameManager>();
        basic.Initialize(GameRig.Options(GameMode.Time, DifficultLevel.Normal, false), null);
        var timed = rig.Start(GameMode.Time, DifficultLevel.Normal);

        foreach (var manager in new[] { basic, timed })
        {
            // The pair comes as two cell ids, which need the board's row and column numbers to
            // become cells again.
            var (key, value) = CoreGame.GetAvailablePair(manager.matrix!).First();
            var cell1 = BaseUtil.GetCellById(key, manager.row, manager.col);
            var cell2 = BaseUtil.GetCellById(value, manager.row, manager.col);
            manager.DoPair(cell1, cell2);
            Assert.Equal(24, manager.pairNum);
            // Both cells stay empty because the first level plays with NormalStrategy; a strategy
            // that moves tiles could fill them again.
            Assert.Equal(0, manager.matrix![cell1.row, cell1.col]);
            Assert.Equal(0, manager.matrix[cell2.row, cell2.col]);
        }
        Assert.Equal(0, basic.score);
        Assert.Equal(2, timed.score);
    }

    [Fact]
    public void Levels_cycle_through_the_five_strategies_with_a_hint_for_each_level_up_but_not_the_wrap()
    {
        using var rig = new GameRig(3);
        var manager = rig.Start(GameMode.Time, DifficultLevel.Normal);
        var player = new ScriptedPlayer(rig, manager);
        // Begins with level 1 as it stands before any play, so that the first level-up has
        // something to be compared with.
        var seen = new List<(int Level, Type Strategy, int Hints)> { (manager.level, manager.gameStrategy!.GetType(), manager.SearchNum) };

        // Seven entries mean six level changes, enough to pass the wrap from 5 to 1 and see the
        // cycle go on.
        while (seen.Count < 7)
        {
            player.Play(int.MaxValue, () => manager.State == GameState.EndLevel);
            Assert.False(manager.IsGameOver);
            rig.Host.StepSeconds(GameManager.NextLevelDelay + 0.1f);
            Assert.Equal(GameState.EnterLevel, manager.State);
            seen.Add((manager.level, manager.gameStrategy!.GetType(), manager.SearchNum));
        }

        Assert.Equal([1, 2, 3, 4, 5, 1, 2], seen.Select(s => s.Level));
        Assert.Equal([typeof(NormalStrategy), typeof(BottomStrategy), typeof(TopStrategy), typeof(LeftStrategy), typeof(RightStrategy), typeof(NormalStrategy), typeof(BottomStrategy)],
            seen.Select(s => s.Strategy));
        // Pairs each entry with its successor and takes the difference, so the mode's starting
        // number plays no part. The fifth difference belongs to the wrap from level 5 to 1 and is
        // 0. The sums hold only while the player spends no hints.
        var hintsGained = seen.Zip(seen.Skip(1), (a, b) => b.Hints - a.Hints);
        Assert.Equal([1, 1, 1, 1, 0, 1], hintsGained);
    }

    [Fact]
    public void A_level_end_shows_the_panel_and_waits_for_its_button_which_leads_on_only_once()
    {
        using var rig = new GameRig(4);
        var interstitials = 0;
        GameAds.ShowInterstitial = () => interstitials++;
        var manager = rig.Start(GameMode.Time, DifficultLevel.Normal);
        var panel = new Twinlink.Engine.GameObject("LevelComplete");
        // Hidden at first, so that an active panel below can only be the manager's doing.
        panel.SetActive(false);
        manager.levelCompletepanel = panel;

        new ScriptedPlayer(rig, manager).Play(int.MaxValue, () => manager.State == GameState.EndLevel);
        Assert.Equal(GameState.EndLevel, manager.State);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(1, interstitials);
        // Far longer than the delay that leads on without a panel, to show that only the button
        // counts here.
        rig.Host.StepSeconds(10);
        Assert.Equal(GameState.EndLevel, manager.State);

        var sounds = rig.Count(GameSounds.LevelComplete);
        manager.ClickOnNext();
        // By now the state is EnterLevel and the second click must do nothing; otherwise the level
        // would be 3 and the sound would play twice.
        manager.ClickOnNext();
        Assert.Equal(2, manager.level);
        Assert.Equal(GameState.EnterLevel, manager.State);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(sounds + 1, rig.Count(GameSounds.LevelComplete));
    }

    [Fact]
    public void Without_a_panel_the_next_board_starts_by_itself_after_a_pause_but_not_behind_the_pause_dialog()
    {
        using var rig = new GameRig(4);
        var manager = rig.Start(GameMode.Leisure, DifficultLevel.Normal);
        new ScriptedPlayer(rig, manager).Play(int.MaxValue, () => manager.State == GameState.EndLevel);
        var levelCompleteSounds = rig.Count(GameSounds.LevelComplete);

        manager.isPause = true;
        rig.Host.StepSeconds(GameManager.NextLevelDelay + 1);
        Assert.Equal(GameState.EndLevel, manager.State);
        manager.isPause = false;
        // The delay ran out during the pause and only the step to the next board was held back, so
        // a single frame after the pause is enough.
        rig.Host.StepFrames(1);
        Assert.Equal(GameState.EnterLevel, manager.State);
        Assert.Equal(2, manager.level);
        Assert.Equal(25, manager.pairNum);
        Assert.Equal(levelCompleteSounds + 1, rig.Count(GameSounds.LevelComplete));
    }

    [Fact]
    public void UpdateGuide_names_the_pair_cells_and_forlife_deals_a_new_board_of_the_same_level()
    {
        using var rig = new GameRig(8);
        var manager = rig.Start(GameMode.Time, DifficultLevel.Normal);
        // On 12 columns id 28 fits row 2, column 4 counted from zero (2 x 12 + 4), and the text
        // shows the row one higher: (3,4). Without a pair the text is what id 0 gives by the same
        // sum, (1,0) for both cells.
        manager.currentPairCellIds = new Dictionary<int, int> { [28] = 29 };
        manager.UpdateGuide();
        manager.currentPairCellIds = new Dictionary<int, int>();
        manager.UpdateGuide();
        Assert.Equal(["(3,4)-(3,5)", "(1,0)-(1,0)"], rig.View.GuideTexts);

        // The array itself is kept, since a new deal must bring another array and not rearrange
        // this one.
        var before = manager.matrix;
        var sounds = rig.Count(GameSounds.LevelComplete);
        manager.forlife(null);
        Assert.NotSame(before, manager.matrix);
        Assert.Equal((1, 25, GameState.EnterLevel), (manager.level, manager.pairNum, manager.State));
        Assert.Equal(sounds + 1, rig.Count(GameSounds.LevelComplete));
    }

    [Fact]
    public void Instance_finds_the_open_screens_manager_and_forgets_a_destroyed_one()
    {
        using var rig = new GameRig(1);
        var first = rig.Create(GameMode.Time);
        rig.Host.StepFrames(1);
        Assert.Same(first, GameManager.Instance);

        // The first manager goes before the second comes, and the frame below completes the
        // change. An Instance that held on to its earlier answer would return the destroyed one.
        Twinlink.Engine.EngineObject.Destroy(first.GameObject);
        var second = rig.Create(GameMode.Leisure);
        rig.Host.StepFrames(1);
        Assert.Same(second, GameManager.Instance);
    }

    [Fact]
    public void A_manager_asks_for_sixty_frames_a_second_without_vsync()
    {
        using var rig = new GameRig(1);
        // Creating the manager is enough; Initialize is not called.
        rig.Create(GameMode.Time);
        Assert.Equal(60, Twinlink.Engine.Application.TargetFrameRate);
        Assert.Equal(0, Twinlink.Engine.Application.VSyncCount);
    }

    [Fact]
    public void A_game_runs_without_a_view_a_sound_holder_or_ads()
    {
        using var rig = new GameRig(6, withSoundHolder: false);
        var manager = rig.Start(GameMode.Challenge, DifficultLevel.Hard, withView: false);
        var player = new ScriptedPlayer(rig, manager);
        // Both conditions are needed: right after the last pair the state is EndLevel and the
        // level is still 1, so play must go on until the next board is entered.
        player.Play(int.MaxValue, () => player.LevelsCleared >= 1 && manager.State == GameState.EnterLevel);
        Assert.Equal(2, manager.level);
        // A hard board has 40 pairs at two points each.
        Assert.Equal(80, manager.score);
        Assert.Empty(rig.Host.Sounds);
    }

    [Fact]
    public void Effects_play_once_on_the_sound_holder_by_name_and_missing_clips_or_names_stay_silent()
    {
        using var rig = new GameRig(1);
        GameSounds.Play("click");
        // This name and the unknown one below must pass without an exception and leave no entry in
        // the host's list.
        GameSounds.Play("getScore");
        GameSounds.Play("no such clip");
        Assert.Equal(["click"], rig.Host.Sounds.Select(s => s.ClipName));
        Assert.True(rig.Host.Sounds[0].OneShot);

        var heard = new List<string>();
        // A delegate set here takes the place of the sound holder, so the host's list stays at the
        // one earlier click.
        GameSounds.Player = heard.Add;
        GameSounds.Play("lose");
        Assert.Equal(["lose"], heard);
        Assert.Single(rig.Host.Sounds);
    }
}
