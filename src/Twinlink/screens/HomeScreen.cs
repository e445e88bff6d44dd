using System.Numerics;
using Twinlink.Audio;
using Twinlink.Foundation;
using Twinlink.Game;
using Twinlink.Engine;
using Twinlink.Screens.Frames;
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
        var help = RoundButton(canvas, HelpButtonName, new Vector2(96, 16), "ui/help", "?", font, null);
        RoundButton(canvas, "RateButton", new Vector2(304, 16), "ui/star", "Rate", font, scene.rate);
        RoundButton(canvas, "ShareButton", new Vector2(380, 16), "ui/share", "Share", font, scene.ShareIntent);
        RoundButton(canvas, "OnlineButton", new Vector2(456, 16), "ui/trophy", "Online", font, scene.loadScenesOnline);

        ScreenKit.Label(canvas, "Title", Title, font, TextSize.Title, Palette.Text,
            Place.TopLeft(new Vector2(10, 88), new Vector2(520, 90)));
        scene.bestScore = ScreenKit.Label(canvas, "BestScore", HomeScene.BestScorePrefix, font, TextSize.Medium, Palette.Gold,
            Place.TopLeft(new Vector2(10, 176), new Vector2(520, 44)));

        for (int i = 0; i < Modes.Count; i++)
            ModeCard(canvas, scene, Modes[i], CardTop + (i * (CardHeight + CardGap)), font);

        // Both dialogs are built on their first opening; the screen itself does not show them.
        scene.settingDialog = new BuiltOnUse(() => SettingsDialog(canvas, scene, font));
        setting.OnClick.AddListener(() => scene.OnSettingClick(scene.settingDialog.Get()));
        scene.helpDialog = new BuiltOnUse(() =>
        {
            var (helpDialog, helpClose) = HelpPanel.Build(canvas, font);
            helpClose.OnClick.AddListener(() => scene.OnCloseDialogClick(helpDialog));
            return helpDialog;
        });
        help.OnClick.AddListener(() => scene.OnSettingClick(scene.helpDialog.Get()));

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
            scene.resumeButtons.Add(resume.GameObject);
        }
    }

    public const string HelpButtonName = "HelpButton";
    public const string FullscreenSwitchName = "FullscreenSwitch";
    public const string ClearableSwitchName = "ClearableDealsSwitch";
    public const string ResetSavesName = "ResetSavesButton";
    public const string ResetSavesCaption = "Reset saves";
    public const string ResetQuestion = "Reset saves?";
    public const string ResetYes = "Reset";
    public const string ResetWarning = "Every game in progress is lost. Best scores, tiles and settings stay.";

    /// <summary>
    /// The card of the settings dialog, in screen pixels: centred in the 540 x 960 frame (its top left
    /// at 20, 60) with room to spare, so it grows in about the screen's middle.
    /// </summary>
    public static readonly Vector2 SettingsCardSize = new(500, 840);

    /// <summary>
    /// The settings dialog, hidden until its button: the screen dimmed, a card with the music and
    /// sound switches, fullscreen, the only-clearable-deals switch, the tile themes with their locks,
    /// the reset of every saved game and a close button. The screen darkens at once and the card grows in
    /// about the screen's middle; the dialog shrinks out whole.
    /// </summary>
    private static GameObject SettingsDialog(Transform canvas, HomeScene scene, Font font)
    {
        // "Reset saves" is the only thing on this screen that asks through a popup.
        BuildPopups(scene, font);
        var dialog = ScreenKit.Dimmer(canvas, "SettingDialog", Palette.Dim).GameObject;
        var card = ScreenKit.Panel(dialog.Transform, ScreenKit.CardName, Place.Centered(Vector2.Zero, SettingsCardSize), Palette.Paper).Transform;
        ScreenKit.Label(card, "Title", SettingsTitle, font, TextSize.Heading, Palette.Ink,
            Place.TopLeft(new Vector2(0, 16), new Vector2(500, 70)));

        var music = Switch(card, "MusicSwitch", "Music", new Vector2(36, 96), "ui/music-on", "ui/music-off", font);
        var musicButton = music.GameObject.AddComponent<MusicButton>();
        (musicButton.musicIcon, musicButton.toggleOnIcon, musicButton.toggleOffIcon) = (music.Icon, music.On, music.Off);
        music.Button.OnClick.AddListener(musicButton.ToggleMusic);

        var sound = Switch(card, "SoundSwitch", "Sound", new Vector2(262, 96), "ui/sound-on", "ui/sound-off", font);
        var soundButton = sound.GameObject.AddComponent<SoundButton>();
        (soundButton.soundIcon, soundButton.toggleOnIcon, soundButton.toggleOffIcon) = (sound.Icon, sound.On, sound.Off);
        sound.Button.OnClick.AddListener(soundButton.ToggleSound);

        OnOff(card, FullscreenSwitchName, "Fullscreen", "F11 switches too", 188, font,
            () => Application.IsFullscreen, Application.SetFullscreen);
        OnOff(card, ClearableSwitchName, "Only clearable deals", "New boards need no shuffle", 274, font,
            () => Settings.OnlyClearableDeals, on => Settings.OnlyClearableDeals = on);

        ScreenKit.Label(card, "TilesLabel", "Tiles", font, TextSize.Small, Palette.Ink,
            Place.TopLeft(new Vector2(36, 360), new Vector2(428, 40)), TextAnchor.MiddleLeft);
        ThemeList(card, new Vector2(50, 402), font);

        var reset = ScreenKit.Button(card, ResetSavesName, Place.TopLeft(new Vector2(100, 622), new Vector2(300, 70)), ResetSavesCaption,
            font, TextSize.Medium, Palette.GameButton, pressedScale: 0.95f);
        reset.Button.OnClick.AddListener(scene.OnResetSavesClick);

        var close = ScreenKit.Button(card, "CloseButton", Place.TopLeft(new Vector2(140, 728), new Vector2(220, 70)), "Close",
            font, TextSize.Medium, Palette.GameButton, pressedScale: 0.95f);
        close.Button.OnClick.AddListener(() => scene.OnCloseDialogClick(dialog));
        dialog.SetActive(false);
        return dialog;
    }

    /// <summary>The tile themes as the game screen's theme popup lists them; a choice here goes to every slot.</summary>
    private static void ThemeList(Transform card, Vector2 topLeft, Font font)
    {
        var listObject = ScreenKit.Element(card, "ThemeList", Place.TopLeft(topLeft, new Vector2(400, 204)));
        var scroll = listObject.AddComponent<ScrollView>();
        var content = ScreenKit.Element(listObject.Transform, "Content", Place.Fill);
        var column = content.AddComponent<ListColumn>();
        column.rowSize = new Vector2(380, 88);
        column.padding = new Vector2(10, 8);
        scroll.Content = content.GetComponent<RectTransform>();
        var list = listObject.AddComponent<ThemesView>();
        list.parent = content.Transform;
        var row = Hud1Builder.ThemeRow(font);
        row.GetComponent<ThemeChoice>()!.everySlot = true;
        list.itemTemplate = row;
    }

    /// <summary>A row with a setting's name, a line below it, and its On/Off button on the right.</summary>
    private static void OnOff(Transform card, string name, string caption, string note, float top, Font font,
        Func<bool> read, Action<bool> write)
    {
        ScreenKit.Label(card, name + "Label", caption, font, TextSize.Small, Palette.Ink,
            Place.TopLeft(new Vector2(36, top + 4), new Vector2(300, 40)), TextAnchor.MiddleLeft);
        ScreenKit.Label(card, name + "Note", note, font, 22f, Palette.Ink,
            Place.TopLeft(new Vector2(36, top + 44), new Vector2(300, 30)), TextAnchor.MiddleLeft);
        var button = ScreenKit.Button(card, name, Place.TopLeft(new Vector2(344, top + 6), new Vector2(120, 64)), OnOffSwitch.OffText,
            font, TextSize.Small, Palette.GameButton, pressedScale: 0.95f);
        var onOff = button.GameObject.AddComponent<OnOffSwitch>();
        (onOff.read, onOff.write, onOff.caption, onOff.face) = (read, write, button.Caption, button.Face);
        button.Button.OnClick.AddListener(() =>
        {
            GameSounds.Play(SoundClips.Click);
            onOff.Flip();
        });
    }

    /// <summary>
    /// The home screen's frame stack over everything else, with the yes/no popup that "Reset saves"
    /// asks through, and a line under its question saying what is lost and what stays.
    /// </summary>
    private static void BuildPopups(HomeScene scene, Font font)
    {
        var canvas = ScreenKit.Canvas("Popups");
        canvas.SortingOrder = Hud1Builder.CanvasOrder;
        var dimmer = ScreenKit.Dimmer<SuperImage>(canvas.Transform, "HUD", Palette.Dim);
        var hud = dimmer.GameObject.AddComponent<HUD>();
        dimmer.Enabled = false;
        var popup = Hud1Builder.BuildYesNo(dimmer.Transform, font);
        var panel = popup.title!.Transform.Parent!;
        var warning = ScreenKit.Label(panel, "Warning", ResetWarning, font, 24f, Palette.Ink,
            Place.TopLeft(new Vector2(30, 108), new Vector2(380, 76)));
        warning.WordWrap = true;
        scene.popups = hud;
        scene.yesNoPopup = popup;
    }

    private sealed record SwitchParts(GameObject GameObject, Button Button, Image Icon, Sprite? On, Sprite? Off);

    /// <summary>A row with the switch's name and a round button showing its on or off icon.</summary>
    private static SwitchParts Switch(Transform panel, string name, string caption, Vector2 topLeft, string onPath, string offPath,
        Font font)
    {
        ScreenKit.Label(panel, name + "Label", caption, font, TextSize.Small, Palette.Ink,
            Place.TopLeft(topLeft + new Vector2(0, 6), new Vector2(112, 68)), TextAnchor.MiddleLeft);
        var button = ScreenKit.Button(panel, name, Place.TopLeft(topLeft + new Vector2(118, 0), new Vector2(80, 80)), "", font,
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
