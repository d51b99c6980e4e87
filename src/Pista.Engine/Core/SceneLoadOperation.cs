using System.Collections;

namespace Pista.Engine.Core;

/// <summary>A scene being built over several frames; it replaces the active scene when its builder finishes.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string name, Scene scene, IEnumerator? steps)
    {
        Name = name;
        Scene = scene;
        Steps = steps;
    }

    public string Name { get; }
    public Scene Scene { get; }
    internal IEnumerator? Steps { get; set; }
    public bool IsDone { get; internal set; }

    /// <summary>Frames spent building so far.</summary>
    public int FramesBuilding { get; internal set; }
}
