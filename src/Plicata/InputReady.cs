namespace Plicata;

/// <summary>
/// The line the window's loop logs once its first frame has read the pointer and keys: events sent after it are
/// read by a later frame, where events sent before it may be swallowed while the window is still coming up.
/// </summary>
public static class InputReady
{
    public const string LogLine = "The window reads input";
}
