using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Physics;
using Pista.Game.Vehicles;

namespace Pista.Game.Ai;

/// <summary>
/// Moves a race's computer car along its chain of <see cref="DirectWaypoint"/> nodes every frame: steers at the
/// active node at full throttle, takes the next node once within <see cref="dontComeCloserRange"/> (one per decision
/// at most), and after a three-second grace period turns an almost stopped car to face its node. Another car in its
/// way (parked, across the road, slower on its line) is driven round: the follower steers for a point beside it
/// instead of the node, off the throttle for a sharp swerve at speed (see <see cref="CarsAhead"/>).
/// </summary>
/// <remarks>
/// <para>The race controller starts it with <see cref="Setinicio"/> and stops it with <see cref="Setparar"/>. The grace
/// clock counts frame time and is reset only when the scene starts. The car's pose is read from its physics body, not
/// the picture drawn between two steps, so the route is followed the same way whatever the frame rate.</para>
/// <para>It decides in the frame update while frames are no longer than a physics step: every step then follows at
/// least one decision, taken on the pose that step starts from. A longer frame brings one or more steps, and a decision
/// per frame would leave every other step of a 30 Hz screen steering on where the car was a step before, so the
/// car would take another line than on a fast screen. In such a frame the follower decides at the start of each
/// physics step instead (<see cref="FollowerStepSystem"/>), on the same pose a fast screen's frame would have seen.</para>
/// </remarks>
public sealed class Waypointcontrol : Component
{
    /// <summary>Seconds after the start during which a stopped car is not turned.</summary>
    public const float GracePeriod = 3f;

    /// <summary>Steering per degree to the node: full at 25°.</summary>
    public const float SteerPerDegree = 0.04f;

    /// <summary>Below this speed (mph), after the grace period, the car is turned to face its node.</summary>
    public const float UnstickSpeed = 0.2f;

    /// <summary>Sharper than this (degrees) at speed, a swerve round a car in the way is taken off the throttle.</summary>
    public const float LiftAngle = 12f;

    /// <summary>Below this speed (mph) the throttle stays open whatever the swerve.</summary>
    public const float LiftSpeed = 12f;

    public float dontComeCloserRange = 2f;
    public DirectWaypoint? activeWaypoint;
    private CarControllerAI? carController;
    public bool empezar;
    private bool sw;
    private float tiempo;

    private Rigidbody? _body;
    private bool _started;
    private readonly CarsAhead _cars = new();

    /// <summary>The grace period after the start is over.</summary>
    public bool GraceOver => sw;

    /// <summary>Frame time counted since the start, until the grace period ended.</summary>
    public float Tiempo => tiempo;

    public CarControllerAI? Car => carController;

    /// <summary>Starts (or, with false, holds) the follower; the car obeys its moves from now on.</summary>
    public void Setinicio(bool ini)
    {
        empezar = ini;
        // The race has picked its cars by now: these are the ones to keep clear of.
        if (ini)
            _cars.Find(Scene, GameObject);
        carController?.iniciando();
    }

    /// <summary>The race's other cars, kept clear of on the way to the node.</summary>
    public CarsAhead Cars => _cars;

    /// <summary>Stops the follower (with false); the car ignores moves from now on.</summary>
    public void Setparar(bool ini)
    {
        empezar = ini;
        carController?.parado();
    }

    protected override void Awake()
    {
        carController = GetComponent<CarControllerAI>();
        _body = GetComponent<Rigidbody>();
    }

    protected override void Start()
    {
        tiempo = 0f;
        empezar = false;
        sw = false;
        _started = true;
    }

    // Compared on the scaled clock, which is what feeds the physics steps: slowed time brings fewer steps per frame.
    private bool DecidesInSteps => Time.FrameDeltaTime > Time.FixedDeltaTime;

    protected override void OnEnable() => FollowerStepSystem.Of(Scene).Add(this);

    protected override void OnDisable() => Scene.GetSystem<FollowerStepSystem>()?.Remove(this);

    /// <summary>At the start of a physics step, before any component's step: the decision for it, in frames longer
    /// than a step.</summary>
    internal void StepDecision()
    {
        // The system knows the follower from its enabling, which may come a frame before its start.
        if (_started && empezar && DecidesInSteps)
            Decide();
    }

    protected override void Update()
    {
        if (!empezar)
            return;
        if (!sw)
        {
            tiempo += Time.DeltaTime;
            if (tiempo > GracePeriod)
                sw = true;
        }
        if (!DecidesInSteps)
            Decide();
    }

    private void Decide()
    {
        // No first node, or a car without its drive: nothing to steer to.
        if (activeWaypoint is null || carController is not { } car)
            return;

        var (position, rotation) = Pose();
        // A node without a successor is kept: the chain is expected to be closed.
        activeWaypoint = activeWaypoint.CalculateTargetPosition(position, dontComeCloserRange) ?? activeWaypoint;
        var node = activeWaypoint.Transform.Position;
        var local = SteeringMath.ToLocal(node, position, rotation);
        float angle = SteeringMath.AimAngle(local);
        float throttle = 1f;
        if (_cars.Count > 0)
        {
            var next = SteeringMath.ToLocal(activeWaypoint.next?.Transform.Position ?? node, position, rotation);
            var velocity = _body?.Velocity ?? Vector3.Zero;
            if (_cars.InTheWay(position, rotation, velocity, local, next, out var beside))
            {
                angle = SteeringMath.AimAngle(beside);
                throttle = Caution(MathF.Abs(angle), car.CurrentSpeed);
            }
        }
        float steer = SteeringMath.Steer(angle, SteerPerDegree, car.CurrentSpeed);
        car.Move(steer, throttle, throttle, 0f);

        if (sw && car.CurrentSpeed < UnstickSpeed)
        {
            var facing = MathX.LookRotation(node - position, Vector3.UnitY);
            var turned = Quaternion.Slerp(rotation, facing, MathX.Clamp01(100f * Time.Time));
            if (_body is not null)
                _body.Rotation = turned;
            else
                Transform.Rotation = turned;
        }
    }

    /// <summary>The throttle for a swerve of <paramref name="angle"/> degrees round a car in the way: full for a
    /// gentle one or at a crawl, none for a sharp one at speed.</summary>
    /// <remarks>It lifts and never brakes: a brake put on at speed stays on once the car is down to walking pace
    /// with no foot on either pedal, and the car would sit there for good.</remarks>
    public static float Caution(float angle, float speed) => speed >= LiftSpeed && angle >= LiftAngle ? 0f : 1f;

    private (Vector3, Quaternion) Pose() =>
        _body is { } body ? (body.Position, body.Rotation) : (Transform.Position, Transform.Rotation);
}
