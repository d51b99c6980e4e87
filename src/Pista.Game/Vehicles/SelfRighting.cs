using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.Physics;

namespace Pista.Game.Vehicles;

/// <summary>
/// Puts a car that has stayed on its side or its roof for <see cref="TippedSeconds"/> back on the road: at the
/// nearest point of its <see cref="Route"/>, upright, facing along the track, at rest. The player's car also
/// goes back on a key (the bound put-back keys, <see cref="ResetKey"/> unless rebound, or <see cref="ResetButton"/> on
/// a gamepad). A car that falls off
/// the circuit altogether goes back as soon as it is <see cref="FallenBelow"/> under its route.
/// </summary>
/// <remarks>
/// <para>Sits on the car's root object, beside its <see cref="DriveModel"/> and <see cref="Rigidbody"/>. Without a
/// route the car goes back where it stood when the scene started.</para>
/// <para>Other rules that give a car up (a computer car that makes no progress, say) call
/// <see cref="ResetToRoute"/>; the car keeps driving afterwards with the drive model's state as it was, so
/// its torque and gear carry on rather than starting from nothing.</para>
/// </remarks>
public sealed class SelfRighting : Component
{
    /// <summary>The put-back key until the player binds another.</summary>
    public const Key ResetKey = Key.R;
    public const PadButton ResetButton = PadButton.Y;

    /// <summary>The route the car is put back on; null puts it back at its start.</summary>
    public IRouteProvider? Route;

    /// <summary>Listens to the put-back keys and <see cref="ResetButton"/>: the player's car.</summary>
    public bool PlayerControlled;

    /// <summary>How long a car must stay tipped before it is put back, seconds.</summary>
    public float TippedSeconds = 2f;

    /// <summary>The car counts as tipped while its up direction points less than this far up (its cosine of
    /// tilt): 0.3 is about 72 degrees, well past any lean on the road and short of lying on its side.</summary>
    public float TippedUpY = 0.3f;

    /// <summary>A falling car this far below its route, metres, has left the circuit (over a wall, off the edge of
    /// the world) and goes straight back.</summary>
    public float FallenBelow = 8f;

    /// <summary>How high above the road the car is put down, metres, so its wheels drop onto it.</summary>
    public float DropHeight = 0.4f;

    private Rigidbody _body = null!;
    private DriveModel? _car;
    private InputService? _input;
    private Vector3 _startPosition;
    private Quaternion _startRotation = Quaternion.Identity;
    private float _tipped;

    /// <summary>How long the car has now been tipped, seconds (0 while it is on its wheels).</summary>
    public float TippedFor => _tipped;

    /// <summary>How many times the car has been put back.</summary>
    public int Resets { get; private set; }

    /// <summary>Where the car was last put back (before the drop), for a test or a read-out.</summary>
    public RoutePoint LastReset { get; private set; }

    public bool IsTipped => _body is not null && _body.Up.Y < TippedUpY;

    protected override void Start()
    {
        _body = GetComponent<Rigidbody>()!;
        _car = GetComponent<DriveModel>();
        _startPosition = Transform.Position;
        _startRotation = Transform.Rotation;
    }

    protected override void Update()
    {
        if (!PlayerControlled)
            return;
        // Looked up late: a test or a host may attach the input after the scene is built.
        _input ??= Engine.GetService<InputService>();
        if (_input is { PutBackPressed: true })
            ResetToRoute();
    }

    protected override void FixedUpdate()
    {
        // Only a car falling fast is looked up on its route: the look-up walks the whole route.
        if (_body.Velocity.Y < -FallingSpeed && HasFallenOff())
        {
            ResetToRoute();
            return;
        }
        if (!IsTipped)
        {
            _tipped = 0f;
            return;
        }
        _tipped += Time.DeltaTime;
        if (_tipped >= TippedSeconds)
            ResetToRoute();
    }

    private const float FallingSpeed = 5f;

    private bool HasFallenOff()
    {
        float below = Route is { } route ? route.Nearest(_body.Position).Position.Y : _startPosition.Y;
        return _body.Position.Y < below - FallenBelow;
    }

    /// <summary>Puts the car back on its route now, upright and at rest, facing along the track.</summary>
    public void ResetToRoute()
    {
        _body ??= GetComponent<Rigidbody>()!;
        RoutePoint place;
        Quaternion rotation;
        if (Route is { } route)
        {
            place = route.Nearest(_body.Position);
            rotation = MathX.LookRotation(place.Forward, Vector3.UnitY);
        }
        else
        {
            place = new RoutePoint(_startPosition, Vector3.Transform(Vector3.UnitZ, _startRotation), 0f);
            rotation = _startRotation;
        }
        _body.Rotation = rotation;
        _body.Position = place.Position + Vector3.UnitY * DropHeight;
        _body.Velocity = Vector3.Zero;
        _body.AngularVelocity = Vector3.Zero;
        StopSkids();
        _tipped = 0f;
        LastReset = place;
        Resets++;
    }

    /// <summary>A skid does not carry across the jump: its sound stops and its mark ends where the car was.</summary>
    private void StopSkids()
    {
        if (_car is null)
            return;
        foreach (var effect in _car.m_WheelEffects)
        {
            if (effect is null)
                continue;
            if (effect.PlayingAudio)
                effect.StopAudio();
            effect.EndSkidTrail();
        }
    }
}
