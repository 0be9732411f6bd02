namespace Corvane.Core.Runtime;

/// <summary>
/// The one place that knows how to put the game's process-wide state (singleton instances, the event bus, the
/// gameplay flags, tracking's lists) back to how a fresh process has it. Each owner registers its own reset;
/// tests call <see cref="ResetAll"/> before building a scene.
/// </summary>
public static class StaticState
{
    private static readonly List<Action> Resets = [];

    /// <summary>Adds a reset action; adding the same action twice keeps one.</summary>
    public static void Register(Action reset)
    {
        lock (Resets)
        {
            if (!Resets.Contains(reset))
            {
                Resets.Add(reset);
            }
        }
    }

    public static void ResetAll()
    {
        Action[] all;
        lock (Resets)
        {
            all = [.. Resets];
        }
        foreach (var reset in all)
        {
            reset();
        }
    }
}
