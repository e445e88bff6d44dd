using System.Numerics;
using System.Text;

namespace Twinlink.Engine;

/// <summary>
/// A text label: lines separated by '\n' (and, with <see cref="WordWrap"/>, broken to fit the
/// width), aligned in its rectangle, drawn with a font at a size (virtual pixels) and a style.
/// Labels do not take the pointer unless <see cref="Graphic.RaycastTarget"/> is set.
/// </summary>
public sealed class Label : Graphic
{
    private string text = string.Empty;
    private string[] lines = [string.Empty];
    private float[] widths = [0f];
    private bool linesStale = true;
    private float wrappedAt = -1f;
    private float wrappedSize = -1f;
    private Font? layoutFont;
    private bool layoutBold;
    private Font? measuredFont;
    private float measuredSize = -1f;
    private bool measuredBold;

    public Label() => RaycastTarget = false;

    public string Text
    {
        get => text;
        set
        {
            value ??= string.Empty;
            if (value == text)
                return;
            text = value;
            linesStale = true;
        }
    }

    public Font? Font { get; set; }

    public float FontSize { get; set; } = 24f;

    public FontStyle FontStyle { get; set; } = FontStyle.Normal;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Line pitch as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;

    /// <summary>Extra space between glyphs in pixels.</summary>
    public float Spacing { get; set; } = 1f;

    /// <summary>
    /// Breaks lines that are wider than the label: at spaces, and between CJK characters. A single
    /// word wider than the label stays whole.
    /// </summary>
    public bool WordWrap { get; set; }

    public bool IsBold => FontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;

    /// <summary>The lines as drawn (after wrapping).</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            var renderer = GameHost.Current?.Backend.Renderer;
            if (renderer is not null)
                Layout(renderer);
            return lines;
        }
    }

    /// <summary>The size of the text as drawn at scale 1 (widest line, all lines).</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var renderer = GameHost.Current?.Backend.Renderer;
            if (renderer is null)
                return Vector2.Zero;
            Layout(renderer);
            Measure(renderer, FontSize);
            var max = 0f;
            foreach (var w in widths)
                max = MathF.Max(max, w);
            return new Vector2(max, FontSize + ((lines.Length - 1) * FontSize * LineSpacing));
        }
    }

    public override void OnCloned(Component source)
    {
        base.OnCloned(source);
        lines = (string[])lines.Clone();
        widths = new float[lines.Length];
        measuredSize = -1f;
    }

    private protected override void OnDraw(IRenderer renderer, RectF rect, Vector2 scale)
    {
        if (text.Length == 0 || Color.A == 0)
            return;
        var size = FontSize * MathF.Abs(scale.Y);
        if (size < 0.5f)
            return;
        var font = Font ?? Font.Default;
        var face = FaceOf(font);
        var fakeBold = IsBold && font.Bold is null;
        Layout(renderer);
        Measure(renderer, size);

        var pitch = size * LineSpacing;
        var total = size + ((lines.Length - 1) * pitch);
        var column = (int)Alignment % 3;
        var row = (int)Alignment / 3;
        var y = row switch
        {
            0 => rect.Y,
            1 => rect.Y + ((rect.Height - total) / 2f),
            _ => rect.Bottom - total,
        };
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length > 0)
            {
                var x = column switch
                {
                    0 => rect.X,
                    1 => rect.X + ((rect.Width - widths[i]) / 2f),
                    _ => rect.Right - widths[i],
                };
                var at = new Vector2(MathF.Round(x), MathF.Round(y));
                renderer.DrawText(face.Id, line, at, size, Spacing, Color);
                if (fakeBold)
                    renderer.DrawText(face.Id, line, at + new Vector2(1, 0), size, Spacing, Color);
            }
            y += pitch;
        }
    }

    private Font FaceOf(Font font) => IsBold && font.Bold is not null ? font.Bold : font;

    /// <summary>Splits the text into lines; wrapping is done at the unscaled size and width, so a growing dialog does not re-wrap.</summary>
    private void Layout(IRenderer renderer)
    {
        var wrapWidth = WordWrap ? RectTransform.Size.X : -1f;
        var font = Font ?? Font.Default;
        var upToDate = !linesStale && wrapWidth == wrappedAt
            && (!WordWrap || (FontSize == wrappedSize && ReferenceEquals(font, layoutFont) && layoutBold == IsBold));
        if (upToDate)
            return;
        var paragraphs = text.Split('\n');
        if (!WordWrap)
        {
            lines = paragraphs;
        }
        else
        {
            var face = FaceOf(font);
            var wrapped = new List<string>();
            foreach (var paragraph in paragraphs)
                Wrap(renderer, face, paragraph, wrapWidth, wrapped);
            lines = [.. wrapped];
        }
        widths = new float[lines.Length];
        linesStale = false;
        wrappedAt = wrapWidth;
        wrappedSize = FontSize;
        layoutFont = font;
        layoutBold = IsBold;
        measuredSize = -1f;
    }

    private void Wrap(IRenderer renderer, Font face, string paragraph, float width, List<string> into)
    {
        var line = new StringBuilder();
        var start = 0;
        while (start < paragraph.Length)
        {
            var end = NextBreak(paragraph, start);
            var unit = paragraph[start..end];
            var candidate = line.ToString() + unit;
            if (line.Length > 0 && renderer.MeasureText(face.Id, candidate.TrimEnd(), FontSize, Spacing).X > width)
            {
                into.Add(line.ToString().TrimEnd());
                line.Clear();
                line.Append(unit.TrimStart());
            }
            else
            {
                line.Append(unit);
            }
            start = end;
        }
        into.Add(line.ToString().TrimEnd());
    }

    /// <summary>The end of the unit that starts at <paramref name="start"/>: a word with its trailing spaces, or one CJK character.</summary>
    private static int NextBreak(string s, int start)
    {
        var i = start;
        if (IsCjk(s[i]))
        {
            i++;
        }
        else
        {
            while (i < s.Length && s[i] != ' ' && !IsCjk(s[i]))
                i++;
        }
        while (i < s.Length && s[i] == ' ')
            i++;
        return i == start ? start + 1 : i;
    }

    private static bool IsCjk(char c) => c >= '\u2E80' && !char.IsSurrogate(c);

    private void Measure(IRenderer renderer, float size)
    {
        var font = Font ?? Font.Default;
        if (size == measuredSize && ReferenceEquals(font, measuredFont) && measuredBold == IsBold)
            return;
        var face = FaceOf(font);
        for (var i = 0; i < lines.Length; i++)
            widths[i] = lines[i].Length == 0 ? 0 : renderer.MeasureText(face.Id, lines[i], size, Spacing).X;
        measuredSize = size;
        measuredFont = font;
        measuredBold = IsBold;
    }
}
