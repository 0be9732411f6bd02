namespace Plicata.Engine.Device;

/// <summary>The operating systems the game knows apart.</summary>
public enum PlatformKind
{
    Desktop = 0,
    Android = 1,
    IOS = 2,
}

/// <summary>
/// The operating system the game runs on, as the current world sees it (see <see cref="DeviceServices.Platform"/>):
/// always <see cref="PlatformKind.Desktop"/> in this build. Tests may set another value to reach the per-platform
/// paths (the ad-unit tables).
/// </summary>
public static class DevicePlatform
{
    public static PlatformKind Current
    {
        get => EngineServices.Current.Device.Platform;
        set => EngineServices.Current.Device.Platform = value;
    }

    public static bool IsIOS => Current == PlatformKind.IOS;

    public static bool IsDesktop => Current == PlatformKind.Desktop;

    /// <summary>Back to the desktop.</summary>
    public static void Reset() => EngineServices.Current.Device.Platform = PlatformKind.Desktop;
}
