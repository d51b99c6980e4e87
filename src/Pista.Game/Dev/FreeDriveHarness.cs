using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Game.Vehicles;

namespace Pista.Game.Dev;

/// <summary>
/// Drives a computer car from the keyboard or a gamepad, the way the player's car is driven: every physics step the
/// "Horizontal" axis steers and the "Vertical" axis is throttle above zero and brake (then reverse) below it. For
/// feeling and filming the handling outside a race.
/// </summary>
/// <remarks>The back key quits; the car's <see cref="SelfRighting"/> puts it back on the road (R, gamepad Y).</remarks>
public sealed class FreeDriveHarness : Component
{
    private CarControllerAI _car = null!;
    private InputService? _input;

    /// <summary>The steering axis as last read (for a read-out or a test).</summary>
    public float Steering { get; private set; }

    /// <summary>The throttle/brake axis as last read.</summary>
    public float Throttle { get; private set; }

    protected override void Start()
    {
        _car = GetComponent<CarControllerAI>()!;
        _input = Engine.GetService<InputService>();
        // The car holds itself still after its start-up; a driver at the wheel lets it go.
        _car.iniciando();
    }

    protected override void Update()
    {
        if (_input is null)
            return;
        if (_input.BackPressed)
            Engine.Quit();
    }

    protected override void FixedUpdate()
    {
        Steering = _input?.GetAxis(InputService.Horizontal) ?? 0f;
        Throttle = _input?.GetAxis(InputService.Vertical) ?? 0f;
        _car.Move(Steering, Throttle, Throttle, 0f);
    }
}
