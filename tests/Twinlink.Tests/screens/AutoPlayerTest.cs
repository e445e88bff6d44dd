using Twinlink.Board;
using Twinlink.Engine;
using Twinlink.Foundation;
using Twinlink.Game;
using Twinlink.Screens;
using Twinlink.Tests.Assets;

namespace Twinlink.Tests.Screens;

/// <summary>The autoplayer on every mode's real screen, through taps only: boards cleared, "Next", the survival shop.</summary>
[Collection("Singletons")]
public sealed class AutoPlayerTest
{
    public static TheoryData<GameMode, DifficultLevel> Boards()
    {
        var data = new TheoryData<GameMode, DifficultLevel>();
        foreach (var mode in Enum.GetValues<GameMode>())
            foreach (var board in Enum.GetValues<DifficultLevel>())
                data.Add(mode, board);
        return data;
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void It_clears_a_board_of_every_mode_and_goes_on_to_the_next_level(GameMode mode, DifficultLevel board)
    {
        using var host = Open(mode, board, seed: 21);
        var player = AutoPlayer.Create(p => host.Headless.QueueTap(p), 21);
        player.UseHints = true;
        var pairs = 0;
        Assert.True(host.StepUntil(() => GameManager.Instance is { State: GameState.EnterLevel } m && (pairs = m.pairNum) > 0, 30));

        Assert.True(host.StepUntil(() => GameManager.Instance is { level: 2, State: GameState.EnterLevel }, 60 * 120),
            $"level {GameManager.Instance?.level} in {GameManager.Instance?.State} after {player.PairsTapped} pairs");
        var manager = GameManager.Instance!;
        Assert.Equal(mode, manager.gameMode);
        Assert.False(manager.IsGameOver);
        // Every pair of the first board came from a tap; the strategy may have slid tiles, never removed them.
        Assert.True(player.PairsTapped >= pairs, $"{player.PairsTapped} pairs tapped for a board of {pairs}");
        Assert.Equal(1, player.NextPresses);
        // The hints the game started with were asked for, one for each pair they showed, and spent.
        Assert.Equal(StartingCounters.For(mode, board).Counters.Single(c => c.Counter == StartingCounters.Counter.SearchNum).Value, player.HintPresses);
        Assert.Equal(1, manager.searchNum);
    }

    [Fact]
    public void On_the_survival_screen_it_buys_what_the_game_is_short_of_when_the_score_pays_for_it()
    {
        using var host = Open(GameMode.Survival, DifficultLevel.Hard, seed: 5);
        Assert.True(host.StepUntil(() => GameManager.Instance is { State: GameState.EnterLevel }, 30));
        var manager = GameManager.Instance!;
        manager.score = 10_000;
        manager.ShuffeNum = 0;
        manager.SearchNum = 0;
        manager.remainTime = 50f;
        var pairsBefore = manager.pairNum;
        var player = AutoPlayer.Create(p => host.Headless.QueueTap(p), 5);

        Assert.True(host.StepUntil(() => player.Purchases == 3, 60 * 30), $"{player.Purchases} purchases");
        // Let the last dialog shrink away and the shop panel slide out.
        host.StepSeconds(2);
        var scene = EngineObject.FindObjectOfType<SurvivalModeScene>()!;
        Assert.Equal(1, manager.level);
        var removed = pairsBefore - manager.pairNum;
        // A shuffle (2500), 30 seconds (3500) and a hint (1500), the cheapest of each, in the order wanted.
        Assert.Equal(10_000 - 2500 - 3500 - 1500 + (2 * removed), manager.score);
        Assert.Equal(1, manager.ShuffeNum);
        Assert.Equal(1, manager.SearchNum);
        Assert.InRange(manager.remainTime, 60f, 80f);
        Assert.False(scene.isOpenBuyDialog);
        Assert.All(new[] { scene.buyHintDialog!, scene.buyTimeDialog!, scene.buyShuffleDialog! }, d => Assert.False(d.ActiveSelf));
        // Play went on beside the shopping.
        Assert.True(removed > 0);
        Assert.Equal(3, player.Purchases);
    }

    // A shop visit cut short by a new screen (the game lost meanwhile, say) is not carried over to the next
    // game: before, the visit's next tap waited for a dialog of the old screen, and the new board was tapped
    // under the shop panel the visit had opened, for ever.
    [Fact]
    public void A_shop_visit_cut_short_by_a_new_screen_does_not_hold_up_the_next_game()
    {
        using var host = Open(GameMode.Survival, DifficultLevel.Normal, seed: 6);
        Assert.True(host.StepUntil(() => GameManager.Instance is { State: GameState.EnterLevel }, 30));
        var manager = GameManager.Instance!;
        (manager.score, manager.ShuffeNum) = (10_000, 0);
        var player = AutoPlayer.Create(p => host.Headless.QueueTap(p), 6);
        Assert.True(host.StepUntil(() => EngineObject.FindObjectOfType<SurvivalModeScene>()!.isOpenBuyDialog, 60));

        GameScreens.OpenNewGame(GameMode.Survival, DifficultLevel.Normal);
        Assert.True(host.StepUntil(() => GameManager.Instance is { State: GameState.EnterLevel } m && !ReferenceEquals(m, manager), 60));
        Assert.True(host.StepUntil(() => GameManager.Instance is { level: 2 }, 60 * 120), $"level {GameManager.Instance?.level}, {player.PairsTapped} pairs");
        Assert.Equal(0, player.Purchases);
    }

    private static HeadlessHost Open(GameMode mode, DifficultLevel board, int seed)
    {
        var host = new HeadlessHost(AssetFiles.Root);
        Settings.Store = new MemoryPrefsStore();
        GameRandom.Current = new SeededRandom(seed);
        GameSounds.Player = _ => { };
        GameScreens.RegisterAll();
        GameScreens.OpenNewGame(mode, board);
        return host;
    }
}
