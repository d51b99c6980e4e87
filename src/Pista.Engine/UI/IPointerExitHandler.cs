namespace Pista.Engine.UI;

/// <summary>Implemented by a component that wants to know when the pointer is moved off the object (or one of its children).</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
