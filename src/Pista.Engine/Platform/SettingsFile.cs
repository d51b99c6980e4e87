using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Pista.Engine.Storage;

namespace Pista.Engine.Platform;

/// <summary>
/// Writes changed settings into the user's <c>settings.json</c>, keeping every entry it was not asked to change
/// (other sections, unknown keys, comments aside).
/// </summary>
/// <remarks>
/// <para>Keys are configuration paths ("Window:Width"); each becomes a nested JSON member, and a value is written as
/// a JSON number, true/false or text by its type. The whole file goes to a temporary file in the same directory,
/// is flushed to disk and renamed over the old one, so a crash leaves either the old settings or the new.</para>
/// <para>A file that is not a JSON object cannot be merged into: it is moved aside as
/// <c>settings.json.corrupt-yyyyMMddTHHmmssZ</c> (warning) and a fresh file is written. Nothing here throws for file
/// trouble; a failure is logged and reported as false.</para>
/// </remarks>
public static class SettingsFile
{
    /// <returns>True when the file on disk holds the new values.</returns>
    public static bool Save(string configDirectory, IReadOnlyList<KeyValuePair<string, object>> changes, ILogger logger,
        TimeProvider? clock = null)
    {
        string path = Path.Combine(configDirectory, GameSettings.UserFileName);
        try
        {
            Directory.CreateDirectory(configDirectory);
            var root = ReadRoot(path, logger, clock ?? TimeProvider.System);
            foreach (var (key, value) in changes)
                Set(root, key, value);
            string text = root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
            WriteAtomically(path, text);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            logger.LogError("Could not save the settings to {Path}: {Error}", path, FolderCheck.Reason(e, configDirectory));
            return false;
        }
    }

    /// <summary>Deletes the temporary files of saves that a killed run left in <paramref name="configDirectory"/>:
    /// those named after a process that is no longer running, since another run may be saving right now.</summary>
    /// <returns>How many were deleted.</returns>
    public static int RemoveLeftovers(string configDirectory)
    {
        string prefix = $".{GameSettings.UserFileName}.";
        int removed = 0;
        try
        {
            foreach (string temp in Directory.EnumerateFiles(configDirectory, prefix + "*" + DurableFile.TempSuffix))
            {
                string name = Path.GetFileName(temp);
                string pid = name[prefix.Length..].Split('.')[0];
                if (int.TryParse(pid, NumberStyles.None, CultureInfo.InvariantCulture, out int id) && !IsRunning(id))
                {
                    File.Delete(temp);
                    removed++;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return removed;
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private static JsonObject ReadRoot(string path, ILogger logger, TimeProvider clock)
    {
        string reason;
        switch (BoundedFile.Read(path, BoundedFile.DefaultMaxBytes, out byte[] bytes, out string problem))
        {
            case BoundedReadResult.Missing:
                return new JsonObject();
            case BoundedReadResult.Read:
                try
                {
                    var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
                    if (JsonNode.Parse(StrictUtf8.GetString(bytes), documentOptions: options) is JsonObject o)
                    {
                        // Names and strings are unescaped lazily: a lone surrogate escape would throw later, in the
                        // middle of a merge, so every node is visited now.
                        _ = o.ToJsonString();
                        return o;
                    }
                    reason = "it is not a JSON object";
                }
                catch (Exception e) when (e is JsonException or InvalidOperationException or DecoderFallbackException)
                {
                    reason = e.Message;
                }
                break;
            default:
                reason = problem;
                break;
        }
        string aside = path + ".corrupt-" + clock.GetUtcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        File.Move(path, aside, overwrite: true);
        logger.LogWarning("Settings file {Path} could not be read ({Reason}); moved aside to {Aside} and written afresh",
            path, reason, aside);
        return new JsonObject();
    }

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static void Set(JsonObject root, string key, object value)
    {
        string[] parts = key.Split(':');
        var node = root;
        for (int i = 0; i < parts.Length - 1; i++)
        {
            string name = Member(node, parts[i]);
            if (node[name] is not JsonObject child)
            {
                child = new JsonObject();
                node[name] = child;
            }
            node = child;
        }
        string last = Member(node, parts[^1]);
        node[last] = value switch
        {
            bool b => JsonValue.Create(b),
            int n => JsonValue.Create(n),
            float f => JsonValue.Create(MathF.Round(f, 3)),
            double d => JsonValue.Create(Math.Round(d, 3)),
            _ => JsonValue.Create(Convert.ToString(value, CultureInfo.InvariantCulture) ?? ""),
        };
    }

    /// <summary>Settings keys match in any letter case: reuse the file's own spelling of a member if it has one.</summary>
    private static string Member(JsonObject node, string name)
    {
        foreach (var (existing, _) in node)
        {
            if (string.Equals(existing, name, StringComparison.OrdinalIgnoreCase))
                return existing;
        }
        return name;
    }

    private static void WriteAtomically(string path, string text)
    {
        string dir = Path.GetDirectoryName(path)!;
        // Named after this process, so that a later run can tell a leftover from another run's save in progress.
        string temp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.{Guid.NewGuid():N}{DurableFile.TempSuffix}");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var bytes = Encoding.UTF8.GetBytes(text);
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            DirectorySync.Flush(dir);
        }
        finally
        {
            if (File.Exists(temp))
                File.Delete(temp);
        }
    }
}
