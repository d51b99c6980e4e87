namespace Pista.Engine.UI;

/// <summary>Implemented by a component that wants to know when the pointer is moved while pressed, after a press on the object (or one of its children).</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
