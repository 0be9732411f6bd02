using System.Globalization;
using System.Numerics;

namespace Plicata.EndToEnd;

/// <summary>
/// Real pointer and key events on a window through xdotool, each command checked. The button is held until the
/// game logs that a frame read the press, and a click is done once a frame has read the release: a press and
/// release that fall between two frames would read as no click at all, however long the frames take.
/// </summary>
public static class Mouse
{
    public static void MoveTo(string display, string window, Vector2 pixel) =>
        Tools.Xdotool(display, "mousemove", "--window", window, Text(pixel.X), Text(pixel.Y));

    /// <summary>Presses the button where the pointer is and waits for a frame to read the press.</summary>
    public static void Down(string display, GameLog log)
    {
        var mark = log.Mark();
        Tools.Xdotool(display, "mousedown", "1");
        log.WaitFor(mark, l => l.Contains("] " + WindowSignals.PressLogPrefix, StringComparison.Ordinal), "the press of the button");
    }

    /// <summary>Releases the button and waits for a frame to read the release.</summary>
    public static void Up(string display, GameLog log)
    {
        var mark = log.Mark();
        Tools.Xdotool(display, "mouseup", "1");
        log.WaitFor(mark, l => l.Contains("] " + WindowSignals.ReleaseLogPrefix, StringComparison.Ordinal), "the release of the button");
    }

    /// <summary>Move there, press, release: one click, sent once, each edge read by the game before the next.</summary>
    public static void Click(string display, string window, Vector2 pixel, GameLog log)
    {
        MoveTo(display, window, pixel);
        Down(display, log);
        Up(display, log);
    }

    /// <summary>Presses a key (xdotool's name for it) and holds it until a frame reads it by the game's own name for it.</summary>
    public static void KeyDown(string display, string key, Plicata.Engine.Input.Key gameKey, GameLog log)
    {
        var mark = log.Mark();
        Tools.Xdotool(display, "keydown", key);
        log.WaitFor(mark, l => l.EndsWith("] " + WindowSignals.KeyLogPrefix + gameKey, StringComparison.Ordinal), $"the key {gameKey} going down");
    }

    public static void KeyUp(string display, string key) => Tools.Xdotool(display, "keyup", key);

    /// <summary>Lets a key go and waits for a frame to read it come up, so a next press of it is a press of its own.</summary>
    public static void KeyUp(string display, string key, Plicata.Engine.Input.Key gameKey, GameLog log)
    {
        var mark = log.Mark();
        Tools.Xdotool(display, "keyup", key);
        log.WaitFor(mark, l => l.EndsWith("] " + WindowSignals.KeyUpLogPrefix + gameKey, StringComparison.Ordinal), $"the key {gameKey} coming up");
    }

    /// <summary>A key pressed until the game reads it, then released until the game reads that.</summary>
    public static void Key(string display, string key, Plicata.Engine.Input.Key gameKey, GameLog log)
    {
        KeyDown(display, key, gameKey, log);
        KeyUp(display, key, gameKey, log);
    }

    public static string Text(float value) => ((int)MathF.Round(value)).ToString(CultureInfo.InvariantCulture);
}
