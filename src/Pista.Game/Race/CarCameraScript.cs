using System.Numerics;
using Pista.Engine.Core;

namespace Pista.Game.Race;

/// <summary>
/// A chase camera that keeps its own heading and pitch: it stands <see cref="distance"/> behind the car along its
/// own horizontal forward direction, easing its height towards the car's height plus <see cref="height"/>.
/// </summary>
/// <remarks><see cref="rotationVector"/> and <see cref="rotationDampening"/> are kept for the scene, but the camera
/// does not turn: the car is always seen from the same compass direction.</remarks>
public sealed class CarCameraScript : Component
{
    public Transform? car;
    public float distance = 8f;
    public float height = 2.5f;
    public float rotationDampening = 3f;
    public float heightDampening = 2f;
    public Vector3 rotationVector;

    protected override void LateUpdate()
    {
        if (car is null)
            return;
        float wantedHeight = car.Position.Y + height;
        var fwd = Transform.Forward;
        float yaw = MathF.Atan2(fwd.X, fwd.Z);
        float currentHeight = Transform.Position.Y;
        float f = MathX.Clamp01(heightDampening * Time.DeltaTime);
        float newHeight = currentHeight + (wantedHeight - currentHeight) * f;
        var back = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var p = car.Position - back * distance;
        Transform.Position = new Vector3(p.X, newHeight, p.Z);
    }
}
