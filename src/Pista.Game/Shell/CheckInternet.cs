using Microsoft.Extensions.Logging;
using Pista.Engine.Core;

namespace Pista.Game.Shell;

/// <summary>
/// The run's connectivity flag: one probe of a well-known page when the first instance is created, decided once and
/// never refreshed.
/// </summary>
/// <remarks>The probe runs off the main thread with a time-out; until it has finished the flag reads false and
/// <see cref="IsDecided"/> tells the steps that must wait for it (the consent screen, the adverts' start).</remarks>
public sealed class CheckInternet : Component
{
    public static CheckInternet? HayInternet;

    public bool siinternet;

    private Task<bool>? _probe;
    private readonly List<Action> _whenDecided = new();
    private ShellServices _services = new();

    /// <summary>Whether the probe has finished (or there was nothing to probe).</summary>
    public bool IsDecided { get; private set; }

    protected override void Awake()
    {
        _services = ShellServices.Of(Engine);
        bool live = LongLived.Claim(ref HayInternet, this);
        siinternet = false;
        if (!live)
            return; // only the live instance's flag is ever read; a copy about to go need not probe again
        string url = _services.Settings.ConnectivityProbeUrl;
        if (string.IsNullOrWhiteSpace(url))
        {
            Decide(false, "no connectivity probe configured");
            return;
        }
        _probe = chekearAsync();
    }

    protected override void Update()
    {
        if (_probe is { IsCompleted: true } probe)
        {
            _probe = null;
            bool online = probe.IsCompletedSuccessfully && probe.Result;
            Decide(online, online ? "the probe page answered" : "the probe page did not answer");
        }
    }

    /// <summary>Runs <paramref name="action"/> on the main thread once the flag is decided (at once if it is).</summary>
    public void WhenDecided(Action action)
    {
        if (IsDecided)
            action();
        else
            _whenDecided.Add(action);
    }

    /// <summary>The probe: true when the page could be opened. Blocks the caller; the game itself uses the flag.</summary>
    public bool chekear() => chekearAsync().GetAwaiter().GetResult();

    public Task<bool> chekearAsync()
    {
        var services = _services;
        return Task.Run(() => services.Web.ProbeAsync(services.Settings.ConnectivityProbeUrl));
    }

    public void changuebool(bool sw) => siinternet = sw;

    private void Decide(bool online, string why)
    {
        siinternet = online;
        IsDecided = true;
        Engine.LoggerFactory.CreateLogger("Pista.Net").LogInformation("{State} for this run: {Why}", online ? "Online" : "Offline", why);
        var pending = _whenDecided.ToArray();
        _whenDecided.Clear();
        foreach (var a in pending)
            a();
    }

    /// <summary>The live flag, false when there is no live instance or it is still probing.</summary>
    public static bool Online => HayInternet is { IsDestroyed: false, siinternet: true };
}
