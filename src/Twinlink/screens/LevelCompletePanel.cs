using System.Globalization;
using System.Numerics;
using Twinlink.Audio;
using Twinlink.Game;
using Twinlink.Engine;
using Twinlink.Screens.Kit;

namespace Twinlink.Screens;

/// <summary>
/// The time mode's level-complete panel: a cleared board waits under it until the player presses
/// "Next". The manager shows it at the end of a level; the score is read each time it is shown.
/// </summary>
public sealed class LevelCompletePanel : Component
{
    public const string Title = "Level complete";
    public const string NextText = "Next";

    public GameManager? gameManager;
    public Label? scoreLabel;
    public Button? NextButton { get; private set; }

    /// <summary>Where the "Next" button is, in virtual pixels (top left and size).</summary>
    public static (Vector2 Position, Vector2 Size) NextButtonArea => (new Vector2(150, 520), new Vector2(240, 84));

    public static GameObject Build(Transform parent, Font font, GameManager manager)
    {
        var panel = ScreenKit.CardPanel(parent, "LevelCompletePanel", Title, font);
        var score = ScreenKit.Label(panel, "Score", "", font, TextSize.Heading, Palette.Ink,
            Place.TopLeft(new Vector2(70, 420), new Vector2(400, 80)));
        var next = ScreenKit.Button(panel, "Next", Place.TopLeft(NextButtonArea.Position, NextButtonArea.Size), NextText, font,
            TextSize.Medium, Palette.GameButton, () =>
            {
                GameSounds.Play(SoundClips.Click);
                manager.ClickOnNext();
            }, pressedScale: 0.95f);

        panel.GameObject.SetActive(false);
        var component = panel.GameObject.AddComponent<LevelCompletePanel>();
        component.gameManager = manager;
        component.scoreLabel = score;
        component.NextButton = next.Button;
        return panel.GameObject;
    }

    public override void OnEnable()
    {
        if (scoreLabel is not null && gameManager is not null)
            scoreLabel.Text = "Score " + gameManager.score.ToString(CultureInfo.InvariantCulture);
    }
}
