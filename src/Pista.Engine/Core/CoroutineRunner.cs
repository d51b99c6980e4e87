/*
 * Keeps the unfinished coroutines in one list and steps those whose wait is over when GameEngine
 * calls Resume, once per fixed step and once per frame. Stopping only sets a flag, so hooks may
 * stop coroutines while the list is being walked; Resume and Clear drop the finished entries
 * afterwards.
 */
using System.Collections;
using Microsoft.Extensions.Logging;

namespace Pista.Engine.Core;

/// <summary>Schedules the coroutines of one engine.</summary>
public sealed class CoroutineRunner
{
    private readonly List<Coroutine> _running = new();
    private readonly GameEngine _engine;

    internal CoroutineRunner(GameEngine engine) => _engine = engine;

    public int Count => _running.Count;

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (!owner.IsActiveAndEnabled)
        {
            _engine.Logger.LogWarning("Coroutine not started: {Component} on '{Object}' is inactive", owner.GetType().Name, owner.GameObject.Name);
            co.Stop();
            return co;
        }
        // Like any iterator method call, the body runs up to its first yield straight away.
        co.Step(_engine.Time.TimeAsDouble, _engine.ReportHookError);
        // A routine that ends in its first leg is never listed.
        if (!co.IsDone)
            _running.Add(co);
        return co;
    }

    internal void StopAll(Component owner)
    {
        foreach (var c in _running)
        {
            if (c.Owner == owner)
                c.Stop();
        }
    }

    internal void StopAll(GameObject go)
    {
        foreach (var c in _running)
        {
            if (c.Owner.GameObject == go)
                c.Stop();
        }
    }

    internal void Resume(Coroutine.WaitKind phase)
    {
        double now = _engine.Time.TimeAsDouble;
        // Coroutines started while resuming run their first leg at once and wait for the next round.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _running[i];
            if (c.IsDone)
                continue;
            // Disabling only the component does not end its coroutines; an inactive object or a
            // destroyed owner does.
            if (c.Owner.IsDestroyed || !c.Owner.GameObject.ActiveInHierarchy)
            {
                c.Stop();
                continue;
            }
            // Timed waits are checked in the frame phase only. The tolerance absorbs rounding in
            // the clock: a WakeTime of 2.5 is due at 2.4999999995.
            bool due = c.Wait switch
            {
                Coroutine.WaitKind.Frame => phase == Coroutine.WaitKind.Frame,
                Coroutine.WaitKind.Seconds => phase == Coroutine.WaitKind.Frame && now >= c.WakeTime - 1e-9,
                _ => phase == Coroutine.WaitKind.FixedStep,
            };
            if (due)
                c.Step(now, _engine.ReportHookError);
        }
        _running.RemoveAll(static c => c.IsDone);
    }

    internal void Clear(Scene scene)
    {
        foreach (var c in _running)
        {
            // Objects moved to the persistent scene no longer match here, so their coroutines
            // survive the scene swap.
            if (c.Owner.Scene == scene)
                c.Stop();
        }
        _running.RemoveAll(static c => c.IsDone);
    }
}
