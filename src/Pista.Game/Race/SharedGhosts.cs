using System.Globalization;
using Microsoft.Extensions.Logging;
using Pista.Engine.Core;
using Pista.Engine.Storage;
using Pista.Game.Common;

namespace Pista.Game.Race;

/// <summary>Ghosts other players share: files in the data folder's <c>ghosts/</c> folder, each one raced as a rival
/// on its level; and the export of the player's own best ghost to give away.</summary>
/// <remarks>
/// <para>A shared file is a ghost file as the game keeps its own (<see cref="GhostLap"/>): it carries the level, the
/// car model and paint, the lap time and a checksum. A file that is damaged, of another version or of no level of
/// this game is refused with the reason in the log; it is the player's file, so it is left where it is.</para>
/// <para>Rivals are only raced: nothing here ever writes the player's own ghosts or best times.</para>
/// </remarks>
public sealed class SharedGhosts
{
    public const string FolderName = "ghosts";
    public const string Extension = ".bin";

    private const int MaxFileBytes = GhostLap.HeaderSize + GhostLap.MaxPoses * GhostLap.PoseSize + 4;

    private readonly ILogger _log;

    public SharedGhosts(string dataDirectory, ILogger logger)
    {
        Folder = Path.Combine(Path.GetFullPath(dataDirectory), FolderName);
        _log = logger;
    }

    /// <summary>The folder that rivals are read from.</summary>
    public string Folder { get; }

    /// <summary>The engine's shared ghosts, beside the saved progress; null when progress lives in memory only.</summary>
    public static SharedGhosts? Of(GameEngine engine)
    {
        var shared = engine.GetService<SharedGhosts>();
        if (shared is not null)
            return shared;
        if (engine.GetService<IPreferenceStore>() is not PreferenceStore prefs)
            return null;
        shared = new SharedGhosts(Path.GetDirectoryName(prefs.FilePath)!, engine.LoggerFactory.CreateLogger("Pista.Ghost"));
        engine.SetService(shared);
        return shared;
    }

    /// <summary>Reads a ghost file for sharing; null with the reason when it is not a ghost of one of the levels.</summary>
    /// <param name="level">The level it must be of, or null for any.</param>
    public static GhostLap? Read(string path, int? level, out string problem)
    {
        switch (BoundedFile.Read(path, MaxFileBytes, out byte[] bytes, out string trouble))
        {
            case BoundedReadResult.Missing:
                problem = "there is no such file";
                return null;
            case BoundedReadResult.Read:
                break;
            default:
                problem = trouble;
                return null;
        }
        var lap = level is { } l ? GhostLap.Decode(bytes, l, out problem) : GhostLap.Decode(bytes, out problem);
        if (lap is not null)
            return lap;
        if (problem.StartsWith("version", StringComparison.Ordinal))
            problem = $"it was made by another version of the game ({problem})";
        else if (problem.StartsWith("the ghost of level", StringComparison.Ordinal))
            problem = level is { } wanted ? $"it is {problem}, not of level {wanted}" : $"it is {problem}, which the game does not have";
        else
            problem = $"it is damaged or not a ghost ({problem})";
        return null;
    }

    /// <summary>The rivals of <paramref name="level"/>, fastest first; the files refused on the way are logged.</summary>
    public IReadOnlyList<SharedGhost> Rivals(int level)
    {
        var found = new List<SharedGhost>();
        string[] files;
        try
        {
            if (!Directory.Exists(Folder))
                return found;
            files = Directory.GetFiles(Folder, "*" + Extension);
        }
        catch (Exception e) when (IsFileTrouble(e))
        {
            _log.LogWarning("The shared ghosts in {Folder} could not be listed ({Reason})", Folder, e.Message);
            return found;
        }
        Array.Sort(files, StringComparer.Ordinal);
        foreach (string path in files)
        {
            var lap = Read(path, null, out string problem);
            if (lap is null)
                _log.LogWarning("The shared ghost {Path} is refused: {Reason}", path, problem);
            else if (lap.Level == level)
                found.Add(new SharedGhost(Path.GetFileName(path), lap));
        }
        found.Sort(static (a, b) => a.Lap.LapTime != b.Lap.LapTime
            ? a.Lap.LapTime.CompareTo(b.Lap.LapTime)
            : string.CompareOrdinal(a.FileName, b.FileName));
        return found;
    }

    /// <summary>The rival in <paramref name="fileName"/> (a name in <see cref="Folder"/>) for <paramref name="level"/>;
    /// null, logged, when it is gone or refused.</summary>
    public GhostLap? Load(string fileName, int level)
    {
        if (Path.GetFileName(fileName) != fileName || fileName.Length == 0)
        {
            _log.LogWarning("The rival {Name} is not a file of {Folder}; racing without it", fileName, Folder);
            return null;
        }
        string path = Path.Combine(Folder, fileName);
        var lap = Read(path, level, out string problem);
        if (lap is null)
            _log.LogWarning("The shared ghost {Path} is refused as a rival of level {Level}: {Reason}", path, level, problem);
        return lap;
    }

    /// <summary>Checks <paramref name="source"/> and copies it into <see cref="Folder"/>, durably.</summary>
    /// <returns>The ghost, the copy's name and whether that copy was there already (then nothing is written); null
    /// with the reason, logged, when refused or not written.</returns>
    public (GhostLap Lap, string FileName, bool AlreadyThere)? Import(string source, out string problem)
    {
        var lap = Read(source, null, out problem);
        if (lap is null)
        {
            _log.LogWarning("The ghost {Path} is not imported: {Reason}", source, problem);
            return null;
        }
        byte[] bytes = lap.Encode();
        // The same lap twice would race as two rivals driving through each other.
        if (Holding(bytes) is { } held)
        {
            _log.LogInformation("The ghost {Path} of level {Level} is already among the rivals as {Copy}", source, lap.Level,
                Path.Combine(Folder, held));
            return (lap, held, true);
        }
        string name = string.Create(CultureInfo.InvariantCulture,
            $"level{lap.Level}-{lap.LapTime:0.000}-{GhostLap.Crc32.Of(bytes):x8}{Extension}");
        string target = Path.Combine(Folder, name);
        try
        {
            DurableFile.Write(target, bytes);
        }
        catch (Exception e) when (IsFileTrouble(e))
        {
            problem = $"it could not be copied to {target} ({FolderCheck.Reason(e, Folder)})";
            _log.LogError("The ghost {Path} is not imported: {Reason}", source, problem);
            return null;
        }
        _log.LogInformation("Imported the ghost {Path} of level {Level} ({Time:0.000} s) as {Copy}", source, lap.Level, lap.LapTime, target);
        return (lap, name, false);
    }

    /// <summary>The name of a rival in <see cref="Folder"/> that is the very ghost <paramref name="encoded"/>, whatever
    /// it is called (a file copied in by hand too); null when there is none or the folder cannot be listed.</summary>
    private string? Holding(byte[] encoded)
    {
        string[] files;
        try
        {
            if (!Directory.Exists(Folder))
                return null;
            files = Directory.GetFiles(Folder, "*" + Extension);
        }
        catch (Exception e) when (IsFileTrouble(e))
        {
            return null;
        }
        Array.Sort(files, StringComparer.Ordinal);
        foreach (string path in files)
        {
            if (Read(path, null, out _) is { } lap && lap.Encode().AsSpan().SequenceEqual(encoded))
                return Path.GetFileName(path);
        }
        return null;
    }

    /// <summary>Writes the player's own best ghost of <paramref name="level"/> to <paramref name="target"/>, durably.</summary>
    /// <returns>The ghost written; null with the reason, logged, when there is none or it could not be written.</returns>
    public GhostLap? Export(GhostStore own, int level, string target, out string problem)
    {
        problem = "";
        string full;
        try
        {
            full = Path.GetFullPath(target);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            problem = $"{target} is not a file name ({e.Message})";
            return Refuse(problem);
        }
        // "shelf/" names a folder even where none is yet: the write would make the folder, then fail to rename onto it.
        if (target.EndsWith(Path.DirectorySeparatorChar) || target.EndsWith(Path.AltDirectorySeparatorChar))
            return Refuse(problem = $"{full} ends in '{Path.DirectorySeparatorChar}', so it names a folder; give a file name to write the ghost to");
        // Through a link to the file it leads to, as the game's other files are written: the rename would otherwise
        // put the ghost in place of the player's link. The checks below then look at where the ghost really lands.
        try
        {
            if (new FileInfo(full).LinkTarget is not null && File.ResolveLinkTarget(full, returnFinalTarget: true) is { } final)
                full = final.FullName;
        }
        catch (Exception e) when (IsFileTrouble(e))
        {
            return Refuse(problem = $"{full} is a link that cannot be followed ({e.Message}); give the file itself");
        }
        // A folder or a device would be replaced, or written through, by the rename of a durable write.
        if (BoundedFile.WhatIsAt(full) is { } what && what != "a file")
            return Refuse(problem = $"{full} is {what}, not a file; give a file name to write the ghost to");
        if (level is < 1 or > PrefKeys.LevelCount)
            return Refuse(problem = $"there is no level {level}");
        var lap = own.Load(level);
        if (lap is null)
            return Refuse(problem = $"level {level} has no best-lap ghost yet");
        // The rename would put the ghost in place of the saved progress, a best ghost, a rival or the board, all
        // without a trace: the folders the game writes its own files in are not the player's to write into.
        string data = Path.GetDirectoryName(Folder)!;
        if (InFolder(full, data) || InFolder(full, Folder))
            return Refuse(problem = $"{full} is in the game's data folder {data}, where it keeps its own files; give a file outside it");
        try
        {
            DurableFile.Write(full, lap.Encode());
        }
        catch (Exception e) when (IsFileTrouble(e))
        {
            // The system's word on a long name is about the temporary file beside it, a name the player never gave.
            string reason = e is PathTooLongException ? "the name is too long for the system" : FolderCheck.Reason(e, Path.GetDirectoryName(full) ?? full);
            return Refuse(problem = $"{full} could not be written ({reason})");
        }
        _log.LogInformation("Exported the ghost of level {Level} ({Time:0.000} s) to {Path}", level, lap.LapTime, full);
        return lap;
    }

    /// <summary>Whether the file <paramref name="path"/> lies straight in <paramref name="folder"/>, links along either followed.</summary>
    private static bool InFolder(string path, string folder) =>
        Resolved(Path.GetDirectoryName(path) ?? path).Equals(Resolved(folder), StringComparison.Ordinal);

    /// <summary><paramref name="path"/> with every link along it replaced by where it leads, as far as it exists.</summary>
    private static string Resolved(string path)
    {
        string full = Path.GetFullPath(path);
        string current = Path.GetPathRoot(full) ?? "";
        foreach (string part in full[current.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            current = Path.Combine(current, part);
            try
            {
                if (new DirectoryInfo(current).LinkTarget is not null && Directory.ResolveLinkTarget(current, true) is { } target)
                    current = Path.GetFullPath(target.FullName);
            }
            catch (Exception e) when (IsFileTrouble(e))
            {
                // A loop or a folder that may not be looked at: the path as written is the best there is.
            }
        }
        return current;
    }

    private GhostLap? Refuse(string problem)
    {
        _log.LogWarning("No ghost exported: {Reason}", problem);
        return null;
    }

    private static bool IsFileTrouble(Exception e) => e is IOException or UnauthorizedAccessException;
}
