using System.Collections;
using Microsoft.Extensions.Logging;

namespace Pista.Engine.Core;

/// <summary>Scene builders registered by name; loads replace the active scene at the start of the next frame.</summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Func<Scene, IEnumerator?>> _builders = new(StringComparer.Ordinal);
    private readonly GameEngine _engine;
    private string? _pending;
    private SceneLoadOperation? _background;

    internal SceneManager(GameEngine engine) => _engine = engine;

    public IEnumerable<string> Names => _builders.Keys;
    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Registers a builder that makes the whole scene at once.</summary>
    public void Register(string name, Action<Scene> build) =>
        _builders[name] = s =>
        {
            build(s);
            return null;
        };

    /// <summary>Registers a builder that can spread its work over frames: each yield ends one frame's share.</summary>
    public void Register(string name, Func<Scene, IEnumerator> build) => _builders[name] = build;

    /// <summary>Asks for <paramref name="name"/> to replace the active scene at the start of the next frame.</summary>
    /// <returns>false, with an error logged, when no such scene is registered; the current scene stays.</returns>
    public bool Load(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            _engine.Logger.LogError("Cannot load unknown scene '{Scene}'; staying in '{Current}'", name, _engine.ActiveScene.Name);
            return false;
        }
        _pending = name;
        return true;
    }

    /// <summary>Starts building <paramref name="name"/> in the background, one builder step per frame.</summary>
    public SceneLoadOperation? LoadAsync(string name)
    {
        if (!_builders.TryGetValue(name, out var build))
        {
            _engine.Logger.LogError("Cannot load unknown scene '{Scene}'; staying in '{Current}'", name, _engine.ActiveScene.Name);
            return null;
        }
        var scene = new Scene(_engine, name);
        _background = new SceneLoadOperation(name, scene, null);
        var previous = GameEngine.Current;
        try
        {
            GameEngine.Current = _engine;
            _background.Steps = build(scene);
        }
        catch (Exception e)
        {
            _engine.Logger.LogError(e, "Building scene '{Scene}' failed", name);
            _background = null;
            return null;
        }
        finally
        {
            GameEngine.Current = previous;
        }
        return _background;
    }

    /// <summary>Builds a registered scene synchronously and makes it active now (used at start-up and by tests).</summary>
    public bool LoadNow(string name)
    {
        if (!Load(name))
            return false;
        ApplyPending();
        return true;
    }

    internal void ApplyPending()
    {
        if (_background is { } op)
        {
            op.FramesBuilding++;
            bool more;
            try
            {
                more = op.Steps is not null && op.Steps.MoveNext();
            }
            catch (Exception e)
            {
                _engine.Logger.LogError(e, "Building scene '{Scene}' failed; staying in '{Current}'", op.Name, _engine.ActiveScene.Name);
                _background = null;
                return;
            }
            if (!more)
            {
                _background = null;
                op.IsDone = true;
                _engine.SwapScene(op.Scene);
            }
        }
        if (_pending is null)
            return;
        string name = _pending;
        _pending = null;
        var scene = new Scene(_engine, name);
        try
        {
            var steps = _builders[name](scene);
            while (steps is not null && steps.MoveNext())
            {
            }
        }
        catch (Exception e)
        {
            _engine.Logger.LogError(e, "Building scene '{Scene}' failed; staying in '{Current}'", name, _engine.ActiveScene.Name);
            return;
        }
        _engine.SwapScene(scene);
    }
}
