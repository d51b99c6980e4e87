namespace Pista.Engine.UI;

/// <summary>Implemented by a component that wants to know when the pointer is pressed over the object (or one of its children).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
