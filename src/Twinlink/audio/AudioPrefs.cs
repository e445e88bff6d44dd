using Twinlink.Foundation;
using Twinlink.Engine;

namespace Twinlink.Audio;

/// <summary>The "Music" and "Sound" switches as the audio parts read and write them.</summary>
internal static class AudioPrefs
{
    /// <summary>On unless 0 is stored; a fresh install has both on.</summary>
    public static bool IsOn(string key) => Settings.Store.GetInt(key, 1) != 0;

    /// <summary>Stores the integer part of a holder's volume (always 0 or 1) and puts it on disk at once.</summary>
    public static void Write(string key, float volume)
    {
        Settings.Store.SetInt(key, (int)volume);
        Settings.Flush();
    }

    public static float VolumeFor(bool on) => on ? 1f : 0f;

    public static void ShowIcon(Image? icon, bool on, Sprite? toggleOnIcon, Sprite? toggleOffIcon)
    {
        if (icon)
            icon!.Sprite = on ? toggleOnIcon : toggleOffIcon;
    }
}
