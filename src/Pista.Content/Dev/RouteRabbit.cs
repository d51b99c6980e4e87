using System.Numerics;
using Pista.Engine.Core;

namespace Pista.Content.Dev;

/// <summary>
/// A target that runs round a closed chain of points, keeping <see cref="Lead"/> metres ahead of its
/// <see cref="Chaser"/> (no faster than <see cref="Speed"/>), so a driver aiming straight at it stays on the road.
/// Without a chaser it runs at <see cref="Speed"/>.
/// </summary>
public sealed class RouteRabbit : Component
{
    public Vector3[] Points = [];
    public Transform? Chaser;

    /// <summary>Metres kept between the chaser and the target.</summary>
    public float Lead = 22f;

    /// <summary>Top speed along the chain, metres per second.</summary>
    public float Speed = 60f;

    private int _leg;

    protected override void Update()
    {
        if (Points.Length < 2)
            return;
        float budget = Speed * Time.DeltaTime;
        var at = Transform.Position;
        // Short strides until the lead is back, or the frame's distance is used up.
        while (budget > 0f && (Chaser is null || Vector3.Distance(Chaser.Position, at) < Lead))
        {
            var to = Points[(_leg + 1) % Points.Length];
            float d = Vector3.Distance(at, to);
            float stride = MathF.Min(budget, 0.5f);
            if (d > stride)
                at += (to - at) / d * stride;
            else
            {
                at = to;
                _leg = (_leg + 1) % Points.Length;
                stride = d;
            }
            budget -= MathF.Max(stride, 1e-3f);
        }
        var ahead = Points[(_leg + 1) % Points.Length] - at;
        Transform.SetPositionAndRotation(at, ahead.LengthSquared() > 1e-6f ? MathX.LookRotation(ahead, Vector3.UnitY) : Transform.Rotation);
    }
}
