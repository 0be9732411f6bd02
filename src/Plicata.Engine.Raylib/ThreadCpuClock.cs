using System.Runtime.InteropServices;

namespace Plicata.Engine.Raylib;

/// <summary>
/// The CPU time the calling thread has run, user and kernel, so that a long frame can be told apart: one its own
/// thread spent working (software GL compiling a shader there, say) from one spent waiting for something else.
/// Only on Linux; elsewhere <see cref="Milliseconds"/> is -1.
/// </summary>
public static partial class ThreadCpuClock
{
    private const int ThreadCpuTimeId = 3;

    private static bool _available = OperatingSystem.IsLinux();

    /// <summary>The calling thread's CPU milliseconds since it started, or -1 where the system does not tell.</summary>
    public static double Milliseconds()
    {
        if (!_available)
        {
            return -1;
        }
        try
        {
            if (ClockGetTime(ThreadCpuTimeId, out var time) == 0)
            {
                return time.Seconds * 1000.0 + time.Nanoseconds / 1e6;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        _available = false;
        return -1;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);
}
