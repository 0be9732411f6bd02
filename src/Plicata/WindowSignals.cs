using System.Globalization;

namespace Plicata;

/// <summary>
/// The lines the window's loop logs about the window itself, for whoever drives it from outside: when input is read,
/// each press and release of the pointer it read, and the size each frame is drawn at. A press and release that
/// both come between two frames read as neither, so a driver holds the button until the press is read.
/// </summary>
public static class WindowSignals
{
    /// <summary>
    /// Logged once the first frame has read the pointer and keys: events sent after it are read by a later frame,
    /// where events sent before it may be swallowed while the window is still coming up.
    /// </summary>
    public const string InputLogLine = "The window reads input";

    /// <summary>Logged once the window has been given the game's icon (after the first frame).</summary>
    public const string IconLogLine = "The window shows the game's icon";

    /// <summary>Starts the line logged when a frame is first laid out and drawn at a new window size.</summary>
    public const string SizeLogPrefix = "The window draws at ";

    /// <summary>Starts the line logged by the frame that reads a press of the pointer's button.</summary>
    public const string PressLogPrefix = "The window read a press at ";

    /// <summary>Starts the line logged by the frame that reads the button's release.</summary>
    public const string ReleaseLogPrefix = "The window read a release at ";

    /// <summary>Starts the line logged by the frame that reads a key going down; the key's name follows.</summary>
    public const string KeyLogPrefix = "The window read the key ";

    /// <summary>
    /// Starts the line logged by the frame that reads a key coming up; the key's name follows. A key let go and
    /// pressed again between two frames reads as held throughout, so a driver pressing one key twice waits for this.
    /// </summary>
    public const string KeyUpLogPrefix = "The window read the release of the key ";

    // Made straight into the one string logged: a press and a release are logged at every tap.
    public static string PointerLogLine(string prefix, System.Numerics.Vector2 at) =>
        string.Create(CultureInfo.InvariantCulture, $"{prefix}{(int)MathF.Round(at.X)},{(int)MathF.Round(at.Y)}");

    public static string SizeLogLine(int width, int height) =>
        SizeLogPrefix + width.ToString(CultureInfo.InvariantCulture) + "x" + height.ToString(CultureInfo.InvariantCulture);
}
