using Twinlink.Board;
using Twinlink.Game;

namespace Twinlink.Tests.Game;

/// <summary>
/// A board view that remembers what the manager asked of it. Like the real view it folds kinds 19..30
/// into 1..12 in the shared board when it builds the tiles, so games play with the kinds of the screen.
/// </summary>
internal sealed class RecordingMapView : IMapView
{
    public List<(int[,] Matrix, int Strategy)> Boards { get; } = [];
    public List<(Cell Cell1, Cell Cell2)> Swaps { get; } = [];
    public List<float> CountDownFills { get; } = [];
    public List<string> GuideTexts { get; } = [];
    public int LoseDialogs { get; private set; }
    public int Refreshes { get; private set; }

    public void Initialize(int[,] matrix, GameManager manager, int strategy)
    {
        for (var i = 1; i < matrix.GetLength(0) - 1; i++)
            for (var j = 1; j < matrix.GetLength(1) - 1; j++)
                if (matrix[i, j] >= 19)
                    matrix[i, j] -= 18;
        Boards.Add((matrix, strategy));
    }

    public void RefreshBoard() => Refreshes++;

    public void SwapCard(Cell cell1, Cell cell2) => Swaps.Add((cell1, cell2));

    public void ShowLoseDialog() => LoseDialogs++;

    public void UpdateCountDownBar(float fillAmount) => CountDownFills.Add(fillAmount);

    public void UpdateGuideText(string text) => GuideTexts.Add(text);
}
