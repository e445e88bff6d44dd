/*
 * Exercises the sound and music holders together with the buttons and the settings panel that
 * switch them, on a headless host. Every test gets a fresh host and a fresh recording store, and
 * the static Settings.Store is pointed at that store before any holder or control is made. Tests
 * then compare three things that can differ: the stored switch, the holder's live volume and the
 * icon a control shows. The store's operation list shows which writes were made and when they were
 * flushed.
 */
using Twinlink.Audio;
using Twinlink.Foundation;
using Twinlink.Engine;
using Twinlink.Tests.Assets;

namespace Twinlink.Tests.Audio;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters here because
/// the holder instances and Settings.Store are static.
/// </summary>
[Collection("Singletons")]
public sealed class AudioHoldersTest : IDisposable
{
    private readonly RecordingPrefsStore store = new();
    /// <summary>
    /// Not readonly: one test disposes this host and puts a new one here to play a second run of
    /// the program.
    /// </summary>
    private HeadlessHost host;
    private readonly Sprite onIcon;
    private readonly Sprite offIcon;

    public AudioHoldersTest()
    {
        host = new HeadlessHost(AssetFiles.Root);
        Settings.Store = store;
        onIcon = Resources.LoadSprite("ui/music-on")!;
        offIcon = Resources.LoadSprite("ui/music-off")!;
    }

    public void Dispose()
    {
        // Disposes whichever host is current, so a test that swaps the host must dispose the
        // earlier one itself.
        host.Dispose();
    }

    /// <summary>What the home screen does: create each holder from its template when none is registered.</summary>
    private static (SoundBase sound, MusicBase music) CreateHolders()
    {
        // The checks make this safe to call repeatedly: an already registered holder is returned
        // as it is, and no second copy is created.
        if (!SoundBase.Instance)
            EngineObject.Instantiate(SoundBase.CreateTemplate());
        if (!MusicBase.Instance)
            EngineObject.Instantiate(MusicBase.CreateTemplate());
        return (SoundBase.Instance!, MusicBase.Instance!);
    }

    private Image NewIcon(string name) => new GameObject(name).AddComponent<Image>();

    private T NewControl<T>(Action<T> wire)
        where T : Behaviour, new()
    {
        var go = new GameObject(typeof(T).Name);
        // The object is inactive while its fields are wired, because a control sets its icons when
        // it is enabled. Activating it first would run that step before the icons and sprites were
        // assigned.
        go.SetActive(false);
        var control = go.AddComponent<T>();
        wire(control);
        go.SetActive(true);
        return control;
    }

    private MusicButton NewMusicButton() => NewControl<MusicButton>(b =>
    {
        b.musicIcon = NewIcon("musicIcon");
        (b.toggleOnIcon, b.toggleOffIcon) = (onIcon, offIcon);
    });

    private SoundButton NewSoundButton() => NewControl<SoundButton>(b =>
    {
        b.soundIcon = NewIcon("soundIcon");
        (b.toggleOnIcon, b.toggleOffIcon) = (onIcon, offIcon);
    });

    private AudioSetting NewAudioSetting() => NewControl<AudioSetting>(s =>
    {
        s.soundIcon = NewIcon("soundIcon");
        s.musicIcon = NewIcon("musicIcon");
        (s.toggleOnIcon, s.toggleOffIcon) = (onIcon, offIcon);
    });

    [Fact]
    public void FreshInstallPlaysMusicAndEffectsAndShowsEveryIconOn()
    {
        // The store is still empty here, so both volumes of 1 come from the defaults for missing
        // keys.
        var (sound, music) = CreateHolders();
        var musicButton = NewMusicButton();
        var soundButton = NewSoundButton();
        var setting = NewAudioSetting();
        host.StepFrames(1);
        sound.PlayOneShot(sound.click);

        Assert.Equal((1f, 1f), (sound.Volume, music.Volume));
        Assert.Contains(host.Sounds, s => s is { ClipName: "music", Loop: true } && s.Volume == AudioMix.Music);   // full switch, at its level in the mix
        Assert.Contains(host.Sounds, s => s is { ClipName: "click", OneShot: true, Volume: 1f });
        Assert.All(new[] { musicButton.musicIcon, soundButton.soundIcon, setting.soundIcon, setting.musicIcon },
            icon => Assert.Same(onIcon, icon!.Sprite));
        Assert.Empty(store.Operations);   // reading the switches writes nothing
    }

    [Theory]
    [InlineData(null, null, 1f, 1f)]
    [InlineData(0, 1, 0f, 1f)]
    [InlineData(1, 0, 1f, 0f)]
    [InlineData(7, -1, 1f, 1f)]   // any nonzero value means on
    public void HoldersTakeTheirVolumeFromThePreferences(int? musicPref, int? soundPref, float musicVolume, float soundVolume)
    {
        // A null leaves the key unset, which tests the default rather than a stored value.
        if (musicPref is int m) store.SetInt(Settings.MUSIC, m);
        if (soundPref is int s) store.SetInt(Settings.SOUND, s);

        var (sound, music) = CreateHolders();

        Assert.Equal((musicVolume, soundVolume), (music.Volume, sound.Volume));
        // Comparing in ClipNames order also proves that each field holds the clip of its own name.
        Assert.Equal(SoundBase.ClipNames, new[] { sound.click, sound.getScore, sound.coins, sound.levelComplete, sound.lose, sound.win }.Select(c => c!.Name));
    }

    [Fact]
    public void EachEffectSlotLoadsItsOwnFileAndIsFoundByItsName()
    {
        Assert.Equal(["click", "getScore", "coins", "levelComplete", "lose", "win"], SoundBase.ClipNames);
        var (sound, music) = CreateHolders();

        var slots = new[] { sound.click, sound.getScore, sound.coins, sound.levelComplete, sound.lose, sound.win };
        Assert.All(slots, Assert.NotNull);
        // A file loaded into two slots would lower the distinct count below the number of slots.
        Assert.Equal(slots.Length, slots.Distinct().Count());
        Assert.Equal(slots, SoundBase.ClipNames.Select(sound.Clip));
        // The music track belongs to the other holder, so looking it up among the effects gives
        // null.
        Assert.Null(sound.Clip("music"));
        Assert.Equal("music", music.Source.Clip?.Name);
    }

    [Fact]
    public void HoldersSurviveScreenLoadsAndASecondCopyStaysInert()
    {
        ScreenLoader.Register("Home", () => CreateHolders());
        ScreenLoader.Register("Other", () => new GameObject("board"));
        ScreenLoader.Load("Home");
        var (sound, music) = (SoundBase.Instance!, MusicBase.Instance!);
        host.StepFrames(1);

        // Both switches are turned off after the first holders took their volume of 1. If a screen
        // load or a copy made the registered holders read the preferences again, the volume check
        // below would see 0.
        store.SetInt(Settings.MUSIC, 0);
        store.SetInt(Settings.SOUND, 0);
        ScreenLoader.Register("WithCopies", () =>
        {
            EngineObject.Instantiate(SoundBase.CreateTemplate("SoundCopy"));
            EngineObject.Instantiate(MusicBase.CreateTemplate("MusicCopy"));
        });
        ScreenLoader.Load("WithCopies");
        host.StepFrames(2);
        // The copy is fetched while its screen is still loaded, since it can no longer be found by
        // name after the next load.
        var musicCopy = GameObject.Find("MusicCopy")!.GetComponent<MusicBase>()!;
        ScreenLoader.Load("Other");
        host.StepFrames(1);

        // The registered holders are the same objects after three screen loads, one of which
        // instantiated rivals.
        Assert.Same(sound, SoundBase.Instance);
        Assert.Same(music, MusicBase.Instance);
        Assert.True(sound.GameObject && music.GameObject);
        Assert.Equal((1f, 1f), (sound.Volume, music.Volume));
        Assert.Single(host.Sounds, s => s.ClipName == "music");   // the copy never started a second track
        Assert.True(musicCopy.IsDestroyed);                       // it was not kept across the load
        Assert.Null(GameObject.Find("SoundCopy"));
    }

    /// <summary>
    /// Both controls offer a music switch and must behave alike, so the theory below runs once for
    /// each name.
    /// </summary>
    public static TheoryData<string> MusicToggles => new() { nameof(MusicButton), nameof(AudioSetting) };

    /// <summary>
    /// Builds the named control and returns its toggle method. The icon comes back as a delegate so
    /// that the caller reads the control's current field each time; any name other than MusicButton
    /// selects the settings panel.
    /// </summary>
    private Action MusicToggle(string control, out Func<Image> icon)
    {
        if (control == nameof(MusicButton))
        {
            var button = NewMusicButton();
            icon = () => button.musicIcon!;
            return button.ToggleMusic;
        }
        var setting = NewAudioSetting();
        icon = () => setting.musicIcon!;
        return setting.ToggleMusic;
    }

    [Theory]
    [MemberData(nameof(MusicToggles))]
    public void TogglingMusicTwiceComesBackOnAndEachToggleIsFlushed(string control)
    {
        var (sound, music) = CreateHolders();
        var toggle = MusicToggle(control, out var icon);

        toggle();
        Assert.Equal((0f, 1f), (music.Volume, sound.Volume));
        Assert.Same(offIcon, icon().Sprite);
        // Flushed is filled only by a flush, so this proves the choice was pushed out and not
        // merely set.
        Assert.Equal(0, store.Flushed[Settings.MUSIC]);

        toggle();
        Assert.Equal((1f, 1f), (music.Volume, sound.Volume));
        Assert.Same(onIcon, icon().Sprite);
        // The order matters: each write is followed by its own flush before the next toggle
        // writes.
        Assert.Equal(["Music=0", "flush", "Music=1", "flush"], store.Operations);
    }

    [Fact]
    public void AudioSettingSoundSwitchLeavesTheMusicAlone()
    {
        var (sound, music) = CreateHolders();
        var setting = NewAudioSetting();

        setting.ToggleSound();

        Assert.Equal((0f, 1f), (sound.Volume, music.Volume));
        Assert.Same(offIcon, setting.soundIcon!.Sprite);
        Assert.Same(onIcon, setting.musicIcon!.Sprite);
        // A single write under the Sound key shows that the stored music switch was not touched
        // either.
        Assert.Equal(["Sound=0", "flush"], store.Operations);
    }

    [Fact]
    public void SoundButtonSwitchesTheMusicVolumeButStoresOnlySound()
    {
        store.SetInt(Settings.MUSIC, 0);
        // Drops the preparatory write from the record, so the list checked at the end holds only
        // what the button did. The stored value itself remains.
        store.Operations.Clear();
        var (sound, music) = CreateHolders();
        var button = NewSoundButton();
        Assert.Equal((1f, 0f), (sound.Volume, music.Volume));

        // Music is already at 0 here, so only the second toggle can reveal that this button drives
        // the music volume as well.
        button.ToggleSound();
        Assert.Equal((0f, 0f), (sound.Volume, music.Volume));
        Assert.Same(offIcon, button.soundIcon!.Sprite);

        button.ToggleSound();
        Assert.Equal((1f, 1f), (sound.Volume, music.Volume));   // music audible although its switch is off
        Assert.Same(onIcon, button.soundIcon!.Sprite);
        Assert.Equal(["Sound=0", "flush", "Sound=1", "flush"], store.Operations);
        // The default passed is 1, so a result of 0 can only come from the stored value.
        Assert.Equal(0, store.GetInt(Settings.MUSIC, 1));

        // Next run over the same store: the music holder is created again and reads its own switch.
        host.Dispose();
        // Replaces the disposed host while keeping the same store, so the new holder has only the
        // stored switches to go by. Music is stored as 0, and the volume of 1 left by the button
        // does not carry over.
        host = new HeadlessHost(AssetFiles.Root);
        Settings.Store = store;
        var (_, musicNextRun) = CreateHolders();
        Assert.Equal(0f, musicNextRun.Volume);
    }

    [Fact]
    public void WithSoundOffEffectsStillPlayAtVolumeZero()
    {
        store.SetInt(Settings.SOUND, 0);
        var (sound, _) = CreateHolders();

        foreach (var clip in new[] { sound.click, sound.getScore, sound.levelComplete, sound.lose })
            sound.PlayOneShot(clip);

        // The host still lists the one-shots in the order they were played: a switched-off effect
        // is played silently, not skipped.
        Assert.Equal(["click", "getScore", "levelComplete", "lose"], host.Sounds.Where(s => s.OneShot).Select(s => s.ClipName));
        Assert.All(host.Sounds.Where(s => s.OneShot), s => Assert.Equal(0f, s.Volume));
    }

    [Fact]
    public void TogglesDecideFromTheStoredSwitchNotFromTheVolume()
    {
        var (_, music) = CreateHolders();
        var button = NewMusicButton();
        // Makes volume and stored switch disagree. A toggle that looked at the volume would turn
        // the music on and store 1; one that reads the store turns it off and stores 0.
        music.Volume = 0f;   // silenced by a SoundButton, say; "Music" still reads 1

        button.ToggleMusic();

        Assert.Equal(0f, music.Volume);
        Assert.Equal(0, store.GetInt(Settings.MUSIC, 1));
        Assert.Same(offIcon, button.musicIcon!.Sprite);
    }

    [Fact]
    public void IconsRefreshWhenAControlIsEnabledNotWhenAnotherControlToggles()
    {
        CreateHolders();
        var first = NewMusicButton();
        var second = NewMusicButton();

        first.ToggleMusic();
        Assert.Same(offIcon, first.musicIcon!.Sprite);
        // The second button shares the same switch but is not told of the change, so its icon
        // stays on until it is enabled again.
        Assert.Same(onIcon, second.musicIcon!.Sprite);   // still as it was when shown

        // Turning the object off and on again enables the control once more, which makes it read
        // the stored switch.
        second.GameObject.SetActive(false);
        second.GameObject.SetActive(true);
        Assert.Same(offIcon, second.musicIcon!.Sprite);
    }

    [Fact]
    public void ASwitchWithoutItsHolderStillStoresTheChoice()
    {
        // CreateHolders is deliberately not called: the toggles must store, flush and change their
        // icons with no holder to pass the volume to.
        var button = NewMusicButton();
        var soundButton = NewSoundButton();

        button.ToggleMusic();
        soundButton.ToggleSound();

        Assert.Equal(["Music=0", "flush", "Sound=0", "flush"], store.Operations);
        Assert.Same(offIcon, button.musicIcon!.Sprite);
        Assert.Same(offIcon, soundButton.soundIcon!.Sprite);
    }
}
