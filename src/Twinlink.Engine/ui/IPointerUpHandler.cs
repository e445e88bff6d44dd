namespace Twinlink.Engine;

/// <summary>Hears the press end: the element that heard the down hears the up, wherever the pointer is then.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
