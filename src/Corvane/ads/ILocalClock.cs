namespace Corvane.Ads;

/// <summary>The local wall-clock time the interstitial pacing is measured on; tests put a scripted one in place.</summary>
public interface ILocalClock
{
    DateTime Now { get; }
}

/// <summary>The machine's local time.</summary>
public sealed class LocalClock : ILocalClock
{
    public static LocalClock System { get; } = new();

    public DateTime Now => DateTime.Now;
}
