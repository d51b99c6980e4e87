using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.Rendering;
using Pista.Engine.Tests.Helpers;
using Pista.Engine.UI;
using Pista.Testing;

namespace Pista.Engine.Tests.UI;

/// <summary>An engine with a 1280×720 screen, a canvas and scripted input, and helpers to click and press keys.</summary>
public sealed class UiFixture
{
    public UiFixture(int width = 1280, int height = 720)
    {
        Engine = TestEngine.Create(Log);
        Engine.SetService(new Screen { Width = width, Height = height });
        Keys = new ScriptedInputBackend { ScreenSize = new Vector2(width, height) };
        Input = new InputService(Keys);
        Input.BindClock(Engine.Time);
        Engine.SetService(Input);
        Scene = Engine.LoadScene(_ => { });
        Canvas = UiFactory.CreateCanvas(Scene);
        Engine.RunFrames(1);
    }

    /// <summary>What the engine logged: a component that threw in a frame is logged, not thrown to the test.</summary>
    public LogCapture Log { get; } = new();

    public GameEngine Engine { get; }
    public ScriptedInputBackend Keys { get; }
    public InputService Input { get; }
    public Scene Scene { get; }
    public Canvas Canvas { get; }

    /// <summary>Runs one frame with the pointer at a screen point (from the bottom-left) and the button as given.</summary>
    public void Pointer(Vector2 at, bool down)
    {
        Keys.SetPointer(at, down);
        Engine.RunFrames(1);
    }

    public void Click(Vector2 at)
    {
        Pointer(at, true);
        Pointer(at, false);
    }

    public void Tap(Key key)
    {
        Keys.Press(key);
        Engine.RunFrames(1);
        Keys.Release(key);
        Engine.RunFrames(1);
    }
}
