using Plicata.Engine.Device;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Rendering;
using Plicata.Engine.Sdk;

namespace Plicata.Engine;

/// <summary>
/// The services a world carries for the game's static entry points (<see cref="Diagnostics.Log"/>,
/// <see cref="PlatformSdks"/>, <see cref="DevicePlatform"/>, <see cref="Reachability"/>, <see cref="Vibration"/>,
/// <see cref="Font.Default"/>): its log sinks, its SDKs, its device settings and its default font; and the game's own
/// state it keeps for the world (<see cref="State"/>). Those entry points reach the services of
/// <see cref="World.Current"/>, or <see cref="Detached"/> while no world is current.
/// </summary>
public sealed class EngineServices
{
    private Font? _defaultFont;

    internal EngineServices(World? owner)
    {
        Log = new WorldLog();
        Sdks = new PlatformSdkSet(owner);
        Device = new DeviceServices(Log);
        State = new WorldState();
    }

    /// <summary>
    /// The services code reaches while no world is current: a part tested on its own, a host before its world exists.
    /// They belong to no world.
    /// </summary>
    public static EngineServices Detached { get; } = new(null);

    /// <summary>The services of the current world, else <see cref="Detached"/>.</summary>
    public static EngineServices Current => World.Current?.Services ?? Detached;

    /// <summary>The sinks this world's log records go to.</summary>
    public WorldLog Log { get; }

    /// <summary>The SDKs this world's ad and analytics adapters reach.</summary>
    public PlatformSdkSet Sdks { get; }

    /// <summary>The operating system, the internet reachability and the vibration motor this world sees.</summary>
    public DeviceServices Device { get; }

    /// <summary>The game's state for this world: its switches, registered instances and buses, one object per type.</summary>
    public WorldState State { get; }

    /// <summary>The bundled font, made the first time this world asks for it.</summary>
    public Font DefaultFont
    {
        get
        {
            var font = Volatile.Read(ref _defaultFont);
            if (font != null)
            {
                return font;
            }
            Interlocked.CompareExchange(ref _defaultFont, Font.CreateDefault(), null);
            return _defaultFont!;
        }
    }
}
