using System.Globalization;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Storage;

/// <summary>
/// The daily puzzle's results in prefs.json, beside the profile and apart from it: the last day solved
/// (<see cref="LastDateKey"/>, "yyyy-MM-dd"), the days solved in a row up to it (<see cref="StreakKey"/>) and the
/// longest such run (<see cref="BestKey"/>). Values the game could not have written are dropped, with one warning.
/// </summary>
public sealed class DailyRecord
{
    public const string LastDateKey = "Daily.LastDate";
    public const string StreakKey = "Daily.Streak";
    public const string BestKey = "Daily.Best";

    /// <summary>The last day whose puzzle was solved, or null before the first.</summary>
    public DateOnly? LastDate { get; private set; }

    /// <summary>Days solved in a row, ending on <see cref="LastDate"/>.</summary>
    public int Streak { get; private set; }

    /// <summary>The longest streak so far.</summary>
    public int Best { get; private set; }

    /// <summary>The streak as it stands on <paramref name="today"/>: still alive if the last solved day is today or yesterday, else 0.</summary>
    public int StreakOn(DateOnly today) => LastDate is { } last && (last == today || last == today.AddDays(-1)) ? Streak : 0;

    /// <summary>True when the puzzle of <paramref name="day"/> has been solved.</summary>
    public bool Solved(DateOnly day) => LastDate == day;

    /// <summary>Reads the record; a bad value is removed from the store and named in one warning.</summary>
    public static DailyRecord Load(PreferenceStore store)
    {
        var record = new DailyRecord();
        var dropped = new List<string>();
        var dateText = store.GetString(LastDateKey);
        if (dateText.Length > 0)
        {
            record.LastDate = DailyLevel.Parse(dateText);
            if (record.LastDate == null)
            {
                dropped.Add(LastDateKey);
            }
        }
        record.Streak = ReadCount(store, StreakKey, dropped);
        record.Best = ReadCount(store, BestKey, dropped);
        // A streak belongs to a solved day; without one (or one longer than the best) the numbers cannot be trusted.
        if (record.LastDate == null && record.Streak > 0)
        {
            dropped.Add(StreakKey);
            record.Streak = 0;
        }
        if (record.LastDate != null && record.Streak < 1)
        {
            dropped.Add(LastDateKey);
            record.LastDate = null;
        }
        if (record.Best < record.Streak)
        {
            dropped.Add(BestKey);
            record.Best = record.Streak;
        }
        if (dropped.Count > 0)
        {
            var names = dropped.Distinct().ToList();
            foreach (var key in names)
            {
                store.DeleteKey(key);
            }
            Log.Warning($"The daily puzzle's stored {string.Join(", ", names)} could not be used and {(names.Count == 1 ? "was" : "were")} dropped.");
            record.Write(store);
        }
        return record;
    }

    /// <summary>
    /// Records the puzzle of <paramref name="day"/> as solved: the streak grows when the last solved day was the day
    /// before, starts again at 1 otherwise; a day already solved changes nothing. Saves the store when it changed.
    /// </summary>
    public bool Record(PreferenceStore store, DateOnly day)
    {
        if (LastDate is { } last && last >= day)
        {
            return false;
        }
        Streak = LastDate == day.AddDays(-1) ? Streak + 1 : 1;
        Best = Math.Max(Best, Streak);
        LastDate = day;
        Write(store);
        store.Save();
        return true;
    }

    private void Write(PreferenceStore store)
    {
        if (LastDate is { } last)
        {
            store.SetString(LastDateKey, DailyLevel.Text(last));
            store.SetString(StreakKey, Streak.ToString(CultureInfo.InvariantCulture));
        }
        if (Best > 0)
        {
            store.SetString(BestKey, Best.ToString(CultureInfo.InvariantCulture));
        }
    }

    private static int ReadCount(PreferenceStore store, string key, List<string> dropped)
    {
        var text = store.GetString(key);
        if (text.Length == 0)
        {
            return 0;
        }
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value >= 0)
        {
            return value;
        }
        dropped.Add(key);
        return 0;
    }
}
