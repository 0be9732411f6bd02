using System.Globalization;

namespace Plicata;

/// <summary>
/// The lines the window's loop logs about the window itself, for whoever drives it from outside: when input is read,
/// and the size each frame is drawn at.
/// </summary>
public static class WindowSignals
{
    /// <summary>
    /// Logged once the first frame has read the pointer and keys: events sent after it are read by a later frame,
    /// where events sent before it may be swallowed while the window is still coming up.
    /// </summary>
    public const string InputLogLine = "The window reads input";

    /// <summary>Starts the line logged when a frame is first laid out and drawn at a new window size.</summary>
    public const string SizeLogPrefix = "The window draws at ";

    public static string SizeLogLine(int width, int height) =>
        SizeLogPrefix + width.ToString(CultureInfo.InvariantCulture) + "x" + height.ToString(CultureInfo.InvariantCulture);
}
