using Twinlink.Foundation;
using Twinlink.Engine;

namespace Twinlink.Audio;

/// <summary>A music on/off button: its icon follows the "Music" preference.</summary>
public sealed class MusicButton : Behaviour
{
    public Image? musicIcon;
    public Sprite? toggleOffIcon;
    public Sprite? toggleOnIcon;

    public override void OnEnable() =>
        AudioPrefs.ShowIcon(musicIcon, AudioPrefs.IsOn(Settings.MUSIC), toggleOnIcon, toggleOffIcon);

    public void ToggleMusic() => AudioToggles.ToggleMusic(musicIcon, toggleOnIcon, toggleOffIcon);
}
