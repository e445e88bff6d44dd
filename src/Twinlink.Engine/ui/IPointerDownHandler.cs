namespace Twinlink.Engine;

/// <summary>A component on the pressed element (or one of its parents) that hears the press begin.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
