using Pista.Engine.Core;
using Pista.Game.Vehicles;

namespace Pista.Game.Tests.Vehicles;

/// <summary>Calls the car's drive step every fixed step with its two axes, the way the player's car steps.</summary>
public sealed class RigDriver : Component
{
    public float Steer;
    public float Throttle;
    public float Handbrake;

    protected override void FixedUpdate()
    {
        switch (GetComponent<DriveModel>())
        {
            case CarControllerAI ai:
                ai.Move(Steer, Throttle, Throttle, Handbrake);
                break;
            case TestCar test:
                test.Step(Steer, Throttle, Throttle, Handbrake);
                break;
        }
    }
}
