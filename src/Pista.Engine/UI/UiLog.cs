/*
 * Logs exceptions that UiEvent and UiSystem catch from listeners, at error level.
 */
using Microsoft.Extensions.Logging;

namespace Pista.Engine.UI;

internal static class UiLog
{
    public static void LogListenerError(this ILogger log, Exception e) =>
        log.LogError(e, "A UI listener threw; the other listeners still ran");
}
