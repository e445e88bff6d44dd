using System.Collections;
using System.Globalization;
using Twinlink.Audio;
using Twinlink.Engine;
using Twinlink.Foundation;
using Twinlink.Game;

namespace Twinlink.Screens;

/// <summary>
/// The records screen's controller: for the mode and board chosen on its tabs, the ten best games (the
/// player's latest game of them marked) and the chart of the latest fifty scores. The back button and
/// the back key go home.
/// </summary>
public sealed class RecordsScene : BaseScene
{
    public const string ScreenName = "Records";
    public const string NoGamesText = "No games yet";
    public const string LatestPrefix = "Latest game: ";

    public GameMode mode = GameMode.Time;
    public DifficultLevel board = DifficultLevel.Normal;

    /// <summary>One row per place: rank, score, boards cleared, time played, date.</summary>
    public readonly List<Label[]> rows = [];

    /// <summary>The mark behind a row, shown on the row of the player's latest game.</summary>
    public readonly List<GameObject> rowMarks = [];

    public readonly Dictionary<GameMode, Image> modeTabs = [];
    public readonly Dictionary<DifficultLevel, Image> boardTabs = [];
    public Label? emptyText;
    public Label? latestText;
    public Label? chartTop;
    public ScoreChart? chartFrame;
    public ScoreChart? chartLine;

    private static readonly Color Chosen = Color.White;
    private static readonly Color NotChosen = new(150, 150, 150);

    /// <summary>The row of the latest game among the ten shown, or -1.</summary>
    public int MarkedRow { get; private set; } = -1;

    public override IEnumerator Initialize(GeneralOptions options)
    {
        yield return null;
    }

    public override void Start()
    {
        // Opened on the mode and board of the last game played, so the player sees it at once.
        if (GameRecords.All.Count > 0)
        {
            var last = GameRecords.All[^1];
            if (Enum.IsDefined((GameMode)last.Mode))
                mode = (GameMode)last.Mode;
            board = last.Board == 1 ? DifficultLevel.Hard : DifficultLevel.Normal;
        }
        Refresh();
    }

    public override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape))
            Back();
    }

    public void ShowMode(GameMode chosen)
    {
        GameSounds.Play(SoundClips.Click);
        mode = chosen;
        Refresh();
    }

    public void ShowBoard(DifficultLevel chosen)
    {
        GameSounds.Play(SoundClips.Click);
        board = chosen;
        Refresh();
    }

    public void Back()
    {
        GameSounds.Play(SoundClips.Click);
        SceneManager.LoadScene(GameScreens.Home);
    }

    /// <summary>Shows the lists of the chosen mode and board.</summary>
    public void Refresh()
    {
        foreach (var (tabMode, face) in modeTabs)
            face.Color = tabMode == mode ? Chosen : NotChosen;
        foreach (var (tabBoard, face) in boardTabs)
            face.Color = tabBoard == board ? Chosen : NotChosen;

        var top = GameRecords.Top((int)mode, (int)board);
        var latest = GameRecords.Latest((int)mode, (int)board);
        var newest = latest.Count > 0 ? latest[^1] : null;
        MarkedRow = -1;
        for (var i = 0; i < rows.Count; i++)
        {
            var record = i < top.Count ? top[i] : null;
            var cells = rows[i];
            cells[0].Text = record is null ? "" : (i + 1).ToString(CultureInfo.InvariantCulture);
            cells[1].Text = record is null ? "" : record.Score.ToString(CultureInfo.InvariantCulture);
            cells[2].Text = record is null ? "" : record.LevelsCleared.ToString(CultureInfo.InvariantCulture);
            cells[3].Text = record is null ? "" : Duration(record.PlaySeconds);
            cells[4].Text = record is null ? "" : record.EndedUtc.ToLocalTime().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            var marked = record is not null && ReferenceEquals(record, newest);
            if (marked)
                MarkedRow = i;
            if (i < rowMarks.Count)
                rowMarks[i].SetActive(marked);
        }

        if (emptyText is not null)
            emptyText.Text = top.Count == 0 ? NoGamesText : "";
        if (latestText is not null)
        {
            latestText.Text = newest is null ? ""
                : LatestPrefix + newest.Score.ToString(CultureInfo.InvariantCulture) + ", place " +
                  GameRecords.RankOf(newest).ToString(CultureInfo.InvariantCulture) + " of " +
                  GameRecords.Of((int)mode, (int)board).Count().ToString(CultureInfo.InvariantCulture);
        }

        var scores = latest.Select(r => r.Score).ToList();
        chartLine?.SetScores(scores);
        chartFrame?.SetScores(scores);
        // An empty mesh would draw the plain rectangle.
        chartLine?.GameObject.SetActive(scores.Count > 0);
        if (chartTop is not null)
            chartTop.Text = scores.Count == 0 ? "" : chartLine!.Ceiling.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Seconds as "m:ss", or "h:mm:ss" from an hour on.</summary>
    public static string Duration(int seconds)
    {
        var time = TimeSpan.FromSeconds(Math.Max(0, seconds));
        return time.TotalHours >= 1
            ? ((int)time.TotalHours).ToString(CultureInfo.InvariantCulture) + ":" + time.ToString(@"mm\:ss", CultureInfo.InvariantCulture)
            : time.Minutes.ToString(CultureInfo.InvariantCulture) + ":" + time.Seconds.ToString("00", CultureInfo.InvariantCulture);
    }
}
