using Pista.Engine.Core;
using Pista.Engine.Input;

namespace Pista.Content.Scenes;

/// <summary>Ends the run when the back key (Escape) is pressed; for developer views that have no menu to go back to.</summary>
public sealed class QuitOnBack : Component
{
    private InputService? _input;

    protected override void Start() => _input = Engine.GetService<InputService>();

    protected override void Update()
    {
        if (_input is { BackPressed: true })
            Engine.Quit();
    }
}
