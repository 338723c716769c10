using System.Runtime.InteropServices;

namespace Cupfall.Bench;

/// <summary>CPU time of the calling thread: what a frame itself costs, without the time other processes on a
/// shared machine take the core away from it.</summary>
internal static partial class ThreadCpuClock
{
    private const int ThreadCpuTimeId = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>True where the thread clock can be read (Linux).</summary>
    public static bool IsAvailable { get; } = OperatingSystem.IsLinux() && Probe();

    /// <summary>Milliseconds of CPU time the calling thread has used.</summary>
    public static double Milliseconds() =>
        ClockGetTime(ThreadCpuTimeId, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : double.NaN;

    private static bool Probe()
    {
        try
        {
            return !double.IsNaN(Milliseconds());
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
