using Pista.Game.Common;

namespace Pista.Game.Race;

/// <summary>
/// Race-time texts for displays that change every physics step, made once and then handed out again, so a running
/// clock does not make a string per step.
/// </summary>
/// <remarks>
/// A clock counted in 0.02 s steps lands on whole multiples of 20 ms (the float sum drifts far less than half a
/// millisecond over a race), so those texts up to ten minutes are made together on first use; any other
/// millisecond is made when first shown and kept, up to a bound.
/// </remarks>
public static class RaceClockText
{
    private const int StepMilliseconds = 20;
    private const int StepTexts = 10 * 60 * 1000 / StepMilliseconds;
    private const int MaxOthers = 8192;

    private static readonly Lazy<string[]> s_steps = new(Build);
    private static readonly Dictionary<long, string> s_others = new();

    /// <summary>Warms the cache, so the first race does not pay for it.</summary>
    public static void Prepare() => _ = s_steps.Value;

    /// <summary><paramref name="seconds"/> in the race-time format.</summary>
    public static string For(float seconds)
    {
        long ms = RaceTime.ToMilliseconds(seconds);
        if (ms >= 0 && ms % StepMilliseconds == 0 && ms / StepMilliseconds < StepTexts)
            return s_steps.Value[ms / StepMilliseconds];
        lock (s_others)
        {
            if (s_others.TryGetValue(ms, out var text))
                return text;
            text = RaceTime.Format(seconds);
            if (s_others.Count < MaxOthers)
                s_others[ms] = text;
            return text;
        }
    }

    private static string[] Build()
    {
        var list = new string[StepTexts];
        for (int i = 0; i < list.Length; i++)
            list[i] = RaceTime.Format(i * StepMilliseconds / 1000f);
        return list;
    }
}
