namespace Pista.Engine.UI;

/// <summary>Operations bound to a widget (a button's click). Invoking runs each in the order added; one that throws
/// is logged by the caller's hook and does not stop the others.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new(2);

    public int Count => _listeners.Count;
    public void AddListener(Action a) => _listeners.Add(a);
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        for (int i = 0; i < _listeners.Count; i++)
        {
            try
            {
                _listeners[i]();
            }
            catch (Exception e)
            {
                Core.GameEngine.Current?.Logger.LogListenerError(e);
            }
        }
    }
}
