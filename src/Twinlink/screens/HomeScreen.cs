using System.Numerics;
using Twinlink.Audio;
using Twinlink.Foundation;
using Twinlink.Game;
using Twinlink.Engine;
using Twinlink.Screens.Kit;
using Twinlink.Services;

namespace Twinlink.Screens;

/// <summary>
/// The home screen: a row of round buttons (settings; rate, share, the "Online" wheels), the title,
/// the best-score line and one card per mode with its two boards, each with a resume button when
/// its slot holds a game. The bottom stays clear for the house-ad banner.
/// </summary>
public static class HomeScreen
{
    public const string Name = HomeScene.ScreenName;
    public const string Title = "Twinlink";
    public const string SettingsTitle = "Settings";
    public const string ResumeCaption = "Resume";

    /// <summary>Height of the bottom banner the layout keeps clear of.</summary>
    public const float BannerHeight = 64f;

    private const string RoundFace = "ui/round-button";

    /// <summary>The round button that opens the records screen, on the top row.</summary>
    public static (Vector2 Position, Vector2 Size) RecordsButtonArea => (new Vector2(172, 16), new Vector2(64, 64));

    /// <summary>The modes in the order of their cards, with the one line that tells them apart.</summary>
    public static IReadOnlyList<(GameMode Mode, string Caption, string Description)> Modes { get; } =
    [
        (GameMode.Time, "Time", "No clock: clear boards, keep your best score"),
        (GameMode.Leisure, "Leisure", "No clock, free shuffles as you score"),
        (GameMode.Challenge, "Challenge", "A fresh clock for every board"),
        (GameMode.Survival, "Survival", "One clock for all boards; points buy items"),
    ];

    // Card geometry, in screen pixels from the top left.
    public const float CardLeft = 20f;
    public const float CardTop = 224f;
    public const float CardWidth = 500f;
    public const float CardHeight = 156f;
    public const float CardGap = 6f;
    private const float BoardRowTop = 106f;
    private const float BoardRowHeight = 42f;

    public static void Build()
    {
        ScreenKit.MainCamera(Palette.StartBackground);
        var home = new GameObject(Name);
        var scene = home.AddComponent<HomeScene>();
        scene.services = home.AddComponent<HomeServices>();

        var font = UiAssets.LoadFont(64, HomeScene.BestScorePrefix);
        var canvas = ScreenKit.Canvas("Canvas").Transform;

        var setting = RoundButton(canvas, "SettingButton", new Vector2(20, 16), "ui/settings", "Settings", font, null);
        RoundButton(canvas, "RecordsButton", RecordsButtonArea.Position, "ui/records", "Records", font, scene.OnRecordsClick);
        RoundButton(canvas, "RateButton", new Vector2(304, 16), "ui/star", "Rate", font, scene.rate);
        RoundButton(canvas, "ShareButton", new Vector2(380, 16), "ui/share", "Share", font, scene.ShareIntent);
        RoundButton(canvas, "OnlineButton", new Vector2(456, 16), "ui/trophy", "Online", font, scene.loadScenesOnline);

        ScreenKit.Label(canvas, "Title", Title, font, TextSize.Title, Palette.Text,
            Place.TopLeft(new Vector2(10, 88), new Vector2(520, 90)));
        scene.bestScore = ScreenKit.Label(canvas, "BestScore", HomeScene.BestScorePrefix, font, TextSize.Medium, Palette.Gold,
            Place.TopLeft(new Vector2(10, 176), new Vector2(520, 44)));

        for (int i = 0; i < Modes.Count; i++)
            ModeCard(canvas, scene, Modes[i], CardTop + (i * (CardHeight + CardGap)), font);

        var dialog = SettingsDialog(canvas, scene, font);
        setting.OnClick.AddListener(() => scene.OnSettingClick(dialog));

        AdsManager.AddToScreen(banner: true);
    }

    /// <summary>The screen rectangle of the board button of <paramref name="mode"/>, for taps from outside.</summary>
    public static (Vector2 Position, Vector2 Size) BoardButtonArea(GameMode mode, DifficultLevel board)
    {
        int index = Modes.Select(m => m.Mode).ToList().IndexOf(mode);
        float top = CardTop + (index * (CardHeight + CardGap)) + BoardRowTop;
        float left = CardLeft + (board == DifficultLevel.Hard ? 264f : 16f);
        return (new Vector2(left, top), new Vector2(140f, BoardRowHeight));
    }

    /// <summary>The name of the board button of <paramref name="mode"/>; time mode's keep their old names.</summary>
    public static string BoardButtonName(GameMode mode, DifficultLevel board) =>
        mode == GameMode.Time ? board + "Button" : $"{mode}{board}Button";

    public static string ResumeButtonName(GameMode mode, DifficultLevel board) => $"{mode}{board}Resume";

    private static void ModeCard(Transform canvas, HomeScene scene, (GameMode Mode, string Caption, string Description) mode,
        float top, Font font)
    {
        var card = ScreenKit.Panel(canvas, mode.Mode + "Card",
            Place.TopLeft(new Vector2(CardLeft, top), new Vector2(CardWidth, CardHeight)), Palette.Paper).Transform;
        ScreenKit.Label(card, "Mode", mode.Caption, font, 34f, Palette.Ink,
            Place.TopLeft(new Vector2(24, 8), new Vector2(452, 42)), TextAnchor.MiddleLeft);
        var description = ScreenKit.Label(card, "Description", mode.Description, font, 24f, Palette.Ink,
            Place.TopLeft(new Vector2(24, 48), new Vector2(452, 56)), TextAnchor.UpperLeft);
        description.WordWrap = true;

        foreach (var board in new[] { DifficultLevel.Normal, DifficultLevel.Hard })
        {
            var area = BoardButtonArea(mode.Mode, board);
            var local = area.Position - new Vector2(CardLeft, top);
            Action start = mode.Mode == GameMode.Time
                ? board == DifficultLevel.Hard ? scene.OnClassic : scene.OnDynamic
                : () => scene.StartMode(mode.Mode, board);
            ScreenKit.Button(card, BoardButtonName(mode.Mode, board), Place.TopLeft(local, area.Size), board.ToString(), font,
                TextSize.Small, Palette.StartButton, start, pressedScale: 0.95f);

            int slot = HomeScene.SlotOf(mode.Mode, board);
            var resume = ScreenKit.Button(card, ResumeButtonName(mode.Mode, board),
                Place.TopLeft(local + new Vector2(area.Size.X + 4f, 0f), new Vector2(88f, BoardRowHeight)), ResumeCaption, font,
                22f, Palette.GameButton, () => scene.ResumeSlot(slot), pressedScale: 0.95f);
            resume.GameObject.SetActive(Settings.HasSaveIn(slot));
        }
    }

    /// <summary>
    /// The settings dialog, hidden until its button: the screen dimmed, a card with the music and
    /// sound switches and a close button. It grows in and shrinks out about the screen's middle.
    /// </summary>
    private static GameObject SettingsDialog(Transform canvas, HomeScene scene, Font font)
    {
        var dialog = ScreenKit.Dimmer(canvas, "SettingDialog", Palette.Dim).GameObject;
        var panel = dialog.Transform;
        ScreenKit.Panel(panel, "Card", Place.Centered(new Vector2(0, -20), new Vector2(420, 400)), Palette.Paper);
        ScreenKit.Label(panel, "Title", SettingsTitle, font, TextSize.Heading, Palette.Ink,
            Place.Centered(new Vector2(0, -150), new Vector2(300, 70)));

        var music = Switch(panel, "MusicSwitch", "Music", -50f, "ui/music-on", "ui/music-off", font);
        var musicButton = music.GameObject.AddComponent<MusicButton>();
        (musicButton.musicIcon, musicButton.toggleOnIcon, musicButton.toggleOffIcon) = (music.Icon, music.On, music.Off);
        music.Button.OnClick.AddListener(musicButton.ToggleMusic);

        var sound = Switch(panel, "SoundSwitch", "Sound", 50f, "ui/sound-on", "ui/sound-off", font);
        var soundButton = sound.GameObject.AddComponent<SoundButton>();
        (soundButton.soundIcon, soundButton.toggleOnIcon, soundButton.toggleOffIcon) = (sound.Icon, sound.On, sound.Off);
        sound.Button.OnClick.AddListener(soundButton.ToggleSound);

        var close = ScreenKit.Button(panel, "CloseButton", Place.Centered(new Vector2(0, 130), new Vector2(220, 70)), "Close",
            font, TextSize.Medium, Palette.GameButton, pressedScale: 0.95f);
        close.Button.OnClick.AddListener(() => scene.OnCloseDialogClick(dialog));
        dialog.SetActive(false);
        return dialog;
    }

    private sealed record SwitchParts(GameObject GameObject, Button Button, Image Icon, Sprite? On, Sprite? Off);

    /// <summary>A row with the switch's name and a round button showing its on or off icon.</summary>
    private static SwitchParts Switch(Transform panel, string name, string caption, float y, string onPath, string offPath,
        Font font)
    {
        ScreenKit.Label(panel, name + "Label", caption, font, TextSize.Large, Palette.Ink,
            Place.Centered(new Vector2(-70, y), new Vector2(200, 70)), TextAnchor.MiddleLeft);
        var button = ScreenKit.Button(panel, name, Place.Centered(new Vector2(110, y), new Vector2(80, 80)), "", font,
            TextSize.Small, Palette.GameButton, pressedScale: 0.92f, face: RoundFace);
        var icon = ScreenKit.Element(button.GameObject.Transform, "Icon", Place.Centered(Vector2.Zero, new Vector2(56, 56)))
            .AddComponent<Image>();
        icon.RaycastTarget = false;
        var on = Resources.LoadSprite(onPath);
        var off = Resources.LoadSprite(offPath);
        icon.Sprite = on;
        return new SwitchParts(button.GameObject, button.Button, icon, on, off);
    }

    /// <summary>A round button with an icon; the caption stands in when the icon is missing.</summary>
    private static Button RoundButton(Transform canvas, string name, Vector2 position, string iconPath, string caption, Font font,
        Action? onClick)
    {
        var button = ScreenKit.Button(canvas, name, Place.TopLeft(position, new Vector2(64, 64)), "", font, TextSize.Small,
            Palette.GameButton, onClick, pressedScale: 0.92f, face: RoundFace);
        var sprite = Resources.LoadSprite(iconPath);
        if (sprite is null)
        {
            button.Caption.Text = caption;
            button.Caption.FontSize = 18f;
            return button.Button;
        }
        var icon = ScreenKit.Element(button.GameObject.Transform, "Icon", Place.Centered(Vector2.Zero, new Vector2(44, 44)))
            .AddComponent<Image>();
        icon.Sprite = sprite;
        icon.RaycastTarget = false;
        return button.Button;
    }
}
