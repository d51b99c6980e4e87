using Pista.Content.Tracks;
using Pista.Game.Ai;
using Pista.Game.Vehicles;

namespace Pista.Content.Cars;

/// <summary>
/// The curve and straight speed caps a computer car of a model gets on a track: the model's own
/// (<see cref="CarTuning"/>), scaled by the track's <see cref="TrackDefinition.AiCurveSpeedFactor"/> and
/// <see cref="TrackDefinition.AiStraightSpeedFactor"/>.
/// </summary>
public static class AiSpeedCaps
{
    public static (float Curva, float Recta) For(int model, TrackDefinition track)
    {
        var tuning = CarTuning.For(model);
        return (tuning.TopspeedCurva * track.AiCurveSpeedFactor, tuning.TopspeedRecta * track.AiStraightSpeedFactor);
    }

    /// <summary>Gives <paramref name="car"/> (of model <paramref name="model"/>) its caps for <paramref name="track"/>,
    /// at the pace of <paramref name="difficulty"/>.</summary>
    public static void Apply(CarControllerAI car, int model, TrackDefinition track, AiDifficulty difficulty = AiDifficulty.Normal)
    {
        var pace = AiPace.Of(difficulty);
        var (curva, recta) = For(model, track);
        (car.TopspeedCurva, car.TopspeedRecta) = pace.Scale(curva, recta);
        // The cap it starts with holds until the first speed zone: a straight's.
        car.m_Topspeed *= pace.Straight;
    }
}
