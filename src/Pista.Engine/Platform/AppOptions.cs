using System.Globalization;

namespace Pista.Engine.Platform;

/// <summary>The command line. Parsing never throws: an unknown or malformed option yields <see cref="Error"/>.</summary>
public sealed class AppOptions
{
    public string? Scene { get; private set; }
    public bool Headless { get; private set; }
    public long? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public int? Seed { get; private set; }
    public string? DataDir { get; private set; }
    public bool Help { get; private set; }
    public int? Level { get; private set; }
    public int? Car { get; private set; }
    public int? Color { get; private set; }

    /// <summary>A scripted driver drives the player's car in the races (for headless runs and benchmarks).</summary>
    public bool AutoDrive { get; private set; }

    /// <summary>Keys to hold over frame ranges, <c>--press Up@0-300,Right@120-180</c>.</summary>
    public Input.KeyScript? Press { get; private set; }

    /// <summary>Settings overrides given as <c>--set Section:Key=Value</c>.</summary>
    public List<KeyValuePair<string, string?>> SettingOverrides { get; } = new();

    public string? Error { get; private set; }

    public const string Usage = """
        Usage: pista [options]
          --scene NAME        start in scene NAME (default: Inicio)
          --headless          no window, no GL, no sound device; fixed 1/60 s frames
          --frames N          stop after N frames
          --screenshot FILE   save the last frame as a PNG, then stop (window only)
          --seed N            seed the random numbers so a run can be repeated
          --data-dir DIR      where saved progress lives (default: $XDG_DATA_HOME/pista)
          --level N           level 1..8 for developer scenes (freedrive)
          --car M             car model 0..3 for developer scenes
          --color C           paint 0..4 for developer scenes
          --autodrive         a scripted driver drives the player's car in the races
          --set KEY=VALUE     override a setting, e.g. --set Window:Width=1600
          --press KEYS        hold keys over frame ranges, e.g. --press Up@0-300,Right@120-180
          --help              this text
        """;

    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var o = new AppOptions();
        for (int i = 0; i < args.Count && o.Error is null; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--autodrive": o.AutoDrive = true; break;
                case "--help" or "-h": o.Help = true; break;
                case "--scene": o.Scene = o.Value(args, ref i); break;
                case "--screenshot": o.Screenshot = o.Value(args, ref i); break;
                case "--data-dir": o.DataDir = o.Value(args, ref i); break;
                case "--frames": o.Frames = o.Number(args, ref i, 1, long.MaxValue); break;
                case "--seed": o.Seed = (int?)o.Number(args, ref i, int.MinValue, int.MaxValue); break;
                case "--level": o.Level = (int?)o.Number(args, ref i, 1, 8); break;
                case "--car": o.Car = (int?)o.Number(args, ref i, 0, 3); break;
                case "--color": o.Color = (int?)o.Number(args, ref i, 0, 4); break;
                case "--press":
                    string? keys = o.Value(args, ref i);
                    if (keys is not null)
                    {
                        if (Input.KeyScript.TryParse(keys, out var script, out string? why))
                            o.Press = script;
                        else
                            o.Error ??= "--press: " + why;
                    }
                    break;
                case "--set":
                    string? kv = o.Value(args, ref i);
                    int eq = kv?.IndexOf('=') ?? -1;
                    if (kv is null || eq <= 0)
                        o.Error ??= $"--set wants KEY=VALUE, got '{kv}'";
                    else
                        o.SettingOverrides.Add(new(kv[..eq], kv[(eq + 1)..]));
                    break;
                default: o.Error = $"unknown option '{a}'"; break;
            }
        }
        return o;
    }

    private string? Value(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            Error ??= $"{args[i]} needs a value";
            return null;
        }
        return args[++i];
    }

    private long? Number(IReadOnlyList<string> args, ref int i, long min, long max)
    {
        string opt = args[i];
        string? v = Value(args, ref i);
        if (v is null)
            return null;
        if (!long.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out long n) || n < min || n > max)
        {
            Error ??= $"{opt} wants a whole number from {min} to {max}, got '{v}'";
            return null;
        }
        return n;
    }
}
