using System.Text;

namespace Pista.Engine.Platform;

/// <summary>The log file: whole lines appended at the end, and moved to <c>pista.log.1</c> (replacing the one there)
/// once it would pass its size limit, so the log never holds more than about twice that.</summary>
/// <remarks>
/// <para>What is written between flushes goes out in one write, so two runs sharing the file interleave whole lines.
/// Each run counts what it has added; when its count says the file is full, it looks at the file itself: another run
/// may have moved it on already, and then it only opens the new one.</para>
/// <para>A file that cannot be moved on (a folder that cannot be written, say) stops receiving lines once full;
/// write trouble is left to the caller, which drops the line rather than stop the game.</para>
/// </remarks>
internal sealed class LogFile : TextWriter
{
    private readonly string _path;
    private readonly long _maxBytes;
    private readonly StringBuilder _pending = new();
    private Stream _stream;
    private long _size;
    private bool _full;

    /// <exception cref="IOException">The file could not be opened.</exception>
    public LogFile(string path, long maxBytes)
    {
        _path = path;
        _maxBytes = maxBytes;
        _stream = AppendOnlyFile.Open(path);
        _size = SizeOf(path);
    }

    /// <summary>Where lines over the limit go: the log file's name with <c>.1</c> after it.</summary>
    public string OlderPath => _path + ".1";

    public override Encoding Encoding { get; } = new UTF8Encoding(false);

    public override void Write(char value) => _pending.Append(value);

    public override void Write(string? value) => _pending.Append(value);

    public override void WriteLine(string? value) => _pending.Append(value).Append('\n');

    public override void WriteLine() => _pending.Append('\n');

    public override void Flush()
    {
        if (_pending.Length == 0)
            return;
        byte[] bytes = Encoding.GetBytes(_pending.ToString());
        _pending.Clear();
        if (_size + bytes.Length > _maxBytes && !MoveOn(bytes.Length))
            return;
        _stream.Write(bytes);
        _size += bytes.Length;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
            _stream.Dispose();
        base.Dispose(disposing);
    }

    /// <summary>Makes room: the full file becomes the older one and a fresh one is opened. False when the file stays
    /// full (then nothing more is written to it).</summary>
    private bool MoveOn(int adding)
    {
        if (_full)
            return false;
        try
        {
            // Another run may have moved it on already: then this run's count was of the older file.
            if (SizeOf(_path) + adding > _maxBytes)
                File.Move(_path, OlderPath, overwrite: true);
            var fresh = AppendOnlyFile.Open(_path);
            _stream.Dispose();
            _stream = fresh;
            _size = SizeOf(_path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _full = true;
            return false;
        }
    }

    private static long SizeOf(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists ? info.Length : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }
}
