using Pista.Bench;

var benches = new (string Name, Func<string> Run)[]
{
    ("loop", LoopBench.Run),
    ("prefs", PrefsBench.Run),
    ("handling", HandlingBench.Run),
};
string which = args.Length > 0 ? args[0] : "all";
bool any = false;
foreach (var (name, run) in benches)
{
    if (which != "all" && which != name)
        continue;
    any = true;
    Console.WriteLine(run());
}
if (!any)
{
    Console.Error.WriteLine($"unknown bench '{which}'; known: all, {string.Join(", ", benches.Select(b => b.Name))}");
    return 2;
}
return 0;
