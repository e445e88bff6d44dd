using System.Globalization;
using Twinlink.Audio;
using Twinlink.Board;
using Twinlink.Foundation;
using Twinlink.Game;
using Twinlink.Engine;

namespace Twinlink.View;

// The read-outs and controls around the board: the level and score labels, the hint and its
// markers, the player's shuffle, the home button, the countdown, the guide text and the lost game.
public partial class MapUI
{
    public const string HomeScreenName = "Home";

    /// <summary>Alpha the hint markers fade to and back, and the seconds each way.</summary>
    public const float HintBlinkAlpha = 0.5f;
    public const float HintBlinkDuration = 0.2f;

    // The two hint markers, sized to one cell by every layout.
    public GameObject? firstTarget;
    public GameObject? secondTarget;
    public Label? LevelText;
    public Label? ScoreText;

    public Image? countDownBar;
    public Label? countdownText;

    /// <summary>
    /// Opens the lose popup. Bound by the screen to its popup stack; while unbound the lost game
    /// shows <see cref="losePanel"/> instead.
    /// </summary>
    public Action? openLosePopup;

    /// <summary>What the screen shows when the game is lost and no popup stack is bound.</summary>
    public GameObject? losePanel;

    /// <summary>
    /// The screen the home button opens while no screen called <see cref="HomeScreenName"/> is
    /// registered.
    /// </summary>
    public string? homeStandIn;

    public override void Start()
    {
        // The time label rides on the countdown bar.
        if (countdownText is null && countDownBar is not null)
            countdownText = countDownBar.GetComponentInChildren<Label>();
    }

    /// <summary>The hint button: a hint while there are any, else the time mode's offer of more.</summary>
    public void SearchPair()
    {
        if (gameManager is null)
            return;
        if (gameManager.searchNum <= 0)
        {
            // Outside the time mode there is no offer, and the press does nothing.
            TimeModeManager.instance?.SearchPopups?.SetActive(true);
            return;
        }
        Search();
    }

    /// <summary>Blinks the two markers on the joinable pair last found; one hint at a time.</summary>
    public void Search()
    {
        var manager = gameManager;
        if (manager is null || manager.currentPairCellIds.Count == 0 || hasHint)
            return;
        var (key, value) = manager.currentPairCellIds.First();
        PlaceMarker(firstTarget, BaseUtil.GetCellById(key, row, col));
        PlaceMarker(secondTarget, BaseUtil.GetCellById(value, row, col));
        Blink(firstTarget);
        Blink(secondTarget);
        hasHint = true;
        if (manager.searchNum > 0)
        {
            manager.SearchNum = manager.searchNum - 1;
            // A spent hint is not given back by a crash.
            manager.SaveGame();
        }
    }

    /// <summary>The shuffle button: spends a shuffle on a reshuffle of the board, in any state.</summary>
    public void Shuffe()
    {
        var manager = gameManager;
        if (manager is null || manager.shuffeNum <= 0)
            return;
        manager.ShuffeNum = manager.shuffeNum - 1;
        manager.ResetMap();
        manager.SaveGame();
    }

    /// <summary>The home button: straight to the home screen, no loading bar. The manager saves as its screen ends.</summary>
    public void OnHomeClick()
    {
        GameSounds.Play(SoundClips.Click);
        var target = homeStandIn is not null && !ScreenLoader.IsRegistered(HomeScreenName) ? homeStandIn : HomeScreenName;
        ScreenLoader.Load(target);
    }

    public void UpdateScoreTxt()
    {
        if (ScoreText is not null && gameManager is not null)
            ScoreText.Text = gameManager.score.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateCountDownBar(float fillAmount)
    {
        // Leisure fills the bar with its progress toward a free shuffle: no clock, so the label keeps its "--:--".
        if (countdownText is not null && gameManager is not null && gameManager.gameMode != GameMode.Leisure)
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

    /// <summary>This game marks no cell for the guide.</summary>
    public void HighlightForSearch(Cell cell)
    {
    }

    public void ShowLoseDialog()
    {
        if (openLosePopup is not null)
            openLosePopup();
        else
            losePanel?.SetActive(true);
        // A lost game is no longer offered for resuming; the record itself stays.
        Settings.HasSave = 0;
        Settings.Flush();
    }

    /// <summary>Stops a hint's blinking markers; the next hint may be asked for.</summary>
    private void HideHint()
    {
        foreach (var marker in new[] { firstTarget, secondTarget })
        {
            if (marker?.GetComponent<SpriteRenderer>() is { } picture)
                Tween.Kill(picture);
            marker?.SetActive(false);
        }
        hasHint = false;
    }

    private void PlaceMarker(GameObject? marker, Cell cell)
    {
        if (marker is null)
            return;
        var at = cellsPos[cell.row, cell.col];
        var p = marker.Transform.Position;
        marker.Transform.Position = new System.Numerics.Vector3(at.X, at.Y, p.Z);
        marker.SetActive(true);
    }

    private static void Blink(GameObject? marker)
    {
        var picture = marker?.GetComponent<SpriteRenderer>();
        if (picture is null)
            return;
        // The fade of an earlier hint still runs on the hidden marker.
        Tween.Kill(picture);
        picture.Color = Color.White;
        Tween.Alpha(picture, HintBlinkAlpha, HintBlinkDuration).SetLoops(-1, LoopType.Yoyo);
    }
}
