using System.Runtime.InteropServices;

namespace Plicata.Engine.Raylib;

/// <summary>
/// A connection to the X display, made before Raylib's and held while Raylib opens its own. Raylib does not survive
/// a display it cannot open (the process dies inside its start-up), and an X server may refuse a connection for a
/// moment: while it starts, or while it resets after its last client left (a virtual display with no other client
/// does that). So the game asks a few times first, says in a sentence when the display stays shut, and keeps its
/// own connection open until Raylib has connected, so that no reset falls in between.
/// </summary>
internal sealed partial class XDisplayProbe : IDisposable
{
    private IntPtr _connection;

    private XDisplayProbe(IntPtr connection)
    {
        _connection = connection;
    }

    /// <summary>
    /// A held connection to <paramref name="display"/>, within <paramref name="attempts"/> tries
    /// <paramref name="pause"/> apart; one that holds nothing where there is no X library to ask (the window library
    /// reports then); null when the display stayed shut.
    /// </summary>
    public static XDisplayProbe? Connect(string display, int attempts, TimeSpan pause)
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
                return new XDisplayProbe(IntPtr.Zero);
            }
            if (connection != IntPtr.Zero)
            {
                return new XDisplayProbe(connection);
            }
            if (attempt < attempts)
            {
                Thread.Sleep(pause);
            }
        }
        return null;
    }

    public void Dispose()
    {
        if (_connection != IntPtr.Zero)
        {
            XCloseDisplay(_connection);
            _connection = IntPtr.Zero;
        }
    }

    [LibraryImport("libX11.so.6", EntryPoint = "XOpenDisplay", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string display);

    [LibraryImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static partial int XCloseDisplay(IntPtr display);
}
