namespace Twinlink.Engine;

/// <summary>A component that heard <see cref="IPointerEnterHandler.OnPointerEnter"/> and now hears the pointer leave.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
