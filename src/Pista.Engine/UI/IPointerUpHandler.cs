namespace Pista.Engine.UI;

/// <summary>Implemented by a component that wants to know when the pointer is released after a press that began on the object (or one of its children).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
