using System.Globalization;
using System.Numerics;

namespace Plicata.EndToEnd;

/// <summary>Real pointer events on a window through xdotool, each command checked.</summary>
public static class Mouse
{
    /// <summary>How long a person holds the button down in a click.</summary>
    public static readonly TimeSpan Hold = TimeSpan.FromMilliseconds(100);

    public static void MoveTo(string display, string window, Vector2 pixel) =>
        Tools.Xdotool(display, "mousemove", "--window", window, Text(pixel.X), Text(pixel.Y));

    /// <summary>Move there, press, hold, release: one click, sent once.</summary>
    public static void Click(string display, string window, Vector2 pixel)
    {
        MoveTo(display, window, pixel);
        Tools.Xdotool(display, "mousedown", "1");
        Thread.Sleep(Hold);
        Tools.Xdotool(display, "mouseup", "1");
    }

    public static void Key(string display, string key)
    {
        Tools.Xdotool(display, "keydown", key);
        Thread.Sleep(Hold);
        Tools.Xdotool(display, "keyup", key);
    }

    public static string Text(float value) => ((int)MathF.Round(value)).ToString(CultureInfo.InvariantCulture);
}
