namespace Plicata.Engine.Device;

/// <summary>The operating systems the game knows apart.</summary>
public enum PlatformKind
{
    Desktop = 0,
    Android = 1,
    IOS = 2,
}

/// <summary>
/// The operating system the game runs on: always <see cref="PlatformKind.Desktop"/> in this build. Tests may set
/// another value to reach the per-platform paths (the ad-unit tables) and must call <see cref="Reset"/> after.
/// </summary>
public static class DevicePlatform
{
    private static volatile PlatformKind _current = PlatformKind.Desktop;

    public static PlatformKind Current
    {
        get => _current;
        set => _current = value;
    }

    public static bool IsIOS => Current == PlatformKind.IOS;

    public static bool IsDesktop => Current == PlatformKind.Desktop;

    /// <summary>Back to the desktop.</summary>
    public static void Reset() => _current = PlatformKind.Desktop;
}
