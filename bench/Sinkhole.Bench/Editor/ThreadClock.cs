using System.Runtime.InteropServices;

namespace Sinkhole.Bench.Editor;

/// <summary>Processor time of the calling thread (Linux CLOCK_THREAD_CPUTIME_ID), which other work on the machine hardly moves.</summary>
internal static partial class ThreadClock
{
    private const int ThreadCpuTime = 3;

    public static double NowMs()
    {
        if (clock_gettime(ThreadCpuTime, out TimeSpec t) != 0)
            return double.NaN;
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", SetLastError = false)]
    private static partial int clock_gettime(int clock, out TimeSpec time);
}
