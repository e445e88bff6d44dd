namespace Twinlink.Engine;

/// <summary>Hears a click: a press released over the element it began on, without a scroll drag in between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
