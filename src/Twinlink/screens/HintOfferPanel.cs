using System.Numerics;
using Twinlink.Audio;
using Twinlink.Game;
using Twinlink.Engine;
using Twinlink.Screens.Kit;

namespace Twinlink.Screens;

/// <summary>
/// The time mode's offer of more hints, shown when a hint is asked for with none left: a
/// rewarded video for three hints, and a close button.
/// </summary>
public static class HintOfferPanel
{
    public const string Title = "No hints left";
    public const string Body = "Watch a video\nfor 3 more hints.";
    public const string VideoText = "Watch video";
    public const string CloseText = "Close";

    /// <summary>Where the close button is, in virtual pixels (top left and size).</summary>
    public static (Vector2 Position, Vector2 Size) CloseButtonArea => (new Vector2(276, 530), new Vector2(178, 80));

    public static GameObject Build(Transform parent, Font font, TimeModeManager manager)
    {
        var panel = ScreenKit.CardPanel(parent, "SearchPopups", Title, font);
        ScreenKit.Label(panel, "Body", Body, font, TextSize.Small, Palette.Ink, Place.TopLeft(new Vector2(90, 410), new Vector2(360, 90)));

        // The time screen's rewarded video: three hints once watched to the end, through the ads.
        ScreenKit.Button(panel, "VideoButton", Place.TopLeft(new Vector2(86, 530), new Vector2(178, 80)), VideoText, font,
            TextSize.Small, Palette.GameButton, () =>
            {
                GameSounds.Play(SoundClips.Click);
                EngineObject.FindObjectOfType<TimeModeScene>()?.showRewardVideo();
            }, pressedScale: 0.95f);

        ScreenKit.Button(panel, "CloseButton", Place.TopLeft(CloseButtonArea.Position, CloseButtonArea.Size), CloseText, font,
            TextSize.Small, Palette.GameButton, () =>
            {
                GameSounds.Play(SoundClips.Click);
                manager.ClickOnExit();
            }, pressedScale: 0.95f);

        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }
}
