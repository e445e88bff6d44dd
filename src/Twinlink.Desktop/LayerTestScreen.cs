using System.Numerics;
using Twinlink.Engine;
using Twinlink.Screens.Kit;

namespace Twinlink.Desktop;

/// <summary>
/// A screen for the window tests (--screen LayerTest) that changes by frame count, not by time, so two
/// runs draw the same frames: a board of tinted, half-clear cards, one fading in and out, one sliding
/// across its neighbours, one turning, a label that counts, and a dimmer with a panel that comes and
/// goes; then, with the board still, a black dimmer under a framed card that grows in and shrinks, as
/// a dialog's does (the card's opaque middle hides what lies under it). Drawn with and without the kept layer,
/// its frames must come out the same to the pixel.
/// </summary>
internal static class LayerTestScreen
{
    public const string Name = "LayerTest";

    public static void Build()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.BackgroundColor = new Color(30, 50, 80);
        var card = Resources.LoadSprite("Atlas/card");
        var face = Resources.LoadSprite("ui/star");
        var cards = new List<SpriteRenderer>();
        for (int row = 0; row < 8; row++)
        {
            for (int col = 0; col < 6; col++)
            {
                var tile = new GameObject($"Card{row}-{col}").AddComponent<SpriteRenderer>();
                tile.Sprite = card;
                tile.Color = new Color((byte)(120 + (col * 20)), (byte)(255 - (row * 20)), 200, 220);
                tile.Transform.Position = new Vector3(-2.2f + (col * 0.88f), 3.2f - (row * 0.88f), 0f);
                tile.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1f);
                var mark = new GameObject("Face", tile.Transform).AddComponent<SpriteRenderer>();
                mark.Sprite = face;
                mark.SortingOrder = 1;
                mark.Color = new Color(255, 255, 255, 200);
                cards.Add(tile);
            }
        }

        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var label = new GameObject("Count", canvas.Transform).AddComponent<Label>();
        label.Font = UiAssets.LoadFont(48, "0123456789 frame");
        label.FontSize = 36f;
        label.Alignment = TextAnchor.MiddleLeft;
        label.RectTransform.SetTopLeft(new Vector2(30f, 860f), new Vector2(480f, 60f));
        var strip = new GameObject("Strip", canvas.Transform).AddComponent<Image>();
        strip.Color = new Color(250, 160, 40, 180);
        strip.RectTransform.SetTopLeft(new Vector2(0f, 800f), new Vector2(540f, 40f));
        var dimmer = new GameObject("Dimmer", canvas.Transform).AddComponent<Image>();
        dimmer.Color = new Color(0, 0, 0, 120);
        dimmer.RectTransform.SetTopLeft(Vector2.Zero, new Vector2(540f, 960f));
        var panel = new GameObject("Panel", dimmer.Transform).AddComponent<Image>();
        panel.Sprite = Resources.LoadSprite("ui/panel");
        panel.RectTransform.SetTopLeft(new Vector2(70f, 300f), new Vector2(400f, 300f));
        dimmer.GameObject.SetActive(false);
        var dialog = new GameObject("DialogDimmer", canvas.Transform).AddComponent<Image>();
        dialog.Color = Palette.Dim;
        dialog.RectTransform.SetTopLeft(Vector2.Zero, new Vector2(540f, 960f));
        var dialogCard = ScreenKit.Panel(dialog.Transform, "Card", Place.TopLeft(new Vector2(20f, 60f), new Vector2(500f, 840f)), Palette.Paper);
        dialog.GameObject.SetActive(false);

        new GameObject("Mover").AddComponent<LayerTestMotion>().Set(cards, label, dimmer.GameObject, panel, dialog.GameObject, dialogCard);
    }

    private sealed class LayerTestMotion : Behaviour
    {
        private List<SpriteRenderer> cards = [];
        private Label label = null!;
        private GameObject dimmer = null!;
        private Image panel = null!;
        private GameObject dialog = null!;
        private Image card = null!;
        private Vector3 slideFrom;

        public void Set(List<SpriteRenderer> cards, Label label, GameObject dimmer, Image panel, GameObject dialog, Image card)
        {
            this.cards = cards;
            this.label = label;
            this.dimmer = dimmer;
            this.panel = panel;
            this.dialog = dialog;
            this.card = card;
            slideFrom = cards[20].Transform.Position;
        }

        public override void Update()
        {
            // From frame 125 the board stands still under the dialog.
            int frame = Math.Min(Time.FrameCount, 124);
            // One card fades in and out over 16 frames, as a hint's markers do.
            cards[9].Color = cards[9].Color with { A = (byte)(90 + (Math.Abs((frame % 16) - 8) * 20)) };
            // From frame 40 one card slides right over its row; from frame 60 another turns.
            if (frame >= 40)
                cards[20].Transform.Position = slideFrom + new Vector3(0.05f * Math.Min(frame - 40, 60), 0f, -0.5f);
            if (frame >= 60)
                cards[33].Transform.LocalRotation = 7f * (frame - 60);
            label.Text = $"frame {frame / 10 * 10}";
            // Frames 90 to 120: a popup over the board, growing in.
            dimmer.SetActive(frame >= 90 && frame < 120);
            float grow = Math.Clamp((frame - 90) / 10f, 0.3f, 1f);
            panel.RectTransform.SetTopLeft(new Vector2(270f - (200f * grow), 450f - (150f * grow)), new Vector2(400f * grow, 300f * grow));
            // Frames 130 to 155: the dialog, its card growing in over 10 frames and shrinking by half
            // over the last 5 (uncovering what it hid in the frame before).
            int now = Time.FrameCount;
            dialog.SetActive(now >= 130 && now < 155);
            float size = now < 150 ? Math.Clamp((now - 130) / 10f, 0.3f, 1f) : 1f - ((now - 149) * 0.1f);
            card.RectTransform.SetTopLeft(new Vector2(270f - (250f * size), 480f - (420f * size)), new Vector2(500f * size, 840f * size));
        }
    }
}
