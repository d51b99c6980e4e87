using System.Numerics;

namespace Pista.Engine.Audio;

/// <summary>The formulas of 3D sound: distance roll-off, doppler shift and stereo placement.</summary>
public static class AudioMath
{
    /// <summary>Speed of sound in metres per second.</summary>
    public const float SpeedOfSound = 343f;

    /// <summary>
    /// Logarithmic roll-off: full volume up to <paramref name="minDistance"/>, then <c>min / distance</c> (−6 dB per
    /// doubling), held at its value at <paramref name="maxDistance"/> beyond it.
    /// </summary>
    public static float LogRolloff(float distance, float minDistance, float maxDistance)
    {
        float min = MathF.Max(minDistance, 1e-4f);
        float max = MathF.Max(maxDistance, min);
        float d = Math.Clamp(distance, min, max);
        return min / d;
    }

    /// <summary>Pitch factor heard by a listener: above 1 while source and listener close in, below while they part.</summary>
    public static float Doppler(Vector3 listener, Vector3 listenerVelocity, Vector3 source, Vector3 sourceVelocity, float level)
    {
        if (level <= 0f)
            return 1f;
        var toSource = source - listener;
        float dist = toSource.Length();
        if (dist < 1e-4f)
            return 1f;
        var dir = toSource / dist;
        float c = SpeedOfSound;
        // Approach speeds, capped below the speed of sound so the factor stays finite.
        float listenerApproach = Math.Clamp(Vector3.Dot(listenerVelocity, dir) * level, -0.9f * c, 0.9f * c);
        float sourceApproach = Math.Clamp(-Vector3.Dot(sourceVelocity, dir) * level, -0.9f * c, 0.9f * c);
        return Math.Clamp((c + listenerApproach) / (c - sourceApproach), 0.25f, 4f);
    }

    /// <summary>Left and right gains for a pan from −1 (left) to 1 (right); both 1 in the centre.</summary>
    public static (float Left, float Right) Pan(float pan)
    {
        float t = (Math.Clamp(pan, -1f, 1f) + 1f) * (MathF.PI / 4f);
        return (MathF.Min(1f, MathF.Sqrt(2f) * MathF.Cos(t)), MathF.Min(1f, MathF.Sqrt(2f) * MathF.Sin(t)));
    }
}
