using Twinlink.Foundation;
using Twinlink.Engine;

namespace Twinlink.Audio;

/// <summary>
/// A sound on/off button that silences everything: it sets the music's volume along with the effects',
/// but stores only "Sound", so the music's own switch comes back the next time its holder starts.
/// </summary>
public sealed class SoundButton : Behaviour
{
    public Image? soundIcon;
    public Sprite? toggleOffIcon;
    public Sprite? toggleOnIcon;

    public override void OnEnable() =>
        AudioPrefs.ShowIcon(soundIcon, AudioPrefs.IsOn(Settings.SOUND), toggleOnIcon, toggleOffIcon);

    public void ToggleSound()
    {
        bool wasOn = AudioPrefs.IsOn(Settings.SOUND);
        float volume = AudioPrefs.VolumeFor(!wasOn);
        var sound = SoundBase.Instance;
        var music = MusicBase.Instance;
        if (sound)
            sound!.Volume = volume;
        if (music)
            music!.Volume = volume;
        AudioPrefs.ShowIcon(soundIcon, !wasOn, toggleOnIcon, toggleOffIcon);
        AudioPrefs.Write(Settings.SOUND, sound ? sound!.Volume : volume);
    }
}
