using System.Numerics;

namespace Twinlink.Engine;

/// <summary>
/// A vertical list area: its own rectangle is the viewport, which clips everything under it, and
/// <see cref="Content"/> (a child element, taller than the viewport) moves up and down under a
/// pointer drag or the mouse wheel. A drag of more than <see cref="DragThreshold"/> pixels takes the
/// press away from the button it began on, so scrolling never clicks. While disabled it neither
/// scrolls nor reacts, but still clips.
/// </summary>
public sealed class ScrollView : Behaviour
{
    private RectTransform? content;
    private float offset;

    /// <summary>Pixels the pointer must travel before a press becomes a scroll.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Pixels per wheel notch.</summary>
    public float WheelStep { get; set; } = 48f;

    /// <summary>
    /// The moving element. Setting it anchors it to the viewport's top edge across the full width;
    /// its height is its <see cref="RectTransform.SizeDelta"/>.Y.
    /// </summary>
    public RectTransform? Content
    {
        get => content;
        set
        {
            content = value;
            if (value is null)
                return;
            value.AnchorMin = new Vector2(0f, 0f);
            value.AnchorMax = new Vector2(1f, 0f);
            value.Pivot = new Vector2(0.5f, 0f);
            value.SizeDelta = value.SizeDelta with { X = 0 };
            Apply();
        }
    }

    internal override void OnAdded()
    {
        if (GameObject.GetComponent<RectTransform>() is null)
            GameObject.AddComponent<RectTransform>();
    }

    /// <summary>How far the content can move: its height less the viewport's (0 when it fits).</summary>
    public float ScrollRange
    {
        get
        {
            if (content is null)
                return 0f;
            var view = GameObject.GetComponent<RectTransform>()!.Size.Y;
            return MathF.Max(0f, content.Size.Y - view);
        }
    }

    /// <summary>Pixels the content is scrolled up by, 0 at the top.</summary>
    public float Offset
    {
        get => offset;
        set
        {
            offset = Math.Clamp(value, 0f, ScrollRange);
            Apply();
        }
    }

    /// <summary>1 at the top of the content, 0 at its bottom (1 when everything fits).</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            var range = ScrollRange;
            return range <= 0f ? 1f : 1f - (offset / range);
        }
        set => Offset = (1f - Math.Clamp(value, 0f, 1f)) * ScrollRange;
    }

    internal void ScrollBy(float pixels) => Offset = offset + pixels;

    private void Apply()
    {
        if (content is not null)
            content.AnchoredPosition = content.AnchoredPosition with { Y = -offset };
    }
}
