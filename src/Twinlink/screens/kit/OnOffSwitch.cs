using Twinlink.Engine;

namespace Twinlink.Screens.Kit;

/// <summary>
/// A button that shows a setting as "On" or "Off" and flips it when pressed. It reads the setting
/// every frame, so a change made elsewhere (F11 for fullscreen) shows at once.
/// </summary>
public sealed class OnOffSwitch : Behaviour
{
    public const string OnText = "On";
    public const string OffText = "Off";

    /// <summary>The face when the setting is off: the button's colours, greyed.</summary>
    public static readonly Color OffTint = new(150, 150, 150);

    public Func<bool>? read;
    public Action<bool>? write;
    public Label? caption;
    public Image? face;

    private Color? onColor;

    public bool IsOn => read?.Invoke() == true;

    public void Flip()
    {
        write?.Invoke(!IsOn);
        Show();
    }

    public override void Start() => Show();

    public override void LateUpdate() => Show();

    private void Show()
    {
        bool on = IsOn;
        if (caption is not null)
            caption.Text = on ? OnText : OffText;
        if (face is null)
            return;
        onColor ??= face.Color;
        face.Color = on ? onColor.Value : OffTint;
    }
}
