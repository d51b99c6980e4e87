namespace Pista.Engine.Storage;

/// <summary>Says in plain words why a folder cannot be made or written when something that is not a folder stands
/// in its path.</summary>
/// <remarks>The system's own messages for that case ("Could not find a part of the path", "The file … already
/// exists") send the player looking for the wrong thing.</remarks>
public static class FolderCheck
{
    /// <summary>What stands in the way of <paramref name="directory"/> being a folder ("/x is a file, not a folder"),
    /// or null when nothing in its path is in the way.</summary>
    public static string? Obstacle(string directory)
    {
        try
        {
            for (string? p = Path.GetFullPath(directory); !string.IsNullOrEmpty(p); p = Path.GetDirectoryName(p))
            {
                string? what = BoundedFile.WhatIsAt(p);
                if (what == "a folder")
                    return null;
                if (what is not null)
                    return $"{p} is {what}, not a folder";
                if (new FileInfo(p).LinkTarget is { } target)
                    return $"{p} is a link to {target}, which leads to no folder";
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
        }
        return null;
    }

    /// <summary>The reason to give for <paramref name="e"/>, met while making or writing into
    /// <paramref name="directory"/>: what stands in its way, else the system's message.</summary>
    public static string Reason(Exception e, string directory) =>
        e is IOException or UnauthorizedAccessException && Obstacle(directory) is { } obstacle ? obstacle : e.Message;
}
