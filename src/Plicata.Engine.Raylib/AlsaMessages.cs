using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Plicata.Engine.Diagnostics;

namespace Plicata.Engine.Raylib;

/// <summary>
/// The ALSA library prints its own errors to standard error while the audio device is looked for, some thirty
/// lines on a machine with no sound card. Its handler is pointed at the game's log instead, at info level: the
/// one warning worth seeing comes from Raylib itself, and the game plays silently either way.
/// </summary>
internal static partial class AlsaMessages
{
    private static bool _installed;

    /// <summary>Installs the handler once; where there is no ALSA library there is nothing to quiet.</summary>
    public static unsafe void Install()
    {
        if (_installed || !OperatingSystem.IsLinux())
        {
            return;
        }
        _installed = true;
        try
        {
            SetErrorHandler(&Receive);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA: it has nothing to print either.
        }
    }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static unsafe partial int SetErrorHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    // ALSA calls this with printf arguments after the format; on the platforms ALSA runs on they can be left unread,
    // so the format is logged as it stands.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void Receive(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        try
        {
            var where = Marshal.PtrToStringUTF8((IntPtr)function) ?? "?";
            var what = Marshal.PtrToStringUTF8((IntPtr)format) ?? "";
            Log.Info($"ALSA: {where}: {what}");
        }
        catch (Exception)
        {
            // Never unwind into native code.
        }
    }
}
