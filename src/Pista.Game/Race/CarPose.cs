using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Physics;

namespace Pista.Game.Race;

/// <summary>
/// Reads a race car's pose once per physics step for whatever follows it along the route: its body's when it has one,
/// otherwise its transform's, with the velocity from its last place (a stand-in without a body moves by its transform).
/// </summary>
/// <remarks>A mutable struct kept in a field: it remembers the car it read last, so a new car in its place starts
/// afresh rather than with a velocity from the old car's place.</remarks>
internal struct CarPose
{
    private GameObject? _car;
    private Rigidbody? _body;
    private Vector3 _last;

    /// <summary>Starts following <paramref name="car"/> if it is not the car read last; true when it is a new one.</summary>
    public bool Track(GameObject? car)
    {
        if (car == _car)
            return false;
        _car = car;
        _body = car?.GetComponent<Rigidbody>();
        if (car is not null)
            _last = _body?.Position ?? car.Transform.Position;
        return true;
    }

    /// <summary>The tracked car's pose now; <paramref name="dt"/> is the step the velocity of a car without a body is
    /// measured over.</summary>
    public void Read(float dt, out Vector3 position, out Vector3 facing, out Vector3 velocity)
    {
        if (_body is { } body)
        {
            position = body.Position;
            facing = body.Forward;
            velocity = body.Velocity;
        }
        else
        {
            var t = _car!.Transform;
            position = t.Position;
            facing = t.Forward;
            velocity = dt > 0f ? (position - _last) / dt : Vector3.Zero;
        }
        _last = position;
    }
}
