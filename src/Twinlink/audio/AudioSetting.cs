using Twinlink.Foundation;
using Twinlink.Engine;

namespace Twinlink.Audio;

/// <summary>A settings panel with separate music and sound switches; one pair of on/off sprites serves both icons.</summary>
public sealed class AudioSetting : Behaviour
{
    public Image? soundIcon;
    public Image? musicIcon;
    public Sprite? toggleOffIcon;
    public Sprite? toggleOnIcon;

    public override void OnEnable()
    {
        AudioPrefs.ShowIcon(soundIcon, AudioPrefs.IsOn(Settings.SOUND), toggleOnIcon, toggleOffIcon);
        AudioPrefs.ShowIcon(musicIcon, AudioPrefs.IsOn(Settings.MUSIC), toggleOnIcon, toggleOffIcon);
    }

    public void ToggleSound() => AudioToggles.ToggleSound(soundIcon, toggleOnIcon, toggleOffIcon);

    public void ToggleMusic() => AudioToggles.ToggleMusic(musicIcon, toggleOnIcon, toggleOffIcon);
}
