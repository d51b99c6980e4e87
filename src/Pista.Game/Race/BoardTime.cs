namespace Pista.Game.Race;

/// <summary>One counted lap on a level's board of times: the time, the car it was driven in and when.</summary>
public readonly record struct BoardTime(float Time, int Model, int Paint, DateTimeOffset Date);
