namespace Twinlink.Engine;

/// <summary>A component on an element (or one of its parents) that hears the pointer come over it.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
