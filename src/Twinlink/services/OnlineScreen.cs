using System.Numerics;
using Twinlink.Audio;
using Twinlink.Engine;
using Twinlink.Game;
using Twinlink.Screens.Kit;

namespace Twinlink.Services;

/// <summary>
/// The "Online" screen: the prize wheel under its pointer with the sector it stops in, the show
/// wheel below it, a back button to "Home" and the bottom banner.
/// </summary>
public static class OnlineScreen
{
    public const string Name = "Online";
    public const string HomeScreen = "Home";
    public const string Title = "Lucky wheels";

    public const string WheelPicture = "wheels/wheel";
    public const string PointerPicture = "wheels/pointer";
    public const string SpinnerPicture = "wheels/spinner";

    /// <summary>The prize wheel's motor at the start: fast enough for the fast slow-down rule.</summary>
    public const float StartSpeed = 1800f;
    public const float MotorTorque = 10000f;

    /// <summary>Screen pixels per world unit: the camera shows 10 units over the 960 pixels.</summary>
    private const float PixelsPerUnit = 96f;

    public static readonly Vector2 WheelCentre = new(270f, 370f);
    public const float WheelDiameter = 400f;
    public static readonly Vector2 SpinnerCentre = new(270f, 750f);
    public const float SpinnerDiameter = 150f;

    public static void Build()
    {
        var camera = ScreenKit.MainCamera(Palette.StartBackground);
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.OrthographicSize = 5f;
        AudioHolders.EnsureCreated();

        var wheel = Picture("LuckyDraw", WheelPicture, WheelCentre, WheelDiameter, 1);
        var joint = wheel.AddComponent<HingeJoint2D>();
        joint.Motor = new JointMotor2D { MotorSpeed = StartSpeed, MaxMotorTorque = MotorTorque };
        var draw = wheel.AddComponent<LuckyDraw>();
        draw.joint = joint;

        var pointer = Picture("Pointer", PointerPicture, new Vector2(WheelCentre.X, WheelCentre.Y - (WheelDiameter / 2f) - 22f), 0f, 2);
        pointer.Transform.LocalScale = Vector3.One;

        var spinner = Picture("LuckyWheel", SpinnerPicture, SpinnerCentre, SpinnerDiameter, 1);
        spinner.AddComponent<LuckyWheel>();

        var font = UiAssets.LoadFont(48);
        var canvas = ScreenKit.Canvas("Canvas").Transform;
        ScreenKit.Label(canvas, "Title", Title, font, TextSize.Heading, Palette.Text,
            Place.TopLeft(new Vector2(130, 24), new Vector2(390, 72)));
        ScreenKit.Button(canvas, "BackButton", Place.TopLeft(new Vector2(16, 30), new Vector2(120, 60)), "Back", font,
            TextSize.Small, Palette.GameButton, () =>
            {
                GameSounds.Play(SoundClips.Click);
                ScreenLoader.Load(HomeScreen);
            }, pressedScale: 0.95f);
        var result = ScreenKit.Label(canvas, "Result", LuckyDrawReadout.Spinning, font, TextSize.Large, Palette.Gold,
            Place.TopLeft(new Vector2(20, 596), new Vector2(500, 56)));
        var readout = canvas.GameObject.AddComponent<LuckyDrawReadout>();
        readout.draw = draw;
        readout.label = result;

        AdsManager.AddToScreen();
    }

    /// <summary>
    /// A picture in the world centred at a screen point, scaled to <paramref name="diameter"/>
    /// pixels across (0: its own size).
    /// </summary>
    private static GameObject Picture(string name, string path, Vector2 screen, float diameter, int order)
    {
        var item = new GameObject(name);
        var renderer = item.AddComponent<SpriteRenderer>();
        renderer.Sprite = Resources.LoadSprite(path);
        renderer.SortingOrder = order;
        item.Transform.Position = new Vector3((screen.X - 270f) / PixelsPerUnit, (480f - screen.Y) / PixelsPerUnit, 0f);
        if (diameter > 0f && renderer.Sprite is { } sprite)
        {
            var scale = diameter / PixelsPerUnit / sprite.Bounds.Size.X;
            item.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
        return item;
    }
}
