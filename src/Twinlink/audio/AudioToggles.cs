using Twinlink.Foundation;
using Twinlink.Engine;

namespace Twinlink.Audio;

/// <summary>
/// The one-switch toggles: flip the preference's holder between 1 and 0, show the matching icon, and
/// store the holder's new volume at once. They decide from the stored preference, not from the volume.
/// </summary>
internal static class AudioToggles
{
    public static void ToggleMusic(Image? icon, Sprite? onIcon, Sprite? offIcon) =>
        Toggle(MusicBase.Instance, Settings.MUSIC, icon, onIcon, offIcon);

    public static void ToggleSound(Image? icon, Sprite? onIcon, Sprite? offIcon) =>
        Toggle(SoundBase.Instance, Settings.SOUND, icon, onIcon, offIcon);

    private static void Toggle(AudioHolder? holder, string key, Image? icon, Sprite? onIcon, Sprite? offIcon)
    {
        bool nowOn = !AudioPrefs.IsOn(key);
        float volume = AudioPrefs.VolumeFor(nowOn);
        if (holder)
            holder!.Volume = volume;
        AudioPrefs.ShowIcon(icon, nowOn, onIcon, offIcon);
        // Without a holder (a screen shown before the home screen made one) the choice is still kept.
        AudioPrefs.Write(key, holder ? holder!.Volume : volume);
    }
}
