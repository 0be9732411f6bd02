namespace Plicata.EndToEnd;

/// <summary>
/// What a window manager sends when the window's close button is pressed: a WM_DELETE_WINDOW client message. Bare
/// Xvfb has no window manager and this xdotool has no "windowquit" ("windowclose" destroys the window under the
/// program instead), so the message is sent here through libX11 itself.
/// </summary>
public static class WindowCloseButton
{
    private const int ClientMessage = 33;
    private const int XEventSize = 192;

    public static void Press(string display, string window) => Xlib.WithConnection(display, connection =>
    {
        var id = Xlib.WindowId(window);
        var protocols = Xlib.XInternAtom(connection, "WM_PROTOCOLS", 0);
        var delete = Xlib.XInternAtom(connection, "WM_DELETE_WINDOW", 0);
        // XClientMessageEvent on 64-bit Linux: type, serial, send_event, display, window, message_type, format, data.l[5].
        var e = new byte[XEventSize];
        BitConverter.TryWriteBytes(e.AsSpan(0), ClientMessage);
        BitConverter.TryWriteBytes(e.AsSpan(16), 1);
        BitConverter.TryWriteBytes(e.AsSpan(24), (ulong)connection);
        BitConverter.TryWriteBytes(e.AsSpan(32), (ulong)id);
        BitConverter.TryWriteBytes(e.AsSpan(40), (ulong)protocols);
        BitConverter.TryWriteBytes(e.AsSpan(48), 32);
        BitConverter.TryWriteBytes(e.AsSpan(56), (ulong)delete);
        if (Xlib.XSendEvent(connection, id, 0, 0, e) == 0)
        {
            throw new InvalidOperationException("XSendEvent refused the WM_DELETE_WINDOW message.");
        }
        return Xlib.XFlush(connection);
    });
}
