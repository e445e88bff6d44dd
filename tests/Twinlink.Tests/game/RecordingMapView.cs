using Twinlink.Board;
using Twinlink.Game;

namespace Twinlink.Tests.Game;

/// <summary>A board view that only remembers what the manager asked of it.</summary>
internal sealed class RecordingMapView : IMapView
{
    public List<(int[,] Matrix, int Strategy)> Boards { get; } = [];
    public List<(Cell Cell1, Cell Cell2)> Swaps { get; } = [];
    public List<float> CountDownFills { get; } = [];
    public List<string> GuideTexts { get; } = [];
    public int LoseDialogs { get; private set; }

    public void Initialize(int[,] matrix, GameManager manager, int strategy) => Boards.Add((matrix, strategy));

    public void SwapCard(Cell cell1, Cell cell2) => Swaps.Add((cell1, cell2));

    public void ShowLoseDialog() => LoseDialogs++;

    public void UpdateCountDownBar(float fillAmount) => CountDownFills.Add(fillAmount);

    public void UpdateGuideText(string text) => GuideTexts.Add(text);
}
