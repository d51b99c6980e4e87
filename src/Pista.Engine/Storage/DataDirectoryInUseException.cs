namespace Pista.Engine.Storage;

/// <summary>Another preference store, in this process or another one, has the data directory open, or another data
/// directory whose preferences are the same file.</summary>
/// <remarks>Two runs on one directory would overwrite each other's saves with stale copies, so the second one
/// must not start: the program reports this and exits.</remarks>
public sealed class DataDirectoryInUseException(string directory, string? sharedFile = null)
    : IOException(sharedFile is null
        ? $"the data directory {directory} is in use by another run of the game"
        : $"the preferences file {sharedFile} that the data directory {directory} links to is in use by another run of the game")
{
    public string Directory { get; } = directory;

    /// <summary>The file the data directory's preferences link to, when that is what another run holds; else null.</summary>
    public string? SharedFile { get; } = sharedFile;
}
