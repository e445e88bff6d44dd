using Twinlink.Engine;

namespace Twinlink.Services;

/// <summary>Shows on a label whether the prize wheel still turns or which sector it stopped in.</summary>
public sealed class LuckyDrawReadout : Component
{
    public const string Spinning = "Spinning...";

    public LuckyDraw? draw;
    public Label? label;

    private int shown = -1;

    public static string StoppedIn(int sector) => $"Stopped in sector {sector}";

    public override void Update()
    {
        if (draw is null || label is null || draw.drawedCell == shown)
            return;
        shown = draw.drawedCell;
        label.Text = shown == 0 ? Spinning : StoppedIn(shown);
    }
}
