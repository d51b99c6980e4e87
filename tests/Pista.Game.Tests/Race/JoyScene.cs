using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.UI;
using Pista.Game.Race;
using Pista.Testing;

namespace Pista.Game.Tests.Race;

/// <summary>A scene of nothing but the touch joystick on its image, with the engine's input service in place: what
/// the joystick reads once the pointer has let go.</summary>
internal sealed class JoyScene
{
    public JoyScene()
    {
        Engine = new GameEngine();
        Input = new InputService(new ScriptedInputBackend());
        Input.BindClock(Engine.Time);
        Engine.SetService(Input);
        Engine.Scenes.Register("j", s =>
        {
            var go = s.CreateObject("Joy");
            Image = go.AddComponent<Image>();
            Joy = go.AddComponent<Virtualjoy>();
        });
        Engine.Scenes.LoadNow("j");
        Engine.RunFrames(1);
    }

    public GameEngine Engine { get; }

    public InputService Input { get; }

    public Image Image { get; private set; } = null!;

    public Virtualjoy Joy { get; private set; } = null!;
}
