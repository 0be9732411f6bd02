using System.Runtime.InteropServices;

namespace Plicata.Engine.Raylib;

/// <summary>
/// Connects to an X display and lets it go again, before Raylib tries. Raylib does not survive a display it cannot
/// open (the process dies inside its start-up), and an X server under load may refuse a connection for a moment,
/// so the game asks a few times first and, when the display stays shut, says so in a sentence instead.
/// </summary>
internal static partial class XDisplayProbe
{
    /// <summary>
    /// True once a connection to <paramref name="display"/> opened, within <paramref name="attempts"/> tries
    /// <paramref name="pause"/> apart; also true where there is no X library to ask (the window library reports).
    /// </summary>
    public static bool CanOpen(string display, int attempts, TimeSpan pause)
    {
        for (var attempt = 1; attempt <= attempts; attempt++)
        {
            IntPtr connection;
            try
            {
                connection = XOpenDisplay(display);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return true;
            }
            if (connection != IntPtr.Zero)
            {
                XCloseDisplay(connection);
                return true;
            }
            if (attempt < attempts)
            {
                Thread.Sleep(pause);
            }
        }
        return false;
    }

    [LibraryImport("libX11.so.6", EntryPoint = "XOpenDisplay", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string display);

    [LibraryImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static partial int XCloseDisplay(IntPtr display);
}
