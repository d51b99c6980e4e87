using Pista.Bench;

// One entry per benchmark; each prints one JSON line (per case). `all` runs every entry in this order.
(string Name, Func<string> Run)[] benches =
[
    ("loop", LoopBench.Run),
    ("frame", FrameBench.Run),
    ("prefs", PrefsBench.Run),
    ("settings", SettingsBench.Run),
    ("physics", PhysicsBench.Run),
    ("render", Printed(RenderBench.Run)),
    ("handling", HandlingBench.Run),
    ("rollover", RolloverBench.Run),
    ("content", Printed(ContentBench.Run)),
    ("startup", Printed(StartupBench.Run)),
    ("race", Printed(RaceBench.Run)),
    ("memory", Printed(MemoryBench.Run)),
    ("ai", Printed(() => AiBench.Run(args.Length > 1 ? args[1..] : []))),
    ("framerate", FrameRateBench.Run),
    ("fuzz", FuzzBench.Run),
    ("soak", SoakBench.Run),
    ("camera", Printed(CameraBench.Run)),
    ("exploit", Printed(() => ExploitBench.Run(args.Length > 1 ? args[1..] : []))),
];

string pick = args.Length > 0 ? args[0] : "all";
int ran = 0;
foreach (var (name, run) in benches)
{
    if (pick != "all" && pick != name)
        continue;
    string line = run();
    if (line.Length > 0)
        Console.WriteLine(line);
    ran++;
}
if (ran == 0)
{
    Console.Error.WriteLine($"Unknown benchmark '{pick}'. Known: all, {string.Join(", ", Array.ConvertAll(benches, b => b.Name))}");
    return 2;
}
return 0;

// For benches that print their own line (they own a window while they run).
static Func<string> Printed(Action run) => () =>
{
    run();
    return "";
};
