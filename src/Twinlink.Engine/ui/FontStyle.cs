namespace Twinlink.Engine;

/// <summary>The style of a label's text. The backends draw no slanted text, so italic is drawn upright.</summary>
public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}
