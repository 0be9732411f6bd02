using System.Runtime.InteropServices;

namespace Plicata.Engine.Raylib;

/// <summary>
/// Puts the calling thread below the window's own threads, for work that may run late (pictures for levels still to
/// come). <see cref="Thread.Priority"/> does that on Windows, but on Linux .NET leaves every thread at the process's
/// nice value, so there the thread's own nice value is raised instead, which needs no privilege. Software GL draws a
/// frame on as many threads as there are cores; a worker at the same nice value takes its share of them and the
/// frame waits for whichever of its threads was put off.
/// </summary>
internal static partial class BackgroundPriority
{
    /// <summary>How far above the process's nice value a background thread runs (19 is the lowest there is).</summary>
    internal const int NiceAbove = 10;

    private const int PrioProcess = 0;
    private const int LowestNice = 19;

    private static bool _available = OperatingSystem.IsLinux();

    /// <summary>Lowers the calling thread; does nothing where the system has no per-thread nice value.</summary>
    public static void LowerCurrentThread()
    {
        if (!_available)
        {
            return;
        }
        try
        {
            // A thread starts at its creator's nice value: the process's, unless someone lowered the window's own.
            var thread = GetThreadId();
            Marshal.SetLastPInvokeError(0);
            var nice = GetPriority(PrioProcess, thread);
            if (nice == -1 && Marshal.GetLastPInvokeError() != 0)
            {
                return;
            }
            SetPriority(PrioProcess, thread, Math.Min(LowestNice, nice + NiceAbove));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _available = false;
        }
    }

    [LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int GetThreadId();

    [LibraryImport("libc", EntryPoint = "getpriority", SetLastError = true)]
    private static partial int GetPriority(int which, int who);

    [LibraryImport("libc", EntryPoint = "setpriority")]
    private static partial int SetPriority(int which, int who, int nice);
}
