using Pista.Engine.Core;

namespace Pista.Engine.Tests.Helpers;

/// <summary>One place that builds an engine for a test and advances it by frames or seconds.</summary>
public static class TestEngine
{
    public static GameEngine Create(CapturingLoggerFactory? log = null, int seed = 1) => new(log, seed);

    /// <summary>Builds a scene from <paramref name="build"/> and makes it active at once.</summary>
    public static Scene LoadScene(this GameEngine engine, Action<Scene> build, string name = "test")
    {
        engine.Scenes.Register(name, build);
        engine.Scenes.LoadNow(name);
        return engine.ActiveScene;
    }

    public static void RunFrames(this GameEngine engine, int frames, float frameDelta = 1f / 60f)
    {
        for (int i = 0; i < frames; i++)
            engine.RunFrame(frameDelta);
    }

    public static void RunSeconds(this GameEngine engine, float seconds, float frameDelta = 1f / 60f) =>
        engine.RunFrames((int)MathF.Round(seconds / frameDelta), frameDelta);
}
