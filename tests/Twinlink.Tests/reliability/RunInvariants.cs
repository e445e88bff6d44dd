using Twinlink.Board;
using Twinlink.Engine;
using Twinlink.Foundation;
using Twinlink.Game;
using Twinlink.Tests.Game;
using Twinlink.View;

namespace Twinlink.Tests.Reliability;

/// <summary>
/// What must hold at every frame of a long run: nothing logged as an error, a sound board (empty border,
/// every kind even, tiles = 2 x pairs), a known state, counters not negative, the tiles on screen equal to
/// the board, one lose popup per lost game, and a saved record that can be resumed whenever one is offered.
/// </summary>
internal sealed class RunInvariants(HeadlessHost host)
{
    private int errorsSeen;
    private readonly HashSet<GameManager> lostManagers = [];

    public int Checks { get; private set; }

    /// <summary>Games seen lost so far.</summary>
    public int Losses => lostManagers.Count;

    /// <summary>What holds on any screen: no error logged since the last check.</summary>
    public void CheckLog(string when)
    {
        Checks++;
        lock (host.LogLines)
        {
            for (; errorsSeen < host.LogLines.Count; errorsSeen++)
                if (host.LogLines[errorsSeen].Level == LogLevel.Error)
                    Assert.Fail($"{when}: error logged: {host.LogLines[errorsSeen].Message}");
        }
    }

    /// <summary>Every slot of every mode and board that offers a game holds a record its board button can resume.</summary>
    public void CheckOfferedSlots(string when)
    {
        var selected = Settings.SaveMode;
        try
        {
            foreach (var mode in Enum.GetValues<GameMode>())
                foreach (var board in Enum.GetValues<DifficultLevel>())
                {
                    Settings.SaveMode = SaveSlots.Of(mode, board);
                    if (Settings.HasSave != 1)
                        continue;
                    // The board's size with its border, as the game manager lays it out.
                    var (rows, cols) = board == DifficultLevel.Hard ? (12, 10) : (7, 12);
                    var record = Settings.ReadSavedGame();
                    var problem = SavedGameCheck.FindProblem(record.Level, record.Score, record.RemainTime, record.SearchNum,
                        record.ShuffeNum, record.PairNum, record.TimeNum, record.Matrix, rows, cols);
                    Assert.True(problem is null, $"{when}: slot {Settings.SaveMode} ({mode} {board}) offers a record that cannot be resumed: {problem}");
                }
        }
        finally
        {
            Settings.SaveMode = selected;
        }
    }

    public void Check(GameManager manager, MapUI? map, string when)
    {
        CheckLog(when);
        Assert.True(Enum.IsDefined(manager.State), $"{when}: state {manager.State}");
        if (manager.score < 0 || manager.ShuffeNum < 0 || manager.SearchNum < 0 || manager.TimeNum < 0 || manager.pairNum < 0 || manager.level < 0)
            Assert.Fail($"{when}: a negative counter: score {manager.score}, shuffles {manager.ShuffeNum}, hints {manager.SearchNum}, times {manager.TimeNum}, pairs {manager.pairNum}, level {manager.level}");
        if (manager.matrix is not null)
            BoardInvariants.Check(manager, when);
        if (map?.matrix is not null && manager.State != GameState.Matching)
            CheckTiles(map, when);
        if (manager.IsGameOver)
            lostManagers.Add(manager);
        if (Settings.HasSave == 1)
        {
            var record = Settings.ReadSavedGame();
            var problem = SavedGameCheck.FindProblem(record.Level, record.Score, record.RemainTime, record.SearchNum,
                record.ShuffeNum, record.PairNum, record.TimeNum, record.Matrix, manager.row, manager.col);
            Assert.True(problem is null, $"{when}: the offered record cannot be resumed: {problem} (slot {Settings.SaveMode}, " +
                $"record of difficulty {record.DifficultLevel}, the running game's {manager.difficultLevel}, state {manager.State})");
        }
    }

    // The board view's tiles show the board's kinds, shown exactly where a tile is (a removal in flight is skipped).
    private static void CheckTiles(MapUI map, string when)
    {
        var matrix = map.matrix!;
        for (var i = 1; i < map.rowNum - 1; i++)
            for (var j = 1; j < map.colNum - 1; j++)
            {
                var tile = map.cells[BaseUtil.GetCellId(new Cell(i, j), map.row, map.col)];
                var kind = matrix[i, j];
                var shown = tile.GetComponent<ItemInfo>()!.type;
                if (shown != kind || tile.ActiveSelf != kind > 0)
                    Assert.Fail($"{when}: tile {tile.Name} shows {shown} (active {tile.ActiveSelf}), the board holds {kind}");
            }
    }
}
