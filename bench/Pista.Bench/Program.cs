using Pista.Bench;

// One entry per benchmark; each prints one JSON line. `all` runs every entry in this order.
(string Name, Func<string> Run)[] benches =
[
    ("loop", LoopBench.Run),
    ("prefs", PrefsBench.Run),
    ("physics", PhysicsBench.Run),
];

string pick = args.Length > 0 ? args[0] : "all";
int ran = 0;
foreach (var (name, run) in benches)
{
    if (pick != "all" && pick != name)
        continue;
    Console.WriteLine(run());
    ran++;
}
if (ran == 0)
{
    Console.Error.WriteLine($"Unknown benchmark '{pick}'. Known: all, {string.Join(", ", Array.ConvertAll(benches, b => b.Name))}");
    return 2;
}
return 0;
