namespace Pista.Engine.UI;

/// <summary>Implemented by a component that wants to know when the pointer is pressed and released over the same object (or one of its children).</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
