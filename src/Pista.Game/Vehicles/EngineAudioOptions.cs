namespace Pista.Game.Vehicles;

/// <summary>How many engine clips <see cref="CarAudioAI"/> mixes.</summary>
public enum EngineAudioOptions
{
    /// <summary>One clip, <c>highAccelClip</c>, pitched by revs.</summary>
    Simple = 0,

    /// <summary>Low and high revs, each accelerating and decelerating, cross-faded by revs and throttle.</summary>
    FourChannel = 1,
}
