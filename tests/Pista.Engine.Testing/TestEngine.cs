using Microsoft.Extensions.Logging;
using Pista.Engine.Core;
using Pista.Engine.Platform;

namespace Pista.Testing;

/// <summary>One place that builds a bare engine for a test and advances it by frames or seconds.</summary>
public static class TestEngine
{
    public static GameEngine Create(ILoggerFactory? log = null, int seed = 1) => new(log, seed);

    /// <summary>Builds a scene from <paramref name="build"/> and makes it active at once.</summary>
    /// <exception cref="InvalidOperationException">The scene did not load (its build threw; the log says why).</exception>
    public static Scene LoadScene(this GameEngine engine, Action<Scene> build, string name = "test")
    {
        engine.Scenes.Register(name, build);
        if (!engine.Scenes.LoadNow(name))
            throw new InvalidOperationException($"scene '{name}' did not load");
        return engine.ActiveScene;
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="frameDelta"/> seconds, as the headless host does.</summary>
    public static void RunFrames(this GameEngine engine, int frames, float frameDelta = HeadlessHost.FrameDelta)
    {
        for (int i = 0; i < frames; i++)
            engine.RunFrame(frameDelta);
    }

    public static void RunSeconds(this GameEngine engine, float seconds, float frameDelta = HeadlessHost.FrameDelta) =>
        engine.RunFrames((int)MathF.Round(seconds / frameDelta), frameDelta);
}
