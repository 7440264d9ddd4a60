using System.Runtime.InteropServices;

namespace GrimGuess.Bench.Windowed;

/// <summary>
/// CPU time of the whole process (every thread: the game's, the software rasterizer's, the runtime's), in
/// milliseconds. On a shared machine a frame's wall time mostly measures how long its threads waited for a
/// core; the CPU it used is the work it did, which is what a frame of the game and a frame of the bare loop
/// can be compared by.
/// </summary>
internal static partial class CpuClock
{
    private const int ProcessCpuTime = 2;   // CLOCK_PROCESS_CPUTIME_ID
    private const int ThreadCpuTime = 3;    // CLOCK_THREAD_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long sec, nsec; }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec ts);

    public static bool available { get; } = OperatingSystem.IsLinux() && Probe();

    private static bool Probe()
    {
        try { return ClockGetTime(ProcessCpuTime, out _) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    public static double Now()
    {
        if (!available) return 0;
        ClockGetTime(ProcessCpuTime, out var t);
        return t.sec * 1000.0 + t.nsec / 1e6;
    }

    /// <summary>CPU time of the calling thread in milliseconds: what it did, not how long it waited for a core
    /// while other threads (of this process or others) had it.</summary>
    public static double ThreadNow()
    {
        if (!available) return System.Diagnostics.Stopwatch.GetTimestamp() * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        ClockGetTime(ThreadCpuTime, out var t);
        return t.sec * 1000.0 + t.nsec / 1e6;
    }
}
