using System.Numerics;
using Pista.Engine.Core;
using Pista.Game.Vehicles;

namespace Pista.Game.Ai;

/// <summary>
/// Drives a computer car round its chain of <see cref="DirectWaypoint"/> nodes every frame: full throttle, steering
/// towards the active node, and after a three-second grace period a turn on the spot to face the node whenever the
/// car is almost stopped.
/// </summary>
public sealed class Waypointcontrol : Component
{
    public float dontComeCloserRange = 2f;
    public DirectWaypoint? activeWaypoint;
    public bool empezar;

    private CarControllerAI? carController;
    private bool sw;
    private float tiempo;

    protected override void Awake() => carController = GetComponent<CarControllerAI>();

    protected override void Start()
    {
        tiempo = 0f;
        empezar = false;
        sw = false;
    }

    /// <summary>Starts (or stops) the follower and lets the car obey its inputs.</summary>
    public void Setinicio(bool ini)
    {
        empezar = ini;
        carController?.iniciando();
    }

    /// <summary>Sets the follower's flag and makes the car ignore its inputs from now on.</summary>
    public void Setparar(bool ini)
    {
        empezar = ini;
        carController?.parado();
    }

    protected override void Update()
    {
        if (!empezar || carController is null || activeWaypoint is null)
            return;
        if (!sw)
        {
            tiempo += Time.DeltaTime;
            if (tiempo > 3f)
                sw = true;
        }
        var position = Transform.Position;
        activeWaypoint = activeWaypoint.CalculateTargetPosition(position, dontComeCloserRange);
        var local = Transform.InverseTransformPoint(activeWaypoint.Transform.Position);
        float angle = MathF.Atan2(local.X, local.Z) * 57.29578f;
        float s = carController.CurrentSpeed < 0f ? -1f : 1f;
        float steer = MathX.Clamp(angle * 0.04f, -1f, 1f) * s;
        carController.Move(steer, 1f, 1f, 0f);
        if (sw && carController.CurrentSpeed < 0.2f)
        {
            var look = MathX.LookRotation(activeWaypoint.Transform.Position - position, Vector3.UnitY);
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, look, MathX.Clamp01(100f * Time.Time));
        }
    }
}
