using System.Numerics;
using Twinlink.Board;
using Twinlink.Engine;
using Twinlink.Screens.Frames;
using Twinlink.Screens.Kit;

namespace Twinlink.Desktop;

/// <summary>
/// A screen for the window tests (--screen WindowTest): one of each kind of drawing at known places
/// and colours, a button that fills the bar, and a component that logs what the window tells the game.
/// With the camera at its default size a world unit is 96 pixels and world (0, 0) is pixel (270, 480).
/// </summary>
internal static class WindowTestScreen
{
    public const string Name = "WindowTest";
    public const string CjkText = "最高的纪录";

    public static void Build()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.BackgroundColor = new Color(20, 20, 20);

        // A white card tinted red, centred on pixel (126, 240).
        var card = new GameObject("Card").AddComponent<SpriteRenderer>();
        card.Sprite = Resources.LoadSprite("Atlas/card");
        card.Color = new Color(255, 0, 0);
        card.Transform.Position = new Vector3(-1.5f, 2.5f, 0f);

        // A green line along pixel row 480 from x 30 to 510, about 19 pixels wide.
        var line = new GameObject("Line").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(-2.5f, 0f, 0f), new Vector3(2.5f, 0f, 0f)]);
        line.Width = 0.2f;
        line.Color = new Color(0, 255, 0);

        var canvas = new GameObject("Canvas").AddComponent<Canvas>();

        // A blue bar at (70, 600) 400 x 60, filled to its middle.
        var bar = new GameObject("Bar", canvas.Transform).AddComponent<Image>();
        bar.Color = new Color(0, 0, 255);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.5f;
        bar.RectTransform.SetTopLeft(new Vector2(70f, 600f), new Vector2(400f, 60f));

        var text = new GameObject("Text", canvas.Transform).AddComponent<Label>();
        text.Font = UiAssets.LoadFont(64, CjkText);
        text.Text = CjkText;
        text.FontSize = 48f;
        text.Alignment = TextAnchor.MiddleLeft;
        text.RectTransform.SetTopLeft(new Vector2(40f, 700f), new Vector2(460f, 80f));

        // A magenta frame at (360, 40) 160 x 160 round an 80 x 80 hole in its middle: the triangles of
        // a dimmer. The hole is cut about the frame's pivot, so the frame is placed by its centre.
        var frame = new GameObject("Frame", canvas.Transform).AddComponent<SuperImage>();
        frame.Color = new Color(255, 0, 255);
        frame.RectTransform.SetCentered(new Vector2(170f, -360f), new Vector2(160f, 160f));
        var hole = new GameObject("Hole", canvas.Transform).AddComponent<RectTransform>();
        hole.SetCentered(Vector2.Zero, new Vector2(80f, 80f));
        frame.UpdateVertices(hole, default);

        // A grey button at (170, 820) 200 x 60: a click fills the bar.
        var buttonObject = new GameObject("FillButton", canvas.Transform);
        var face = buttonObject.AddComponent<Image>();
        face.Color = new Color(128, 128, 128);
        face.RectTransform.SetTopLeft(new Vector2(170f, 820f), new Vector2(200f, 60f));
        var button = buttonObject.AddComponent<Button>();
        button.OnClick.AddListener(() =>
        {
            bar.FillAmount = 1f;
            Log.Info("window-test: button clicked");
        });

        new GameObject("Probe").AddComponent<WindowTestProbe>();
    }

    private sealed class WindowTestProbe : Behaviour
    {
        private static readonly KeyCode[] Keys = Enum.GetValues<KeyCode>();

        // Shows which random sequence the game draws from (the same for the same --seed).
        public override void Start() => Log.Info($"window-test: random draw {GameRandom.Range(0, 1_000_000)}");

        public override void Update()
        {
            if (Input.GetKeyDown(KeyCode.Escape))
                Log.Info("window-test: escape");
            foreach (var key in Keys)
            {
                if (key != KeyCode.Escape && Input.GetKeyDown(key))
                    Log.Info($"window-test: key {key}{(Input.Control ? " with ctrl" : "")}{(Input.Shift ? " with shift" : "")}");
            }
            if (Input.GetMouseButtonDown(1))
                Log.Info($"window-test: right click at {Input.MousePosition.X:0} {Input.MousePosition.Y:0}");
        }

        public override void OnApplicationPause(bool paused) =>
            Log.Info(paused ? "window-test: paused" : "window-test: resumed");

        public override void OnApplicationQuit() => Log.Info("window-test: quitting");
    }
}
