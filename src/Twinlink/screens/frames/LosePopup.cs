using System.Globalization;
using Twinlink.Engine;
using Twinlink.Game;

namespace Twinlink.Screens.Frames;

/// <summary>The end of a lost game: the score reached, and the way home or into a new game on the same board.</summary>
public class LosePopup : MonoFrame
{
    public const string ScorePrefix = "Score: ";

    /// <summary>Where the score reached is written each time the popup is shown.</summary>
    public Label? scoreText;

    public override void Show(object? data, bool animated)
    {
        if (scoreText is not null)
        {
            var score = GameManager.Instance?.score ?? 0;
            scoreText.Text = ScorePrefix + score.ToString(CultureInfo.InvariantCulture);
        }
        base.Show(data, animated);
    }

    /// <summary>The popup is left to end with the screen.</summary>
    public void GoHome() => PopupNavigation.GoHome?.Invoke();

    public void ResetGame()
    {
        PopupNavigation.StartNewGame();
        OnCloseButtonClicked();
    }
}
