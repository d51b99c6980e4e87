using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Pista.Engine.Core;
using Pista.Engine.Storage;
using Pista.Game.Common;

namespace Pista.Game.Race;

/// <summary>Each level's fastest counted laps, <see cref="Size"/> per car model, with the paint and the date; kept in
/// <c>board.json</c> beside the saved progress.</summary>
/// <remarks>
/// <para>The board sits beside the levels' single best times and never touches them: those stay in their own keys of
/// the saved progress. A board file that is damaged is moved aside as <c>board.json.corrupt-yyyyMMddTHHmmssZ</c>
/// with a warning, and the board starts again empty. Each change writes the whole file durably.</para>
/// <para>Order: the faster lap first; of two equal times the earlier one keeps its place, so a lap only as fast as
/// the fifth does not push it off.</para>
/// </remarks>
public sealed class TimesBoard
{
    public const string FileName = "board.json";
    public const int Size = 5;
    public const int Models = 4;
    private const int Version = 1;
    private const int MaxFileBytes = 256 * 1024;

    private readonly string _path;
    private readonly ILogger _log;
    private readonly TimeProvider _clock;
    private readonly List<BoardTime>[] _levels = new List<BoardTime>[PrefKeys.LevelCount + 1];
    private bool _loaded;
    private bool _unread;

    public TimesBoard(string directory, ILogger logger, TimeProvider? clock = null)
    {
        _path = Path.Combine(Path.GetFullPath(directory), FileName);
        _log = logger;
        _clock = clock ?? TimeProvider.System;
        for (int i = 0; i < _levels.Length; i++)
            _levels[i] = [];
    }

    public string FilePath => _path;

    /// <summary>The engine's board, beside the saved progress; null when progress lives in memory only.</summary>
    public static TimesBoard? Of(GameEngine engine)
    {
        var board = engine.GetService<TimesBoard>();
        if (board is not null)
            return board;
        if (engine.GetService<IPreferenceStore>() is not PreferenceStore prefs)
            return null;
        board = new TimesBoard(Path.GetDirectoryName(prefs.FilePath)!, engine.LoggerFactory.CreateLogger("Pista.Board"));
        engine.SetService(board);
        return board;
    }

    /// <summary>The fastest laps of <paramref name="level"/>, fastest first: of one car model, or of all (-1), at most
    /// <see cref="Size"/>.</summary>
    public IReadOnlyList<BoardTime> Times(int level, int model = -1)
    {
        if (level is < 1 or > PrefKeys.LevelCount)
            return [];
        Load();
        var all = _levels[level];
        var shown = new List<BoardTime>(Size);
        foreach (var t in all)
        {
            if ((model < 0 || t.Model == model) && shown.Count < Size)
                shown.Add(t);
        }
        return shown;
    }

    /// <summary>Puts a counted lap on the board of its level and car model, if it is among the fastest.</summary>
    /// <returns>Its place on that model's board (0 is first), or -1 when it is not on it.</returns>
    public int Add(int level, float time, int model, int paint)
    {
        if (level is < 1 or > PrefKeys.LevelCount || !IsTime(time) || model is < 0 or >= Models || paint is < 0 or > 4)
            return -1;
        Load();
        var list = _levels[level];
        int place = 0;
        int at = 0;
        for (; at < list.Count && list[at].Time <= time; at++)
        {
            if (list[at].Model == model)
                place++;
        }
        if (place >= Size)
            return -1;
        list.Insert(at, new BoardTime(time, model, paint, _clock.GetUtcNow()));
        // The model's slowest falls off once it has more than its five.
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Model == model && ++kept > Size)
                list.RemoveAt(i--);
        }
        Save();
        return place;
    }

    private static bool IsTime(float time) => time > 0f && time <= GhostLap.LongestLap;

    private void Save()
    {
        // A board that is there but could not be read is not written over with only this run's laps.
        if (_unread)
        {
            _log.LogWarning("The board of times {Path} could not be read, so this run's laps are kept for this run only", _path);
            return;
        }
        try
        {
            DurableFile.Write(_path, Encode(_levels));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogError("Could not save the board of times to {Path} ({Reason}); it is kept for this run only", _path, e.Message);
        }
    }

    /// <summary>The file of a board: each level's laps, index 1 to 8, in order.</summary>
    internal static byte[] Encode(List<BoardTime>[] levels)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteStartObject("levels");
            for (int level = 1; level <= PrefKeys.LevelCount; level++)
            {
                if (levels[level].Count == 0)
                    continue;
                w.WriteStartArray(level.ToString(CultureInfo.InvariantCulture));
                foreach (var t in levels[level])
                {
                    w.WriteStartObject();
                    w.WriteNumber("time", t.Time);
                    w.WriteNumber("model", t.Model);
                    w.WriteNumber("paint", t.Paint);
                    w.WriteString("date", t.Date.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture));
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    private void Load()
    {
        if (_loaded)
            return;
        _loaded = true;
        switch (BoundedFile.Read(_path, MaxFileBytes, out byte[] bytes, out string trouble))
        {
            case BoundedReadResult.Missing:
                return;
            case BoundedReadResult.Read:
                break;
            case BoundedReadResult.Failed:
                _log.LogWarning("The board of times {Path} could not be read ({Reason}); it is empty for this run", _path, trouble);
                _unread = true;
                return;
            default:
                SetAside(trouble);
                return;
        }
        if (Decode(bytes, out string problem) is { } levels)
        {
            for (int i = 1; i < levels.Length; i++)
                _levels[i] = levels[i];
        }
        else
            SetAside(problem);
    }

    /// <summary>The board in <paramref name="bytes"/>, each level's laps in order; null with the reason when the file
    /// is not a sound board.</summary>
    internal static List<BoardTime>[]? Decode(byte[] bytes, out string problem)
    {
        problem = "";
        var levels = new List<BoardTime>[PrefKeys.LevelCount + 1];
        for (int i = 0; i < levels.Length; i++)
            levels[i] = [];
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !Int(root, "version", out int version))
                return Fail(out problem, "not a board of times");
            if (version != Version)
                return Fail(out problem, $"version {version}, expected {Version}");
            if (!root.TryGetProperty("levels", out var all) || all.ValueKind != JsonValueKind.Object)
                return Fail(out problem, "no levels");
            foreach (var level in all.EnumerateObject())
            {
                if (!int.TryParse(level.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n is < 1 or > PrefKeys.LevelCount
                    || level.Value.ValueKind != JsonValueKind.Array)
                    return Fail(out problem, $"level '{level.Name}' is not one of the levels");
                var perModel = new int[Models];
                foreach (var e in level.Value.EnumerateArray())
                {
                    if (e.ValueKind != JsonValueKind.Object
                        || !e.TryGetProperty("time", out var time) || time.ValueKind != JsonValueKind.Number || !time.TryGetSingle(out float seconds)
                        || !IsTime(seconds)
                        || !Int(e, "model", out int model) || model is < 0 or >= Models
                        || !Int(e, "paint", out int paint) || paint is < 0 or > 4
                        || !e.TryGetProperty("date", out var d) || d.ValueKind != JsonValueKind.String
                        || !DateTimeOffset.TryParse(d.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var date))
                        return Fail(out problem, $"a lap of level {n} is damaged");
                    var list = levels[n];
                    if (list.Count > 0 && list[^1].Time > seconds)
                        return Fail(out problem, $"the laps of level {n} are out of order");
                    if (++perModel[model] > Size)
                        return Fail(out problem, $"level {n} has more than {Size} laps of one car");
                    list.Add(new BoardTime(seconds, model, paint, date));
                }
            }
        }
        catch (JsonException e)
        {
            return Fail(out problem, "not JSON: " + e.Message);
        }
        catch (InvalidOperationException e) // a name or text that is not UTF-8
        {
            return Fail(out problem, "not text: " + e.Message);
        }
        return levels;
    }

    // A value of another kind is an answer of no, not the exception the reader's TryGet would throw.
    private static bool Int(JsonElement o, string name, out int value)
    {
        value = 0;
        return o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value);
    }

    private static List<BoardTime>[]? Fail(out string problem, string why)
    {
        problem = why;
        return null;
    }

    private void SetAside(string reason)
    {
        string stamp = _clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = $"{_path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = $"{_path}.corrupt-{stamp}-{n}";
        try
        {
            var entry = new DirectoryInfo(_path);
            if (entry.Exists && entry.LinkTarget is null)
                entry.MoveTo(aside);
            else
                BoundedFile.MoveFileOrLink(_path, aside);
            _log.LogWarning("The board of times {Path} is damaged ({Reason}); moved aside to {Aside}, the board starts again (best times are kept)",
                _path, reason, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogWarning("The board of times {Path} is damaged ({Reason}) and could not be moved aside ({Error}); the board is empty for this run",
                _path, reason, e.Message);
        }
    }
}
