/*
 * Drives an iterator and the iterators it yields as a stack, so a nested routine holds up its
 * caller until it ends. Step advances the top one until a yield asks for a wait, recorded in Wait
 * and WakeTime, and CoroutineRunner reads these to decide when to call Step again.
 */
using System.Collections;

namespace Pista.Engine.Core;

/// <summary>A running iterator method owned by a component; it ends with the component or its object.</summary>
public sealed class Coroutine
{
    private readonly Stack<IEnumerator> _stack = new();

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    public Component Owner { get; }
    public bool IsDone { get; private set; }
    internal WaitKind Wait { get; private set; }
    internal double WakeTime { get; private set; }

    public void Stop() => IsDone = true;

    internal enum WaitKind
    {
        Frame,
        Seconds,
        FixedStep,
    }

    /// <summary>Runs to the next yield; returns false when finished.</summary>
    internal void Step(double now, Action<Exception, Component> onError)
    {
        while (!IsDone)
        {
            var top = _stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                // A throw in a nested iterator ends the whole coroutine; the outer iterators are
                // not resumed and cannot catch it.
                onError(e, Owner);
                IsDone = true;
                return;
            }
            if (!more)
            {
                _stack.Pop();
                if (_stack.Count == 0)
                    IsDone = true;
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    Wait = WaitKind.Seconds;
                    // With now at 2.0 and 0.5 seconds yielded, WakeTime becomes 2.5.
                    WakeTime = now + w.Seconds;
                    return;
                case WaitForFixedStep:
                    Wait = WaitKind.FixedStep;
                    return;
                default:
                    // Null and other values wait one frame; so does a yielded Coroutine, whose
                    // completion is not awaited.
                    Wait = WaitKind.Frame;
                    return;
            }
        }
    }
}
