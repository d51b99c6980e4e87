namespace Pista.Game.Race;

/// <summary>A rival found in the shared ghosts folder: its file name there and its lap.</summary>
public sealed record SharedGhost(string FileName, GhostLap Lap);
