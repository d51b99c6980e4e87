namespace Pista.Engine.Tests.Helpers;

/// <summary>Tests that open a real window run one at a time: the window library keeps one window per process.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "window";
}
