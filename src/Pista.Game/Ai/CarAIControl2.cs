using System.Globalization;
using Microsoft.Extensions.Logging;

namespace Pista.Game.Ai;

/// <summary>
/// <see cref="CarAIControl1"/> with a debug line on every driving step: the steering sent, "...", and the angle to
/// the aim point it came from.
/// </summary>
public sealed class CarAIControl2 : CarAIControl1
{
    private ILogger? _log;

    protected override void Awake()
    {
        base.Awake();
        _log = Engine.LoggerFactory.CreateLogger("Pista.Game.Ai");
    }

    protected override void OnSteered(float steer, float angle)
    {
        // The line is only formatted when someone reads the debug log.
        if (_log is { } log && log.IsEnabled(LogLevel.Debug))
            log.LogDebug("{Line}", SteeringLine(steer, angle));
    }

    /// <summary>The debug line for one step.</summary>
    public static string SteeringLine(float steer, float angle) =>
        steer.ToString(CultureInfo.InvariantCulture) + "..." + angle.ToString(CultureInfo.InvariantCulture);
}
