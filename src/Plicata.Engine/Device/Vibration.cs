using Plicata.Engine.Diagnostics;

namespace Plicata.Engine.Device;

/// <summary>The device's vibration motor; a desktop has none, so a vibration is a line in the log at info.</summary>
public static class Vibration
{
    /// <summary>The log line a vibration writes on the desktop.</summary>
    public const string LogText = "Vibrate";

    public static void Vibrate() => Log.Info(LogText);
}
