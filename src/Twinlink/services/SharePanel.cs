using System.Numerics;
using Twinlink.Audio;
using Twinlink.Engine;
using Twinlink.Game;
using Twinlink.Screens.Kit;

namespace Twinlink.Services;

/// <summary>
/// The desktop's share sheet: a panel over the open screen with the text and the link to share,
/// buttons that copy either to the clipboard or open the link in the browser, and a close button.
/// It belongs to the screen it was opened on.
/// </summary>
public sealed class SharePanel : Component
{
    public const string ObjectName = "SharePanel";
    public const string CopiedText = "Copied to the clipboard";

    /// <summary>Over the screen's own canvases, under the ads.</summary>
    public const int CanvasOrder = 900;

    private static readonly Color TextBox = new(255, 252, 245);
    private static readonly Color LinkColor = new(40, 90, 170);

    private Label? status;

    public ShareContent Content { get; private set; } = ShareContent.ForUrl("");

    /// <summary>Opens the panel for <paramref name="content"/>, in place of one already open.</summary>
    public static SharePanel Open(ShareContent content)
    {
        foreach (var open in FindObjectsOfType<SharePanel>())
            Destroy(open.GameObject);
        var canvas = ScreenKit.Canvas(ObjectName);
        canvas.SortingOrder = CanvasOrder;
        var panel = canvas.GameObject.AddComponent<SharePanel>();
        panel.Content = content;
        panel.Build(canvas.Transform);
        return panel;
    }

    public void CopyText() => Copy(Content.Text);

    public void CopyLink()
    {
        if (Content.Link is { } link)
            Copy(link);
    }

    public void OpenLink()
    {
        GameSounds.Play(SoundClips.Click);
        if (Content.Link is { } link)
            Application.OpenURL(link);
    }

    public void Close()
    {
        GameSounds.Play(SoundClips.Click);
        Destroy(GameObject);
    }

    private void Copy(string text)
    {
        GameSounds.Play(SoundClips.Click);
        Application.SetClipboardText(text);
        if (status is not null)
            status.Text = CopiedText;
    }

    private void Build(Transform canvas)
    {
        var font = UiAssets.LoadFont(40);
        var message = Content.Link is { } link ? Content.Text.Replace(link, "", StringComparison.Ordinal).Trim() : Content.Text;
        var subject = Content.Subject is { Length: > 0 } s ? s : null;
        // Stacked from the top of the card: title, subject, the box with the text and link, status, buttons.
        var boxHeight = (message.Length > 0 ? 100f : 0f) + (Content.Link is null ? 0f : 60f) + 16f;
        var height = 84f + (subject is null ? 0f : 46f) + boxHeight + 40f + 184f;
        var top = 480f - (height / 2f);

        var root = ScreenKit.Dimmer(canvas, "Dimmer", Palette.Dim).Transform;
        ScreenKit.Panel(root, "Card", Place.TopLeft(new Vector2(20, top), new Vector2(500, height)), Palette.Paper);
        ScreenKit.Label(root, "Title", Content.Title, font, TextSize.Large, Palette.Ink,
            Place.TopLeft(new Vector2(40, top + 24), new Vector2(460, 56)));
        var y = top + 84f;
        if (subject is not null)
        {
            var heading = ScreenKit.Label(root, "Subject", subject, font, 28f, Palette.Ink,
                Place.TopLeft(new Vector2(50, y), new Vector2(440, 40)), TextAnchor.MiddleLeft);
            heading.FontStyle = FontStyle.Bold;
            y += 46f;
        }

        var box = ScreenKit.Element(root, "TextBox", Place.TopLeft(new Vector2(44, y), new Vector2(452, boxHeight)));
        box.AddComponent<Image>().Color = TextBox;
        var inBox = 8f;
        if (message.Length > 0)
        {
            var text = ScreenKit.Label(box.Transform, "Text", message, font, 24f, Palette.Ink,
                Place.TopLeft(new Vector2(12, inBox), new Vector2(428, 92)), TextAnchor.UpperLeft);
            text.WordWrap = true;
            inBox += 100f;
        }
        if (Content.Link is { } shown)
        {
            // A store address is wider than the panel: it breaks before its query.
            ScreenKit.Label(box.Transform, "Link", shown.Replace("?", "\n?", StringComparison.Ordinal), font, 18f,
                LinkColor, Place.TopLeft(new Vector2(12, inBox), new Vector2(428, 52)), TextAnchor.UpperLeft);
        }
        y += boxHeight;

        status = ScreenKit.Label(root, "Status", "", font, 24f, Palette.Ink, Place.TopLeft(new Vector2(40, y + 4), new Vector2(460, 32)));
        y += 40f;
        Action? copyLink = Content.Link is null ? null : CopyLink;
        Action? openLink = Content.Link is null ? null : OpenLink;
        ButtonAt(root, "CopyText", "Copy text", new Vector2(44, y), font, CopyText);
        ButtonAt(root, "CopyLink", "Copy link", new Vector2(280, y), font, copyLink);
        ButtonAt(root, "OpenLink", "Open link", new Vector2(44, y + 86), font, openLink);
        ButtonAt(root, "Close", "Close", new Vector2(280, y + 86), font, Close);
    }

    private static void ButtonAt(Transform parent, string name, string caption, Vector2 at, Font font, Action? onClick)
    {
        if (onClick is null)
            return;
        ScreenKit.Button(parent, name, Place.TopLeft(at, new Vector2(216, 72)), caption, font, TextSize.Small,
            Palette.GameButton, onClick, pressedScale: 0.95f);
    }
}
