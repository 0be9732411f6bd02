using System.Globalization;

/// <summary>What an autoplay run did, counted as it went; <see cref="Errors"/> is empty when nothing went wrong.</summary>
public sealed class AutoplayReport
{
    public int Seed { get; init; }

    public int Completed { get; internal set; }

    public long Frames { get; internal set; }

    public int Folds { get; internal set; }

    public int WrongOrders { get; internal set; }

    public int Unfolds { get; internal set; }

    public int Hints { get; internal set; }

    public int Retries { get; internal set; }

    public int ThemesUnlocked { get; internal set; }

    public int ThemesDeclined { get; internal set; }

    /// <summary>Wall-clock time of the run.</summary>
    public TimeSpan Elapsed { get; internal set; }

    public List<string> Errors { get; } = [];

    public bool Succeeded => Errors.Count == 0;

    /// <summary>The one line an autoplay run prints, ending "N levels completed, E errors".</summary>
    public string Summary()
    {
        var seconds = Math.Max(Elapsed.TotalSeconds, 1e-3);
        return string.Create(CultureInfo.InvariantCulture,
            $"Autoplay (seed {Seed}): {Frames} frames in {Elapsed.TotalSeconds:0.0} s ({Frames / seconds:0} frames/s, {Completed / seconds:0.0} levels/s), "
            + $"{Folds} folds, {WrongOrders} wrong orders, {Unfolds} unfolds, {Hints} hints, {Retries} retries, "
            + $"{ThemesUnlocked} themes unlocked, {ThemesDeclined} declined; {Completed} levels completed, {Errors.Count} errors");
    }
}
