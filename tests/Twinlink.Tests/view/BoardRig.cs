using System.Numerics;
using Twinlink.Board;
using Twinlink.Foundation;
using Twinlink.Game;
using Twinlink.Engine;
using Twinlink.Screens;
using Twinlink.Services;
using Twinlink.Tests.Assets;
using Twinlink.View;

namespace Twinlink.Tests.View;

/// <summary>
/// The time-mode screen on a headless host over the game's real assets, with a seeded board, a store
/// (an empty one in memory unless given) and a recorder of the clips the game asks for. The host
/// starts the game's statics afresh, and the next host does so again.
/// </summary>
internal sealed class BoardRig : IDisposable
{
    public BoardRig(int seed, DifficultLevel difficulty = DifficultLevel.Normal, IPrefsStore? store = null)
    {
        Host = new HeadlessHost(AssetFiles.Root);
        GameScreens.RegisterAll();
        GameRandom.Current = new SeededRandom(seed);
        if (store is not null)
            Settings.Store = store;
        GameSounds.Player = Sounds.Add;
        // Through the loader, the screen is built a few frames later.
        TimeModeScene.OpenNewGame(difficulty);
        if (!Host.StepUntil(() => EngineObject.FindObjectOfType<TimeModeManager>()?.State == GameState.EnterLevel, 10))
            throw new InvalidOperationException("the game did not start");
        Map = EngineObject.FindObjectOfType<MapUI>()!;
        Manager = EngineObject.FindObjectOfType<TimeModeManager>()!;
    }

    public HeadlessHost Host { get; }
    public MapUI Map { get; }
    public TimeModeManager Manager { get; }
    public List<string> Sounds { get; } = [];

    public int[,] Matrix => Map.matrix!;

    public GameObject Tile(int row, int col) => Map.cells[BaseUtil.GetCellId(new Cell(row, col), Map.row, Map.col)];

    public static int KindOf(GameObject tile) => tile.GetComponent<ItemInfo>()!.type;

    public static Color TintOf(GameObject tile) => tile.Transform.GetChild(0).GameObject.GetComponent<SpriteRenderer>()!.Color;

    /// <summary>Where the centre of a cell is on the virtual screen.</summary>
    public Vector2 ScreenPoint(int row, int col) => Camera.Main!.WorldToScreenPoint(Map.cellsPos[row, col]);

    /// <summary>A press on the cell in the next frame (the release follows in the frame after); runs only the press frame.</summary>
    public void PressCell(int row, int col)
    {
        Host.Headless.QueueTap(ScreenPoint(row, col));
        Host.StepFrames(1);
    }

    public void TapCell(int row, int col) => Host.Tap(ScreenPoint(row, col));

    public void TapCell(Cell cell) => TapCell(cell.row, cell.col);

    /// <summary>A joinable pair of the board as it is now, or none.</summary>
    public (Cell First, Cell Second)? FindPair()
    {
        foreach (var pair in CoreGame.GetAvailablePair(Matrix))
            return (BaseUtil.GetCellById(pair.Key, Map.row, Map.col), BaseUtil.GetCellById(pair.Value, Map.row, Map.col));
        return null;
    }

    /// <summary>Taps a pair and runs frames until the board takes taps again.</summary>
    public void RemovePair(Cell first, Cell second)
    {
        TapCell(first);
        TapCell(second);
        Host.StepUntil(() => Manager.State != GameState.Matching, 120);
    }

    /// <summary>Every tile shows the kind of its cell, with the picture of that kind, shown exactly when it holds one.</summary>
    public void AssertTilesMatchMatrix(string when)
    {
        for (var i = 1; i < Map.rowNum - 1; i++)
            for (var j = 1; j < Map.colNum - 1; j++)
            {
                var tile = Tile(i, j);
                var kind = Matrix[i, j];
                Assert.True(KindOf(tile) == kind, $"{when}: tile {tile.Name} shows {KindOf(tile)}, the matrix holds {kind}");
                Assert.True(tile.ActiveSelf == kind > 0, $"{when}: tile {tile.Name} shown={tile.ActiveSelf} for kind {kind}");
                if (kind > 0)
                    Assert.Same(ThemeManager.Instance.GetSprite(kind.ToString()), tile.GetComponent<SpriteRenderer>()!.Sprite);
            }
    }

    /// <summary>Puts a board of our own in play under a strategy, as a new level would.</summary>
    public void UseBoard(int[,] board, GameStrategy strategy, int pairs)
    {
        Manager.matrix = board;
        Manager.pairNum = pairs;
        Manager.gameStrategy = StrategyFactory.CreateInstance(strategy);
        Map.Initialize(board, Manager, strategy);
    }

    /// <summary>Where the house interstitial's "Close" is on the virtual screen.</summary>
    public static readonly Vector2 InterstitialClosePoint = new(270, 716);

    /// <summary>
    /// Presses the level-complete panel's "Next" where the player would: first the "Close" of the
    /// interstitial that a level end shows over the panel once an ad has loaded.
    /// </summary>
    public void PressNext()
    {
        CloseInterstitial();
        Host.Tap(LevelCompletePanel.NextButtonArea.Position + LevelCompletePanel.NextButtonArea.Size / 2);
    }

    /// <summary>Taps the shown interstitial's "Close"; the interstitial must then be gone.</summary>
    public void CloseInterstitial()
    {
        if (GameObject.Find(HouseAdViews.InterstitialName) is null)
            return;
        Host.Tap(InterstitialClosePoint);
        if (GameObject.Find(HouseAdViews.InterstitialName) is not null)
            throw new InvalidOperationException("the interstitial's Close did not close it");
    }

    public int Count(string clip) => Sounds.Count(s => s == clip);

    public void Dispose() => Host.Dispose();
}
