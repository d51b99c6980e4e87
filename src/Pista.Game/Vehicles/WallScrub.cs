using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Physics;

namespace Pista.Game.Vehicles;

/// <summary>
/// What a wall costs a car: the friction of its shell on barriers and catch fences. The contact solver keeps that
/// friction low, so that a car glances off instead of snagging on a corner and spinning; this takes the speed the
/// friction would have taken, along the wall and at the centre of mass, so it neither turns the car nor rolls it.
/// </summary>
/// <remarks>
/// <para>Coulomb's rule on the wall's own push (<see cref="Rigidbody.StaticPush"/>): each step the car loses, along
/// the wall, the friction coefficient times the speed the wall took from it across. A hit therefore costs speed in
/// proportion to how square it was, and a car pressed against the wall (a bend taken on the outer barrier, the wheel
/// turned into it) is braked in proportion to how hard it presses.</para>
/// <para>The scrub grows with the contact: the coefficient rises from <see cref="HitFriction"/> at the touch to
/// <see cref="RideFriction"/> after <see cref="ScrubRamp"/> seconds against the wall. The first touch after
/// <see cref="Rearm"/> seconds clear of walls forgives the part of the hit up to <see cref="GlancingSquareness"/>,
/// over the steps the hit takes: a glancing touch costs nothing.</para>
/// <para>A wall is any static contact whose normal points up by at most <see cref="MaxWallNormalUp"/>: the road
/// under a bottoming car and other cars are left to the solver.</para>
/// </remarks>
public sealed class WallScrub : Component
{
    /// <summary>The steepest a contact normal may point up (its y component) and still be a wall's.</summary>
    public const float MaxWallNormalUp = 0.6f;

    /// <summary>How square a first touch may be (the sine of the angle between the car's path and the wall) and
    /// cost nothing along the wall; beyond it only the rest of the hit counts.</summary>
    public float GlancingSquareness = 0.1f;

    /// <summary>The shell's friction on a wall at the touch.</summary>
    public float HitFriction = 0.7f;

    /// <summary>The shell's friction on a wall it has stayed against for <see cref="ScrubRamp"/> seconds.</summary>
    public float RideFriction = 0.8f;

    /// <summary>Seconds of contact over which the friction grows from <see cref="HitFriction"/> to <see cref="RideFriction"/>.</summary>
    public float ScrubRamp = 1f;

    /// <summary>Seconds clear of walls after which the next touch is a new hit.</summary>
    public float Rearm = 0.3f;

    // A push that takes less speed than this across (m/s a step) is resting contact, not a wall in the way.
    private const float Touch = 1e-3f;

    private Rigidbody? _body;
    private float _contact;
    private float _away = float.PositiveInfinity;
    private float _forgiven;

    /// <summary>Seconds the car has stayed against a wall (0 when it is clear of one).</summary>
    public float ContactSeconds => _contact;

    protected override void Start() => _body = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        var body = _body;
        if (body is null || body.IsKinematic)
            return;
        float dt = Time.FixedDeltaTime;
        var push = body.StaticPush(MaxWallNormalUp);
        float across = push.Length() * dt / body.Mass;
        if (!(across > Touch))
        {
            _away += dt;
            if (_away >= Rearm)
                _contact = 0f;
            return;
        }
        var n = push / push.Length();
        bool fresh = _away >= Rearm;
        if (fresh)
            _contact = 0f;
        _away = 0f;
        _contact += dt;

        var v = body.Velocity;
        var along = v - n * Vector3.Dot(v, n);
        float alongSpeed = along.Length();
        if (alongSpeed < 1e-3f)
            return;
        if (fresh)
        {
            // The speed before the hit: what is left along the wall and what the wall took across. A hit that
            // turns the car against the wall takes its speed over a few steps; the forgiven part is spent over them.
            _forgiven = GlancingSquareness * MathF.Sqrt(v.LengthSquared() + across * across);
        }
        float spent = MathF.Min(_forgiven, across);
        _forgiven -= spent;
        across -= spent;
        float friction = HitFriction + (RideFriction - HitFriction) * MathF.Min(1f, _contact / MathF.Max(ScrubRamp, 1e-3f));
        float loss = MathF.Min(alongSpeed, friction * across);
        body.Velocity = v - along * (loss / alongSpeed);
    }
}
