namespace Pista.Engine.Storage;

/// <summary>Another preference store, in this process or another one, has the data directory open.</summary>
/// <remarks>Two runs on one directory would overwrite each other's saves with stale copies, so the second one
/// must not start: the program reports this and exits.</remarks>
public sealed class DataDirectoryInUseException(string directory)
    : IOException($"the data directory {directory} is in use by another run of the game")
{
    public string Directory { get; } = directory;
}
