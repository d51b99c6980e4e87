namespace Pista.Game.Tests.Race;

/// <summary>Races share the run-wide singletons and the advert counter, so their tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RaceCollection
{
    public const string Name = "race";
}
