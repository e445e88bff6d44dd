using System.Numerics;
using Twinlink.Audio;
using Twinlink.Foundation;
using Twinlink.Game;
using Twinlink.Engine;
using Twinlink.Screens.Kit;
using Twinlink.View;

namespace Twinlink.Screens;

/// <summary>
/// The controls and read-outs around the board, laid out for the portrait 540 x 960 frame in the
/// space the board leaves free above and below it: home, level, score and pause along the top, the
/// countdown bar under them, and the hint, shuffle, time-item and theme controls at the bottom.
/// The pause and theme buttons open whatever the screen binds to <see cref="openPausePopup"/> and
/// <see cref="openThemePopup"/>; unbound, they are shown dimmed and take no press. Keys press the
/// strip's buttons: H the hint, R or Shift+S the shuffle (S alone moves the board's cursor down), P the pause.
/// </summary>
public sealed class ControlsStrip : Component
{
    public const string HintZeroText = "+";
    /// <summary>What the time label says in a mode without a clock, until a clock writes it.</summary>
    public const string NoClockText = "--:--";

    private const string RoundFace = "ui/round-button";
    private const string HintIcon = "ui/hint";
    private const string ShuffleIcon = "ui/shuffle";
    private const string HomeIcon = "ui/home";
    private const string PauseIcon = "ui/pause";
    private const string TimeIcon = "ui/time";
    private const string UndoIcon = "ui/undo";

    private static readonly Color BarTrack = new(18, 32, 56);
    private static readonly Color BarFill = new(96, 196, 120);
    private static readonly Color Badge = new(255, 96, 96);
    private static readonly Color ItemSlot = new(120, 140, 190);
    private const float DisabledAlpha = 0.4f;

    public Action? openPausePopup;
    public Action? openThemePopup;

    public Button? HintButton { get; private set; }
    public Button? ShuffleButton { get; private set; }
    public Button? HomeButton { get; private set; }
    public Button? PauseButton { get; private set; }
    public Button? ThemeButton { get; private set; }

    /// <summary>The undo button, on the strip of the mode that has one (leisure); null elsewhere.</summary>
    public Button? UndoButton { get; private set; }

    /// <summary>Whether a press of the undo button would take a pair back now; asked every frame.</summary>
    public Func<bool>? canUndo;

    private GameObject? timeSlot;
    public Label? HintCount { get; private set; }
    public Label? ShuffleCount { get; private set; }
    public Label? TimeCount { get; private set; }

    // Top row and countdown.
    public static (Vector2 Position, Vector2 Size) HomeButtonArea => (new Vector2(16, 10), new Vector2(68, 68));
    public static (Vector2 Position, Vector2 Size) PauseButtonArea => (new Vector2(456, 10), new Vector2(68, 68));
    // Above the top border row of the hard board, which reaches up to about y = 120.
    public static (Vector2 Position, Vector2 Size) CountdownArea => (new Vector2(24, 86), new Vector2(492, 28));

    // Bottom row, under the notice line.
    public static (Vector2 Position, Vector2 Size) HintButtonArea => (new Vector2(24, 860), new Vector2(84, 84));
    public static (Vector2 Position, Vector2 Size) ShuffleButtonArea => (new Vector2(140, 860), new Vector2(84, 84));
    public static (Vector2 Position, Vector2 Size) TimeItemArea => (new Vector2(256, 860), new Vector2(84, 84));
    public static (Vector2 Position, Vector2 Size) ThemeButtonArea => (new Vector2(372, 866), new Vector2(144, 72));

    // The bottom row with an undo button after the time items: five controls, evenly spaced.
    public static (Vector2 Position, Vector2 Size) UndoRowHintArea => (new Vector2(16, 860), new Vector2(84, 84));
    public static (Vector2 Position, Vector2 Size) UndoRowShuffleArea => (new Vector2(116, 860), new Vector2(84, 84));
    public static (Vector2 Position, Vector2 Size) UndoRowTimeItemArea => (new Vector2(216, 860), new Vector2(84, 84));
    public static (Vector2 Position, Vector2 Size) UndoButtonArea => (new Vector2(316, 860), new Vector2(84, 84));
    public static (Vector2 Position, Vector2 Size) UndoRowThemeButtonArea => (new Vector2(416, 866), new Vector2(108, 72));

    /// <summary>Builds the strip on <paramref name="canvas"/> and hands <paramref name="map"/> its labels and bar.</summary>
    public static ControlsStrip Build(Transform canvas, MapUI map, Font font)
    {
        var root = ScreenKit.Element(canvas, "Controls", Place.Fill);
        var strip = root.AddComponent<ControlsStrip>();
        var parent = root.Transform;

        strip.HomeButton = IconButton(parent, "HomeButton", HomeButtonArea, HomeIcon, "Home", font, map.OnHomeClick);
        map.LevelText = ScreenKit.Label(parent, "LevelText", "Lv.1", font, TextSize.Large, Palette.Text,
            Place.TopLeft(new Vector2(100, 12), new Vector2(160, 64)), TextAnchor.MiddleLeft);
        map.ScoreText = ScreenKit.Label(parent, "ScoreText", "0", font, TextSize.Large, Palette.Gold,
            Place.TopLeft(new Vector2(268, 12), new Vector2(172, 64)), TextAnchor.MiddleRight);
        strip.PauseButton = IconButton(parent, "PauseButton", PauseButtonArea, PauseIcon, "Pause", font,
            () => strip.Open(strip.openPausePopup));

        map.countDownBar = CountdownBar(parent, font);

        strip.HintButton = IconButton(parent, "HintButton", HintButtonArea, HintIcon, "Hint", font, () =>
        {
            GameSounds.Play(SoundClips.Click);
            map.SearchPair();
        });
        strip.HintCount = Counter(strip.HintButton.GameObject.Transform, font, EventType.SEARCH_CHANGE, HintZeroText);
        strip.ShuffleButton = IconButton(parent, "ShuffleButton", ShuffleButtonArea, ShuffleIcon, "Shuffle", font, () =>
        {
            GameSounds.Play(SoundClips.Click);
            map.Shuffe();
        });
        strip.ShuffleCount = Counter(strip.ShuffleButton.GameObject.Transform, font, EventType.SHUFFE_CHANGE, "0");

        // Time items are counted and kept but spent by nothing: a slot, not a button.
        var slot = ScreenKit.Element(parent, "TimeItem", Place.TopLeft(TimeItemArea.Position, TimeItemArea.Size));
        strip.timeSlot = slot;
        var slotFace = slot.AddComponent<Image>();
        slotFace.Sprite = Resources.LoadSprite(RoundFace);
        slotFace.Color = ItemSlot;
        slotFace.RaycastTarget = false;
        Icon(slot.Transform, TimeIcon, "Time", font);
        strip.TimeCount = Counter(slot.Transform, font, EventType.TIME_CHANGE, "0");

        var theme = ScreenKit.Button(parent, "ThemeButton", Place.TopLeft(ThemeButtonArea.Position, ThemeButtonArea.Size), "Tiles",
            font, TextSize.Medium, Palette.GameButton, () => strip.Open(strip.openThemePopup), pressedScale: 0.94f);
        strip.ThemeButton = theme.Button;
        return strip;
    }

    /// <summary>What each key does on a game screen, for a help text.</summary>
    public static IReadOnlyList<(string Keys, string Action)> KeyLegend { get; } =
    [
        ("Arrows or W A S D", "move the cursor on the board"),
        ("Enter or Space", "select the tile under the cursor, or press the focused button"),
        ("H", "hint"),
        ("R or Shift+S", "shuffle"),
        ("P or Escape", "pause"),
        ("M or right click", "mark every tile of a kind, until the next click"),
        ("Tab, Shift+Tab", "step through the buttons"),
        ("Ctrl+Z", "take back the last pair (leisure mode)"),
        ("F11", "fullscreen on or off"),
    ];

    public override void Update()
    {
        if (!Input.AnyKeyDown || UiFocus.ModalShown)
            return;
        if (Input.GetKeyDown(KeyCode.H))
            HintButton?.Click();
        else if (Input.GetKeyDown(KeyCode.R) || (Input.GetKeyDown(KeyCode.S) && Input.Shift))
            ShuffleButton?.Click();
        else if (Input.GetKeyDown(KeyCode.P))
            PauseButton?.Click();
    }

    /// <summary>
    /// Adds the undo button after the time items, the bottom row closing up to make room for it. It is
    /// greyed and takes no press while <paramref name="isPossible"/> says there is nothing to take back.
    /// </summary>
    public Button AddUndo(Font font, Func<bool> isPossible, Action undo)
    {
        canUndo = isPossible;
        MoveTo(HintButton?.GameObject, UndoRowHintArea);
        MoveTo(ShuffleButton?.GameObject, UndoRowShuffleArea);
        MoveTo(timeSlot, UndoRowTimeItemArea);
        MoveTo(ThemeButton?.GameObject, UndoRowThemeButtonArea);
        UndoButton = IconButton(GameObject.Transform, "UndoButton", UndoButtonArea, UndoIcon, "Undo", font, () =>
        {
            GameSounds.Play(SoundClips.Click);
            undo();
        });
        return UndoButton;
    }

    public override void LateUpdate()
    {
        Enable(PauseButton, openPausePopup is not null);
        Enable(ThemeButton, openThemePopup is not null);
        if (UndoButton is not null)
            Enable(UndoButton, canUndo?.Invoke() ?? false);
    }

    private static void MoveTo(GameObject? element, (Vector2 Position, Vector2 Size) area)
    {
        if (element?.GetComponent<RectTransform>() is { } rect)
            rect.SetTopLeft(area.Position, area.Size);
    }

    private void Open(Action? hook)
    {
        if (hook is null)
            return;
        GameSounds.Play(SoundClips.Click);
        hook();
    }

    private static void Enable(Button? button, bool on)
    {
        if (button is null || button.Interactable == on)
            return;
        button.Interactable = on;
        foreach (var graphic in button.GameObject.GetComponentsInChildren<Graphic>())
            graphic.Color = graphic.Color.WithAlpha(on ? 1f : DisabledAlpha);
    }

    /// <summary>A round button with an icon on it; the caption stands in when the icon is missing.</summary>
    private static Button IconButton(Transform parent, string name, (Vector2 Position, Vector2 Size) area, string icon, string caption,
        Font font, Action onClick)
    {
        var button = ScreenKit.Button(parent, name, Place.TopLeft(area.Position, area.Size), "", font, TextSize.Small,
            Palette.GameButton, onClick, pressedScale: 0.92f, face: RoundFace);
        Icon(button.GameObject.Transform, icon, caption, font);
        return button.Button;
    }

    private static void Icon(Transform parent, string path, string caption, Font font)
    {
        var sprite = Resources.LoadSprite(path);
        if (sprite is null)
        {
            ScreenKit.Label(parent, "Caption", caption, font, 22f, Palette.Text, Place.Fill);
            return;
        }
        var icon = ScreenKit.Element(parent, "Icon", Place.Centered(Vector2.Zero, new Vector2(50, 50))).AddComponent<Image>();
        icon.Sprite = sprite;
        icon.RaycastTarget = false;
    }

    /// <summary>A badge on the top right corner of <paramref name="owner"/> that follows one counter.</summary>
    private static Label Counter(Transform owner, Font font, EventType eventType, string zeroConvert)
    {
        var badge = ScreenKit.Element(owner, "Badge", Place.TopLeft(new Vector2(52, -8), new Vector2(40, 40)));
        var face = badge.AddComponent<Image>();
        face.Sprite = Resources.LoadSprite(RoundFace);
        face.Color = Badge;
        face.RaycastTarget = false;
        var label = ScreenKit.Label(badge.Transform, "Count", "", font, 26f, Palette.Text, Place.Fill);
        EventView.Attach(label, eventType, zeroConvert);
        return label;
    }

    /// <summary>The countdown: a dark track, the fill over it and the time label over both.</summary>
    private static Image CountdownBar(Transform parent, Font font)
    {
        var track = ScreenKit.Element(parent, "Countdown", Place.TopLeft(CountdownArea.Position, CountdownArea.Size)).AddComponent<Image>();
        track.Color = BarTrack;
        track.RaycastTarget = false;
        var bar = ScreenKit.Element(track.GameObject.Transform, "Bar", Place.Fill).AddComponent<Image>();
        bar.GameObject.GetComponent<RectTransform>()!.Stretch(3, 3, 3, 3);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 1f;
        bar.Color = BarFill;
        bar.RaycastTarget = false;
        ScreenKit.Label(bar.GameObject.Transform, "Time", NoClockText, font, 22f, Palette.Text, Place.Fill);
        return bar;
    }
}
