using System.Text;

namespace Pista.Engine.Platform;

/// <summary>The engine's command-line options plus the ones a game adds, and the usage text of them all.</summary>
/// <remarks>The game builds one at start (its start scene and its own options), then parses the arguments with it.</remarks>
public sealed class CommandLine
{
    internal static readonly string[] EngineNames =
        ["--scene", "--headless", "--frames", "--screenshot", "--screenshot-every", "--seed", "--data-dir", "--set", "--press", "--help", "-h"];

    private readonly List<CommandOption> _options = [];

    /// <param name="startScene">The scene a run starts in when <c>--scene</c> is not given.</param>
    public CommandLine(string startScene) => StartScene = startScene;

    public string StartScene { get; }

    public IReadOnlyList<CommandOption> GameOptions => _options;

    /// <summary>Adds a game option. Its name must not be one the engine or the game already uses.</summary>
    public CommandLine Add(CommandOption option)
    {
        if (Array.IndexOf(EngineNames, option.Name) >= 0 || Find(option.Name) is not null)
            throw new ArgumentException($"the option {option.Name} is already taken", nameof(option));
        _options.Add(option);
        return this;
    }

    /// <summary>Reads <paramref name="args"/>; never throws. A bad command line yields <see cref="AppOptions.Error"/>.</summary>
    public AppOptions Parse(IReadOnlyList<string> args) => AppOptions.Parse(args, this);

    internal CommandOption? Find(string name) => _options.Find(o => o.Name == name);

    public string Usage
    {
        get
        {
            var lines = new List<(string Left, string Help)>
            {
                ("--scene NAME", $"start in scene NAME (default: {StartScene})"),
                ("--headless", "no window, no GL, no sound device; fixed 1/60 s frames"),
                ("--frames N", "stop after N frames"),
                ("--screenshot FILE", "save the last frame as a PNG, then stop (window only)"),
                ("--screenshot-every N", "with --screenshot, also FILE-000600.png … every N frames"),
                ("--seed N", "seed the random numbers so a run can be repeated"),
                ("--data-dir DIR", "where saved progress lives (default: $XDG_DATA_HOME/pista)"),
            };
            foreach (CommandOption o in _options)
                lines.Add((o.ValueName is null ? o.Name : o.Name + " " + o.ValueName, o.Help));
            lines.Add(("--set KEY=VALUE", "override a setting, e.g. --set Window:Width=1600"));
            lines.Add(("--press KEYS", "hold keys (or pad buttons: PadA) over frame ranges, e.g. --press Up@0-300,Right@120-180"));
            lines.Add(("--help", "this text"));

            // The help column starts after the longest option, a game's own included, and two spaces.
            int column = lines.Max(l => l.Left.Length) + 2;
            var b = new StringBuilder();
            b.Append("Usage: pista [options]\n");
            foreach (var (left, help) in lines)
                b.Append("  ").Append(left.PadRight(column)).Append(help).Append('\n');
            return b.ToString().TrimEnd();
        }
    }
}
