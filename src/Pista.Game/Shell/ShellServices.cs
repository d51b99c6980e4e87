using Microsoft.Extensions.Logging;
using Pista.Engine.Core;
using Pista.Engine.Storage;
using Pista.Game.Shell.Ads;

namespace Pista.Game.Shell;

/// <summary>What the shell's components reach outside the engine: settings, the web, the data directory, the browser
/// and the advert provider. Registered as an engine service by the program; scenes and tests may replace it.</summary>
public sealed class ShellServices
{
    public ShellSettings Settings { get; init; } = new();
    public WebRequests Web { get; init; } = new();

    /// <summary>The application's persistent data directory, where the consent record lives.</summary>
    public string DataDirectory { get; init; } = "";

    public IUrlOpener Opener { get; init; } = NoUrlOpener.Instance;

    /// <summary>Made on first use for the engine that asks (the house adverts draw on its persistent scene).</summary>
    public Func<GameEngine, IAdProvider>? AdProviderFactory { get; init; }

    public DeviceInfo Device { get; init; } = new();

    private static readonly ShellServices Fallback = new();

    /// <summary>The engine's shell services, or a configuration that contacts nothing and stores no record file.</summary>
    public static ShellServices Of(GameEngine engine) => engine.GetService<ShellServices>() ?? Fallback;

    /// <summary>The engine's preference store, or a throw-away one (logged) when the program registered none.</summary>
    public static IPreferenceStore Prefs(GameEngine engine)
    {
        var prefs = engine.GetService<IPreferenceStore>();
        if (prefs is null)
        {
            engine.Logger.LogWarning("No preference store registered; consent choices last for this run only");
            prefs = new MemoryPreferenceStore();
            engine.SetService(prefs);
        }
        return prefs;
    }

    private sealed class NoUrlOpener : IUrlOpener
    {
        public static readonly NoUrlOpener Instance = new();

        public bool Open(string url) => false;
    }
}
