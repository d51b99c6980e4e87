namespace Pista.Engine.UI;

/// <summary>Implemented by a component that wants to know when the pointer is moved onto the object (or one of its children).</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
