using System.Globalization;
using Twinlink.Foundation;
using Twinlink.Engine;

namespace Twinlink.View;

// The read-outs and controls around the board: the level and score labels, the hint markers, the
// countdown, the guide text and the lost game.
public partial class MapUI
{
    // The two hint markers, sized to one cell by every layout.
    public GameObject? firstTarget;
    public GameObject? secondTarget;
    public Label? LevelText;
    public Label? ScoreText;

    public Image? countDownBar;
    public Label? countdownText;

    /// <summary>What the screen shows when the game is lost (the popup stack replaces it later).</summary>
    public GameObject? losePanel;

    public override void Start()
    {
        // The time label rides on the countdown bar.
        if (countdownText is null && countDownBar is not null)
            countdownText = countDownBar.GetComponentInChildren<Label>();
    }

    public void UpdateScoreTxt()
    {
        if (ScoreText is not null && gameManager is not null)
            ScoreText.Text = gameManager.score.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateCountDownBar(float fillAmount)
    {
        if (countdownText is not null && gameManager is not null)
        {
            var remain = MathF.Max(0f, gameManager.remainTime);
            var minutes = (int)(remain / 60);
            var seconds = (int)(remain % 60);
            countdownText.Text = string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", minutes, seconds);
        }
        if (countDownBar is not null)
            countDownBar.FillAmount = fillAmount;
    }

    /// <summary>This game shows no guide text.</summary>
    public void UpdateGuideText(string text)
    {
    }

    public void ShowLoseDialog()
    {
        losePanel?.SetActive(true);
        // A lost game is no longer offered for resuming; the record itself stays.
        Settings.HasSave = 0;
        Settings.Flush();
    }
}
