/*
 * Keeps typed callbacks in the order added and hands each the same value; an exception from one is
 * caught and logged, so the rest still run.
 */
namespace Pista.Engine.UI;

/// <summary>Operations bound to a widget that pass a value (a toggle's new state).</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new(2);

    public int Count => _listeners.Count;
    public void AddListener(Action<T> a) => _listeners.Add(a);
    public void RemoveListener(Action<T> a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        // Count is read on each pass, so a listener added during the call also runs.
        for (int i = 0; i < _listeners.Count; i++)
        {
            try
            {
                _listeners[i](value);
            }
            catch (Exception e)
            {
                Core.GameEngine.Current?.Logger.LogListenerError(e);
            }
        }
    }
}
