using System.Numerics;
using Pista.Game.Vehicles;

namespace Pista.Content.Tracks;

/// <summary>
/// The circuit's centreline sampled at equal arc-length steps, starting at the start/finish line and running in the
/// direction of travel. Distances wrap around the lap.
/// </summary>
public sealed class TrackCentreline
{
    private readonly TrackSample[] _samples;

    internal TrackCentreline(TrackSample[] samples, float length)
    {
        _samples = samples;
        Length = length;
        Spacing = length / samples.Length;
    }

    public IReadOnlyList<TrackSample> Samples => _samples;
    public int Count => _samples.Length;
    public float Length { get; }
    public float Spacing { get; }

    public float Wrap(float distance) => ((distance % Length) + Length) % Length;

    public int IndexAt(float distance) => (int)(Wrap(distance) / Spacing) % _samples.Length;

    public TrackSample this[int index] => _samples[((index % _samples.Length) + _samples.Length) % _samples.Length];

    /// <summary>The centreline at a distance, interpolated between samples.</summary>
    public TrackSample At(float distance)
    {
        float d = Wrap(distance);
        int i = (int)(d / Spacing) % _samples.Length;
        var a = _samples[i];
        var b = this[i + 1];
        float f = Math.Clamp((d - i * Spacing) / Spacing, 0f, 1f);
        return a with
        {
            Position = Vector3.Lerp(a.Position, b.Position, f),
            Forward = Vector3.Normalize(Vector3.Lerp(a.Forward, b.Forward, f)),
            Right = Vector3.Normalize(Vector3.Lerp(a.Right, b.Right, f)),
            Up = Vector3.Normalize(Vector3.Lerp(a.Up, b.Up, f)),
            FlatRight = Vector3.Normalize(Vector3.Lerp(a.FlatRight, b.FlatRight, f)),
            Distance = d,
            HalfWidth = a.HalfWidth + (b.HalfWidth - a.HalfWidth) * f,
            Banking = a.Banking + (b.Banking - a.Banking) * f,
            Curvature = a.Curvature + (b.Curvature - a.Curvature) * f,
            LeftWall = a.LeftWall + (b.LeftWall - a.LeftWall) * f,
            RightWall = a.RightWall + (b.RightWall - a.RightWall) * f,
        };
    }

    /// <summary>A point on the road surface at a distance along the lap and a lateral offset.</summary>
    public Vector3 SurfacePoint(float distance, float lateral) => At(distance).Surface(lateral);

    /// <summary>The centreline as a route for putting cars back on the road: every sample's point on the road
    /// surface, in the direction of travel.</summary>
    public WaypointRoute ToRoute()
    {
        var points = new Vector3[_samples.Length];
        for (int i = 0; i < points.Length; i++)
            points[i] = _samples[i].Position;
        return new WaypointRoute(points);
    }
}
