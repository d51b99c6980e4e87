using Pista.Engine.Core;

namespace Pista.Game.Race;

/// <summary>
/// A saved replay on its way from the menu's best times to its level's scene, and the way back: the level scene takes
/// the tape and builds itself as a replay with no race; leaving it, the menu opens on the best times again.
/// </summary>
/// <remarks>Held by the engine for the run, so it outlives the scene change between the two.</remarks>
public sealed class ReplayWatch
{
    private ReplayTape? _tape;

    /// <summary>The level of the watched replay just left, 0 when none: the menu opens on the best times.</summary>
    public int BackToRecords { get; private set; }

    /// <summary>The engine's one, made on first use.</summary>
    public static ReplayWatch Of(GameEngine engine)
    {
        var watch = engine.GetService<ReplayWatch>();
        if (watch is null)
        {
            watch = new ReplayWatch();
            engine.SetService(watch);
        }
        return watch;
    }

    /// <summary>Asks for <paramref name="tape"/> to be watched when its level's scene is built next.</summary>
    public void Request(ReplayTape tape) => _tape = tape;

    /// <summary>The tape asked for <paramref name="level"/>, handed over once; null when none was.</summary>
    public ReplayTape? Take(int level)
    {
        if (_tape is not { } tape || tape.Level != level)
            return null;
        _tape = null;
        return tape;
    }

    /// <summary>The replay of <paramref name="level"/> was left: the menu is to open on the best times.</summary>
    public void Finish(int level) => BackToRecords = level;

    /// <summary>The level whose replay was just left, or 0: asked once.</summary>
    public int TakeBackToRecords()
    {
        int back = BackToRecords;
        BackToRecords = 0;
        return back;
    }
}
