using System.Runtime.InteropServices;

namespace Pista.Bench;

/// <summary>
/// CPU time used by the whole process, every thread included (a software rasteriser draws on threads of its own). On a
/// shared machine a frame's wall time swells with other programs' load; the CPU it took does not.
/// </summary>
internal static class CpuTime
{
    private const int ProcessCpuClock = 2;
    private const int ThreadCpuClock = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private static readonly bool s_available = OperatingSystem.IsLinux();

    /// <summary>Milliseconds of CPU the process has used; where that clock is not there, the wall clock instead.</summary>
    public static double ProcessMs()
    {
        if (s_available && ClockGetTime(ProcessCpuClock, out var t) == 0)
            return t.Seconds * 1e3 + t.Nanoseconds * 1e-6;
        return System.Diagnostics.Stopwatch.GetTimestamp() * 1e3 / System.Diagnostics.Stopwatch.Frequency;
    }

    /// <summary>Milliseconds of CPU the calling thread has used (the wall clock where that clock is not there): what
    /// single-threaded work costs, however many other programs share the machine.</summary>
    public static double ThreadMs()
    {
        if (s_available && ClockGetTime(ThreadCpuClock, out var t) == 0)
            return t.Seconds * 1e3 + t.Nanoseconds * 1e-6;
        return System.Diagnostics.Stopwatch.GetTimestamp() * 1e3 / System.Diagnostics.Stopwatch.Frequency;
    }
}
