using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.Rendering;

namespace Pista.Content.Dev;

/// <summary>The AI sandbox's keys: 1, 2, 3 pick the car the camera follows, Tab shows or hides the overlay.</summary>
public sealed class AiSandboxKeys : Component
{
    public FollowCamera? Follow;
    public DebugDraw? Debug;
    public Transform[] Cars = [];
    private InputService? _input;

    protected override void Start() => _input = Engine.GetService<InputService>();

    protected override void Update()
    {
        if (_input is not { } input)
            return;
        if (input.GetKeyDown(Key.Tab) && Debug is not null)
            Debug.Visible = !Debug.Visible;
        for (int i = 0; i < Cars.Length; i++)
        {
            if (input.GetKeyDown(Key.One + i))
                Follow?.SetTarget(Cars[i]);
        }
    }
}
