using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Plicata.Engine.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Plicata.Engine.Raylib;

/// <summary>
/// Sends Raylib's own messages through the game's log at their own levels, so that its start-up chatter lands in
/// the log file with everything else instead of on the terminal, and its warnings reach the console like ours.
/// </summary>
internal static class RaylibLogBridge
{
    /// <summary>Hands Raylib the callback; from then on it prints nothing itself. Call before the window opens.</summary>
    public static unsafe void Install()
    {
        RL.SetTraceLogLevel(TraceLogLevel.Info);
        RL.SetTraceLogCallback(&Receive);
    }

    /// <summary>
    /// From the first drawn frame on, only Raylib's warnings and errors come through: its information past start-up
    /// is a line for every texture loaded and unloaded, two strings each, at every level.
    /// </summary>
    public static void KeepWarningsOnly() => RL.SetTraceLogLevel(TraceLogLevel.Warning);

    /// <summary>The game's level for one of Raylib's; null for the levels below info, which are not kept.</summary>
    public static LogLevel? LevelOf(int raylibLevel) => (TraceLogLevel)raylibLevel switch
    {
        TraceLogLevel.Info => LogLevel.Info,
        TraceLogLevel.Warning => LogLevel.Warning,
        TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
        _ => null,
    };

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void Receive(int logLevel, sbyte* text, sbyte* args)
    {
        try
        {
            if (LevelOf(logLevel) is not { } level)
            {
                return;
            }
            var message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            Log.Write(level, "Raylib: " + message);
        }
        catch (Exception)
        {
            // An exception must never unwind into native code: the message is lost, the game goes on.
        }
    }
}
