using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using CsCheck;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging.Abstractions;
using Pista.Engine.Platform;
using Pista.Engine.Storage;
using Pista.Game.Common;
using Pista.Game.Race;
using Pista.Game.Shell;

namespace Pista.Fuzz;

/// <summary>What one reader did with a run of generated inputs.</summary>
public readonly record struct FuzzResult(string Reader, long Cases, double Seconds, double SlowestCaseMs);

/// <summary>
/// Every reader of outside data, each with its generator of hostile inputs and its contract: the reader gives its
/// failure value (or the exception its caller turns into one), never anything else, and what it accepts survives a
/// write and a read unchanged. A broken contract throws, and CsCheck shrinks the input that broke it.
/// </summary>
public sealed class FuzzReader
{
    private readonly Func<long, int, string?, double> _run;

    private FuzzReader(string name, Func<long, int, string?, double> run)
    {
        Name = name;
        _run = run;
    }

    public string Name { get; }

    /// <summary>Runs <paramref name="cases"/> inputs on <paramref name="threads"/> threads (-1: one per core).</summary>
    /// <param name="seed">A CsCheck seed to repeat a run; null for a fresh one.</param>
    /// <exception cref="CsCheckException">An input broke the contract (its shrunk form is in the message).</exception>
    public FuzzResult Run(long cases, int threads = -1, string? seed = null)
    {
        var clock = Stopwatch.StartNew();
        double slowest = _run(cases, threads, seed);
        return new FuzzResult(Name, cases, clock.Elapsed.TotalSeconds, slowest);
    }

    public static FuzzReader Named(string name) => All.Single(r => r.Name == name);

    private static FuzzReader Of<T>(string name, Gen<T> gen, Func<T, string> print, Action<T> check) =>
        new(name, (cases, threads, seed) =>
        {
            long slowestTicks = 0;
            gen.Sample(input =>
            {
                long start = Stopwatch.GetTimestamp();
                check(input);
                long took = Stopwatch.GetTimestamp() - start;
                long seen;
                while (took > (seen = Interlocked.Read(ref slowestTicks)) && Interlocked.CompareExchange(ref slowestTicks, took, seen) != seen)
                {
                }
            }, seed: seed, iter: cases, threads: threads, print: print);
            return slowestTicks * 1000.0 / Stopwatch.Frequency;
        });

    // --- preferences: unreadable JSON or a non-table is moved aside; entries of the wrong kind are dropped.
    private static readonly string[] PrefNames = ["int", "float", "Nivel", "record1lavel1", "record1lavel8", "desnivel2", "Coches", "Color", "Eu", "Police"];

    private static readonly string[] SoundPrefs =
    [
        """{"int":{"Nivel":3,"desnivel2":1,"Eu":1},"float":{"record1lavel1":83.5,"record1lavel2":300,"x":"NaN"}}""",
        """{"int":{},"float":{}}""",
    ];

    private static void ReadPrefs(byte[] bytes)
    {
        var dropped = new List<string>();
        PreferenceTable table;
        try
        {
            table = PreferenceTable.Parse(bytes, dropped);
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            return; // the store moves such a file aside and starts empty
        }
        byte[] saved = table.ToJson();
        var again = PreferenceTable.Parse(saved, dropped = []);
        Require(dropped.Count == 0 && again.ToJson().AsSpan().SequenceEqual(saved), "what was kept does not save and read back as it was");
    }

    // --- settings: a file that is not JSON costs its own layer; a bad value keeps its default.
    private static readonly string[] SettingNames =
        [.. GameSettings.Defaults(GameSettingRows.All).Rows.SelectMany(r => r.Key.Split(':')).Distinct(), "Logging", "x"];

    private static readonly string[] SoundSettings =
    [
        """{"Window":{"Width":1600,"Height":900,"Fullscreen":false},"Input":{"Up":"Up, W","Rumble":0.5},"Race":{"Ghost":true}}""",
        """{"Audio":{"Volume":2},"Unknown":{"Key":"v"}}""",
    ];

    private static void ReadSettings(byte[] bytes)
    {
        var log = NullLogger.Instance;
        if (GameSettings.ReadLayer(bytes, GameSettings.UserFileName, log) is not { } layer)
            return;
        var config = new ConfigurationBuilder().AddConfiguration(layer).Build();
        var settings = GameSettings.FromConfiguration(config, log, GameSettingRows.All);
        foreach (var row in settings.Rows)
            _ = settings.TextOf(row);
    }

    // --- player data: anything but one record of texts is refused with a reason.
    private static readonly byte[][] SoundPlayerData =
    [
        PlayerDataFile.Encode(new PlayerData { m_enviar = "1", m_id = "abc", m_fecha = "2026-01-01", m_tipo = "x", m_app = "Pista", m_verapp = "1.0", m_img = "", m_model = "pc" }),
        PlayerDataFile.Encode(new PlayerData { m_id = "ünïcode 😀" }),
    ];

    private static void ReadPlayerData(byte[] bytes)
    {
        var data = PlayerDataFile.Decode(bytes, out string problem);
        if (data is null)
        {
            Require(problem.Length > 0, "refused without a reason");
            return;
        }
        var again = PlayerDataFile.Decode(PlayerDataFile.Encode(data), out problem);
        Require(again is not null && again.Values().SequenceEqual(data.Values()), "an accepted record does not write and read back: " + problem);
    }

    // --- ghosts: a damaged or foreign file is refused with a reason (and then set aside by the store).
    private static readonly byte[][] SoundGhosts = [Ghost(1, 30).Encode(), Ghost(4, 3).Encode()];

    private static GhostLap Ghost(int level, int poses)
    {
        var list = new GhostPose[poses];
        for (int i = 0; i < poses; i++)
            list[i] = new GhostPose(0.02f * (i + 1), new Vector3(i, 0.5f, -i), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.1f * i), i % 30);
        return new GhostLap(level, level % 4, level % 5, 0.02f * poses, list);
    }

    private static void ReadGhost(int level, byte[] bytes)
    {
        var lap = GhostLap.Decode(bytes, level, out string problem);
        if (lap is null)
        {
            Require(problem.Length > 0, "refused without a reason");
            return;
        }
        Require(lap.Level == level, "accepted another level's ghost");
        var again = GhostLap.Decode(lap.Encode(), level, out problem);
        Require(again is not null && again.Poses.AsSpan().SequenceEqual(lap.Poses) && again.LapTime == lap.LapTime,
            "an accepted ghost does not write and read back: " + problem);
        int cursor = 0;
        for (float t = 0f; t <= lap.LapTime; t += lap.LapTime / 7f)
        {
            lap.Sample(t, ref cursor, out Vector3 p, out Quaternion r, out float steer);
            Require(float.IsFinite(p.X + p.Y + p.Z + r.X + r.Y + r.Z + r.W + steer), "an accepted ghost gives a pose that is not a number");
        }
    }

    // --- shared ghosts: a ghost of any of the levels, as another player's file comes; refused with a reason otherwise.
    private static void ReadSharedGhost(byte[] bytes)
    {
        var lap = GhostLap.Decode(bytes, out string problem);
        if (lap is null)
        {
            Require(problem.Length > 0, "refused without a reason");
            return;
        }
        Require(lap.Level is >= 1 and <= PrefKeys.LevelCount, "accepted a level the game does not have");
        ReadGhost(lap.Level, bytes);
    }

    // --- the board of times: a damaged board is refused whole with a reason (and then set aside by the board).
    private static readonly string[] BoardNames = ["version", "levels", "1", "8", "9", "time", "model", "paint", "date"];

    private static readonly string[] SoundBoards =
    [
        """{"version":1,"levels":{"1":[{"time":44.94,"model":2,"paint":4,"date":"2027-01-02T22:43:23Z"},{"time":47.46,"model":0,"paint":0,"date":"2027-01-02T22:43:21Z"}],"8":[{"time":120.5,"model":3,"paint":1,"date":"2027-01-01T00:00:00Z"}]}}""",
        """{"version":1,"levels":{}}""",
    ];

    private static void ReadBoard(byte[] bytes)
    {
        var levels = TimesBoard.Decode(bytes, out string problem);
        if (levels is null)
        {
            Require(problem.Length > 0, "refused without a reason");
            return;
        }
        byte[] saved = TimesBoard.Encode(levels);
        var again = TimesBoard.Decode(saved, out problem);
        Require(again is not null && Enumerable.Range(1, PrefKeys.LevelCount).All(l => again[l].SequenceEqual(levels[l])),
            "an accepted board does not write and read back: " + problem);
        Require(levels.Skip(1).All(l => l.Zip(l.Skip(1)).All(p => p.First.Time <= p.Second.Time)), "an accepted board is out of order");
    }

    // --- replays: the same contract as the ghosts'.
    private static readonly byte[][] SoundReplays = [Replay(2, 12).Encode(), Replay(7, 2).Encode()];

    private static ReplayTape Replay(int level, int steps)
    {
        var tape = new ReplayTape(0.02f, steps) { Level = level, Paint = level % 5, LapTime = 0.02f * steps };
        var cars = new ReplayCarPose[ReplayTape.CarCount];
        for (int i = 0; i < steps; i++)
        {
            for (int c = 0; c < cars.Length; c++)
                cars[c] = new ReplayCarPose(new Vector3(i, c, -i), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.1f * i + c), i % 30, i * 7 % 360);
            tape.Add(cars, 0.5f, -1f);
        }
        return tape;
    }

    private static void ReadReplay(int level, byte[] bytes)
    {
        var tape = ReplayTape.Decode(bytes, level, out string problem);
        if (tape is null)
        {
            Require(problem.Length > 0, "refused without a reason");
            return;
        }
        Require(tape.Level == level, "accepted another level's replay");
        var again = ReplayTape.Decode(tape.Encode(), level, out problem);
        Require(again is not null && again.Count == tape.Count && again.Encode().AsSpan().SequenceEqual(tape.Encode()),
            "an accepted replay does not write and read back: " + problem);
        for (float t = 0f; t <= tape.Duration; t += tape.Duration / 7f + 1e-3f)
        {
            for (int c = 0; c < ReplayTape.CarCount; c++)
            {
                var p = tape.Sample(t, c);
                Require(float.IsFinite(p.Position.X + p.Position.Y + p.Position.Z + p.Rotation.X + p.Rotation.Y + p.Rotation.Z + p.Rotation.W + p.Steer + p.Spin),
                    "an accepted replay gives a pose that is not a number");
            }
        }
    }

    // --- geolocation replies: anything but an object with the code is no answer.
    private static readonly string[] GeoNames = ["country_code", "geoplugin_countryCode", "geobytesinternet", "geobytescountry", "ip", "type"];

    private static readonly string[] SoundReplies =
    [
        """{"ip":"1.2.3.4","country_code":"DE","country_name":"Germany"}""",
        """{"geoplugin_countryCode":"US"}""",
        """{"geobytesinternet":"IT","geobytescountry":"Italy"}""",
    ];

    private static void ReadReply(int service, string reply)
    {
        string? code = Concent.CountryCode(service, reply);
        _ = Concent.europe(code);
    }

    // --- the address-echo page: an address only when it is four numbers below 256.
    private static readonly string[] SoundEchoes =
        ["<html><body>Current IP Address: 81.20.3.4</body></html>", "IP: 1.2.3.4:8080", "Current IP Address: 255.255.255.255"];

    private static readonly Gen<string> EchoLike = Gen.Select(Gen.Int[-5, 300].Array[1, 6], Gen.OneOf("", "<", ":", "</body>", "\u0000", "\uD800"),
        Gen.OneOf("Current IP Address: ", "IP:", "::", "", "a:b: "), (parts, tail, head) =>
            head + string.Join('.', parts.Select(p => p.ToString(CultureInfo.InvariantCulture))) + tail);

    private static void ReadEcho(string page)
    {
        if (!Concent.ParseEcho(page, out string address))
            return;
        string[] parts = address.Split('.');
        Require(parts.Length == 4 && parts.All(p => p.Length is >= 1 and <= 3 && p.All(char.IsAsciiDigit) && int.Parse(p, CultureInfo.InvariantCulture) < 256),
            $"accepted \"{address}\" as an address");
    }

    private static void Require(bool ok, string broken)
    {
        if (!ok)
            throw new InvalidDataException(broken);
    }

    private static string Hex(byte[] b) => b.Length + " bytes: " + Convert.ToHexString(b.AsSpan(0, Math.Min(b.Length, 256)));

    private static string Quote(string s) => JsonSerializer.Serialize(s.Length > 400 ? s[..400] : s);

    // Last in the class: built from the samples and names above, which must be set first.
    /// <summary>The readers: preferences, settings, player data, ghosts (own and shared), the board of times, the geolocation replies, the address-echo page, replays.</summary>
    public static IReadOnlyList<FuzzReader> All { get; } =
    [
        Of("prefs.json", HostileInput.JsonFile(PrefNames, SoundPrefs), Hex, ReadPrefs),
        Of("settings.json", HostileInput.JsonFile(SettingNames, SoundSettings), Hex, ReadSettings),
        Of("Data.dat", HostileInput.BinaryFile(SoundPlayerData), Hex, ReadPlayerData),
        Of("ghost", Gen.Select(Gen.Int[1, PrefKeys.LevelCount], HostileInput.BinaryFile(SoundGhosts)), g => g.Item1 + " " + Hex(g.Item2),
            g => ReadGhost(g.Item1, g.Item2)),
        Of("shared ghost", HostileInput.BinaryFile(SoundGhosts), Hex, ReadSharedGhost),
        Of("board.json", HostileInput.JsonFile(BoardNames, SoundBoards), Hex, ReadBoard),
        Of("geolocation reply", Gen.Select(Gen.Int[0, 3], HostileInput.JsonText(GeoNames, SoundReplies)), g => g.Item1 + " " + Quote(g.Item2),
            g => ReadReply(g.Item1, g.Item2)),
        Of("address-echo page", Gen.Frequency((3, HostileInput.JsonText(["ip"], SoundEchoes)), (2, EchoLike)), Quote, ReadEcho),
        Of("replay", Gen.Select(Gen.Int[1, PrefKeys.LevelCount], HostileInput.BinaryFile(SoundReplays)), g => g.Item1 + " " + Hex(g.Item2),
            g => ReadReplay(g.Item1, g.Item2)),
    ];
}
