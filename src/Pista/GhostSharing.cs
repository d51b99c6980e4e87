/*
 * Turns the two ghost options into calls on SharedGhosts and reports each outcome as a line of
 * text. The launcher asks Wanted once the preference store is open; if it says yes, Run does the
 * work and its result becomes the exit code, so no engine is built. Describe words a lap for the
 * success messages.
 */
using System.Globalization;
using Microsoft.Extensions.Logging;
using Pista.Content.Cars;
using Pista.Content.Tracks;
using Pista.Engine.Platform;
using Pista.Engine.Storage;
using Pista.Game.Common;
using Pista.Game.Race;

namespace Pista;

/// <summary>The command-line runs that share ghosts: an export of the player's best lap, an import of another's.
/// They run with the data directory's lock held, open no window and exit 0 when done, 1 when refused.</summary>
public static class GhostSharing
{
    public static bool Wanted(AppOptions options) =>
        options.TryGet(GameOptions.ExportGhost, out _) || options.TryGet(GameOptions.ImportGhost, out _);

    /// <summary>
    /// Both options may be given in one run: the export goes first, and its refusal does not stop
    /// the import.
    /// </summary>
    public static int Run(AppOptions options, PreferenceStore prefs, ILoggerFactory loggers, TextWriter stdout, TextWriter stderr)
    {
        // Taken from the open store's own file path, so ghosts are looked up in the folder that
        // store uses.
        string dataDir = Path.GetDirectoryName(prefs.FilePath)!;
        var log = loggers.CreateLogger("Pista.Ghost");
        var shared = new SharedGhosts(dataDir, log);
        bool ok = true;
        string problem;
        if (options.TryGet(GameOptions.ExportGhost, out var export))
        {
            var lap = shared.Export(new GhostStore(dataDir, log), export.Number, export.Text, out problem);
            if (lap is null)
            {
                stderr.WriteLine($"pista: no ghost exported: {problem}");
                ok = false;
            }
            else
                stdout.WriteLine($"Exported the ghost of {Describe(lap)} to {Path.GetFullPath(export.Text)}");
        }
        if (options.TryGet(GameOptions.ImportGhost, out string? import))
        {
            var done = shared.Import(import, out problem);
            // A null result is a refusal, explained in problem; a ghost already imported counts as
            // success and leaves ok alone.
            if (done is not { } d)
            {
                stderr.WriteLine($"pista: the ghost {import} is not imported: {problem}");
                ok = false;
            }
            else if (d.AlreadyThere)
                stdout.WriteLine($"The ghost of {Describe(d.Lap)} is already imported as {Path.Combine(shared.Folder, d.FileName)}; nothing to do");
            else
                stdout.WriteLine($"Imported the ghost of {Describe(d.Lap)} as {Path.Combine(shared.Folder, d.FileName)}; it races as a rival on its level");
        }
        // One refusal is enough for 1: a refused export followed by a good import still returns 1,
        // with the import kept.
        return ok ? 0 : 1;
    }

    /// <summary>"level 3 (Name): 01:02:345 in the Vireo, Red".</summary>
    public static string Describe(GhostLap lap) =>
        string.Create(CultureInfo.InvariantCulture,
            $"level {lap.Level} ({TrackCatalog.Get(lap.Level).Name}): {RaceTime.Format(lap.LapTime)} in the {CarModelBuilder.DisplayNames[lap.Model]}, {CarPaints.Names[lap.Paint]}");
}
