using System.Runtime.InteropServices;

namespace ZorlunLaunch.Desktop;

/// <summary>
/// CPU time the calling thread has used, so a slow frame can be told apart: one that worked long, or one
/// that stood waiting (taken off the CPU by a busy machine, or held by the graphics driver). Linux and
/// Windows; elsewhere, or when the call fails, there is no reading.
/// </summary>
internal static class ThreadCpuClock
{
    private const int ClockThreadCpuTimeId = 3;

    /// <summary>Milliseconds of CPU time of the calling thread, or null without a reading.</summary>
    public static double? Milliseconds()
    {
        try
        {
            if (OperatingSystem.IsLinux())
            {
                return ClockGetTime(ClockThreadCpuTimeId, out var now) == 0 ? (now.Seconds * 1000.0) + (now.Nanoseconds / 1e6) : null;
            }

            if (OperatingSystem.IsWindows())
            {
                // Kernel and user time in 100 ns ticks.
                return GetThreadTimes(GetCurrentThread(), out _, out _, out var kernel, out var user) ? (kernel + user) / 1e4 : null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }

        return null;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public nint Seconds;
        public nint Nanoseconds;
    }

    [DllImport("libc.so.6", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    [DllImport("kernel32.dll")]
    private static extern nint GetCurrentThread();

    [DllImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool GetThreadTimes(nint thread, out long creation, out long exit, out long kernel, out long user);
}
