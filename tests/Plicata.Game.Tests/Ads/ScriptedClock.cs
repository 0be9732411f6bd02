using Corvane.Ads;

namespace Plicata.Game.Tests.Ads;

/// <summary>A local clock the test moves by hand, in seconds since its start.</summary>
public sealed class ScriptedClock : ILocalClock
{
    public static readonly DateTime Origin = new(2024, 3, 9, 14, 0, 0, DateTimeKind.Local);

    public DateTime Now { get; private set; } = Origin;

    public void At(double seconds) => Now = Origin.AddSeconds(seconds);

    public static DateTime Time(double seconds) => Origin.AddSeconds(seconds);
}
