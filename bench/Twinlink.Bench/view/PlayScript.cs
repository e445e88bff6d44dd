using System.Globalization;
using System.Text;
using Twinlink.Board;
using Twinlink.Engine;
using Twinlink.Game;
using Twinlink.Screens;
using Twinlink.View;

namespace Twinlink.Bench.View;

/// <summary>
/// Console mode: prints a desktop input script that clears the seeded first board of time mode, a pair
/// every 30 frames (a click during the 0.25 s removal is not taken), so the window bench can play a
/// real game. The board is laid out headless the same way the window lays it out.
/// </summary>
internal static class PlayScript
{
    public const string Command = "play-script";

    /// <summary>A headless host on a new seeded time-mode game, waiting for the first tap; draw calls not recorded.</summary>
    public static HeadlessHost StartTimeMode(int seed, DifficultLevel difficulty)
    {
        var host = new HeadlessHost(BoardViewBench.AssetRoot());
        GameScreens.RegisterAll();
        // After the host, which starts the game's statics afresh; as the desktop game seeds it.
        GameRandom.Current = new SeededRandom(seed);
        host.Renderer.Recording = false;
        TimeModeScene.OpenNewGame(difficulty);
        if (!host.StepUntil(() => EngineObject.FindObjectOfType<TimeModeManager>()?.State == GameState.EnterLevel, 10))
            throw new InvalidOperationException("the game did not start");
        return host;
    }

    // Usage: play-script SEED [normal|hard] [first frame]
    public static void Run(string[] args)
    {
        var seed = int.Parse(args[1], CultureInfo.InvariantCulture);
        var difficulty = args.Length > 2 && args[2] == "hard" ? DifficultLevel.Hard : DifficultLevel.Normal;
        var frame = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 20;

        using var host = StartTimeMode(seed, difficulty);
        var map = EngineObject.FindObjectOfType<MapUI>()!;
        var camera = Camera.Main!;

        var matrix = (int[,])map.matrix!.Clone();
        var script = new StringBuilder();
        // The first level moves no tile, so the clicks can be worked out on a copy of the matrix.
        while (CoreGame.GetAvailablePair(matrix) is { Count: > 0 } pair)
        {
            foreach (var (id, delay) in new[] { (pair.Keys.First(), 0), (pair.Values.First(), 8) })
            {
                var cell = BaseUtil.GetCellById(id, map.rowNum, map.colNum);
                var at = camera.WorldToScreenPoint(map.cellsPos[cell.row, cell.col]);
                script.Append(CultureInfo.InvariantCulture, $"{frame + delay} click {at.X:F0} {at.Y:F0}\n");
                matrix[cell.row, cell.col] = Consts.NotBarrier;
            }
            frame += 30;
        }
        Console.Write(script);
    }
}
