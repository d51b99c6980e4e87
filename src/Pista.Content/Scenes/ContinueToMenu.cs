using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Game.Common;

namespace Pista.Content.Scenes;

/// <summary>Leaves the start screen for the menu after a moment, or at once on Enter, a click or the gamepad's A.</summary>
public sealed class ContinueToMenu : Component
{
    public float Seconds { get; set; } = 1.5f;

    private float _elapsed;
    private bool _done;

    protected override void Update()
    {
        if (_done)
            return;
        _elapsed += Time.UnscaledDeltaTime;
        var input = Engine.GetService<InputService>();
        if (_elapsed >= Seconds || input is { SubmitPressed: true } || input?.GetPointerDown() == true)
        {
            _done = true;
            Engine.Scenes.Load(SceneNames.Menucarrera);
        }
    }
}
