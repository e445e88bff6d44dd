using System.Numerics;

namespace Twinlink.Platform;

/// <summary>What the interface knows about a pointer event.</summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is now (virtual pixels).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The element that took the press (the topmost raycast target under it).</summary>
    public GameObject? PointerPress { get; internal set; }
}

/// <summary>A component on the pressed element (or one of its parents) that hears the press begin.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>Hears the press end: the element that heard the down hears the up, wherever the pointer is then.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Hears a click: a press released over the element it began on, without a scroll drag in between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
