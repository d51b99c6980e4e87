using Pista.Engine.Core;
using Pista.Game.Common;

namespace Pista.Game.Race;

/// <summary>Puts the player's counted laps on the level's board of times at the finish (<see cref="TimesBoard"/>);
/// a lap that did not count, or a finish of another car, goes on no board.</summary>
public sealed class BoardRecorder : Component
{
    public PlayingLocal? Race;

    protected override void Start()
    {
        if (Race is not null)
            Race.RaceFinished += OnRaceFinished;
    }

    protected override void OnDestroy()
    {
        if (Race is not null)
            Race.RaceFinished -= OnRaceFinished;
    }

    private void OnRaceFinished()
    {
        var race = Race;
        if (race is null || !race.LapCounted || !(race.m_mejortiempo > 0f) || race.My_Nivel is < 1 or > PrefKeys.LevelCount)
            return;
        TimesBoard.Of(Engine)?.Add(race.My_Nivel, race.m_mejortiempo, Math.Clamp(race.My_Coches, 0, 3), Math.Clamp(race.My_Color, 0, 4));
    }
}
