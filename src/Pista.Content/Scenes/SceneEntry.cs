using System.Collections;
using Pista.Engine.Core;

namespace Pista.Content.Scenes;

/// <summary>One scene the game can load: its name, how it is built, what can be made for it ahead of time, and whether
/// it is one of the developer views.</summary>
public sealed class SceneEntry
{
    private readonly Action<Scene>? _build;
    private readonly Func<Scene, IEnumerator>? _steps;

    /// <summary>A scene built all at once.</summary>
    public SceneEntry(string name, Action<Scene> build)
    {
        Name = name;
        _build = build;
    }

    /// <summary>A scene whose build spreads over frames: each yield ends one frame's share.</summary>
    public SceneEntry(string name, Func<Scene, IEnumerator> build)
    {
        Name = name;
        _steps = build;
    }

    public string Name { get; }

    /// <summary>Starts making, on worker threads, the content the scene will need; it is given the level the command
    /// line asked for, if any. Null when the scene has nothing worth making early.</summary>
    public Action<int?>? Prepare { get; init; }

    public bool IsDeveloper { get; init; }

    internal void RegisterWith(SceneManager scenes)
    {
        if (_steps is not null)
            scenes.Register(Name, _steps);
        else
            scenes.Register(Name, _build!);
    }
}
