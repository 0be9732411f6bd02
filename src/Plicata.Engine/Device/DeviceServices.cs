using Plicata.Engine.Diagnostics;

namespace Plicata.Engine.Device;

/// <summary>
/// One world's device: the operating system it reports, the internet reachability it sees and its vibration motor.
/// <see cref="DevicePlatform"/>, <see cref="Reachability"/> and <see cref="Vibration"/> reach the current world's.
/// </summary>
public sealed class DeviceServices
{
    /// <summary>The reachability a fresh world starts with.</summary>
    public const InternetReachability DefaultReachability = InternetReachability.ReachableViaLocalNetwork;

    private readonly WorldLog _log;
    private volatile PlatformKind _platform = PlatformKind.Desktop;
    private volatile InternetReachability _reachability = DefaultReachability;

    internal DeviceServices(WorldLog log) => _log = log;

    public PlatformKind Platform
    {
        get => _platform;
        set => _platform = value;
    }

    public InternetReachability Reachability
    {
        get => _reachability;
        set => _reachability = value;
    }

    public bool IsReachable => Reachability != InternetReachability.NotReachable;

    /// <summary>Vibrates the device; on the desktop, one info line in this world's log.</summary>
    public void Vibrate() => _log.Info(Vibration.LogText);
}
