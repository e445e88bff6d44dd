using Twinlink.Audio;
using Twinlink.Engine;
using Twinlink.Game;

namespace Twinlink.Services;

/// <summary>The home screen's rate and share buttons.</summary>
public sealed class HomeServices : Component
{
    /// <summary>Opens the game's store page in the browser, then clicks.</summary>
    public void rate()
    {
        Application.OpenURL(StorePage.OwnAddress);
        GameSounds.Play(SoundClips.Click);
    }

    /// <summary>Clicks, then offers the game's store page in the share panel.</summary>
    public void ShareIntent()
    {
        GameSounds.Play(SoundClips.Click);
        SharePanel.Open(ShareContent.ForUrl(StorePage.OwnAddress));
    }
}
