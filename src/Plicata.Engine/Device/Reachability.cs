namespace Plicata.Engine.Device;

/// <summary>How the device reaches the internet; anything but <see cref="NotReachable"/> counts as reachable.</summary>
public enum InternetReachability
{
    NotReachable = 0,
    ReachableViaCarrier = 1,
    ReachableViaLocalNetwork = 2,
}

/// <summary>
/// The internet reachability the current world sees (see <see cref="DeviceServices.Reachability"/>). A desktop build
/// does not probe the network: the value is a setting, reachable unless the command line or a test says otherwise.
/// </summary>
public static class Reachability
{
    public static InternetReachability Current
    {
        get => EngineServices.Current.Device.Reachability;
        set => EngineServices.Current.Device.Reachability = value;
    }

    public static bool IsReachable => Current != InternetReachability.NotReachable;

    /// <summary>Back to reachable.</summary>
    public static void Reset() => EngineServices.Current.Device.Reachability = DeviceServices.DefaultReachability;
}
