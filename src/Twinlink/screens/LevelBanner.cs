using Twinlink.Engine;
using Twinlink.Game;
using Twinlink.Screens.Kit;

namespace Twinlink.Screens;

/// <summary>
/// A short banner over the top bar when a level begins, naming how its tiles move, so a player is not
/// surprised by the first slide; after the last level it says a new round begins. It fades in and out
/// and takes no press: the board stays playable under it and the clock runs on. While the game is
/// paused it waits, under the pause dialog, to be read after.
/// </summary>
public sealed class LevelBanner : Component
{
    public const float FadeInSeconds = 0.25f;
    public const float HoldSeconds = 1.6f;
    public const float FadeOutSeconds = 0.5f;

    public GameManager? gameManager;
    public GameObject? banner;
    public Image? strip;
    public Label? heading;
    public Label? line;

    /// <summary>The strip's colour at full strength.</summary>
    public Color stripColor = new(16, 28, 48, 235);

    private int shownLevel;
    private float shownFor = float.MaxValue;

    public override void LateUpdate()
    {
        if (gameManager && gameManager!.State == GameState.EnterLevel && gameManager.level != shownLevel)
        {
            bool newRound = shownLevel == GameManager.LastLevel && gameManager.level == 1;
            shownLevel = gameManager.level;
            Show(shownLevel, newRound);
        }
        if (banner is null || !banner.ActiveSelf)
            return;
        // Held while the game is paused, so a pause at once does not use the banner up unseen.
        if (gameManager is null || !gameManager.isPause)
            shownFor += Time.DeltaTime;
        float total = FadeInSeconds + HoldSeconds + FadeOutSeconds;
        if (shownFor >= total)
        {
            banner.SetActive(false);
            return;
        }
        float alpha = shownFor < FadeInSeconds ? shownFor / FadeInSeconds
            : shownFor > total - FadeOutSeconds ? (total - shownFor) / FadeOutSeconds
            : 1f;
        SetAlpha(alpha);
    }

    private void Show(int level, bool newRound)
    {
        if (heading is not null)
            heading.Text = CollapseTexts.LevelHeading(level, newRound);
        if (line is not null)
            line.Text = CollapseTexts.OfLevel(level);
        shownFor = 0f;
        SetAlpha(0f);
        banner?.SetActive(true);
    }

    private void SetAlpha(float alpha)
    {
        alpha = Math.Clamp(alpha, 0f, 1f);
        if (strip is not null)
            strip.Color = stripColor with { A = (byte)(stripColor.A * alpha) };
        if (heading is not null)
            heading.Color = Palette.Gold with { A = (byte)(255 * alpha) };
        if (line is not null)
            line.Color = Palette.Text with { A = (byte)(255 * alpha) };
    }
}
