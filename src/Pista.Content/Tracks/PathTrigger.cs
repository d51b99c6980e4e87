namespace Pista.Content.Tracks;

/// <summary>A path-switch trigger across the road; a car passing it is sent on to the trigger at <see cref="Next"/>.</summary>
public readonly record struct PathTrigger(TriggerBox Box, int Next);
