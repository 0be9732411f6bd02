namespace Plicata.Engine.Device;

/// <summary>
/// The current world's vibration motor (see <see cref="DeviceServices.Vibrate"/>); a desktop has none, so a
/// vibration is a line in that world's log at info.
/// </summary>
public static class Vibration
{
    /// <summary>The log line a vibration writes on the desktop.</summary>
    public const string LogText = "Vibrate";

    public static void Vibrate() => EngineServices.Current.Device.Vibrate();
}
