using System.Globalization;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Scene;
using Plicata.Engine.Storage;

/// <summary>
/// Keeps each finished level's best result in the preference store under <c>Results.&lt;level id&gt;</c>, beside
/// the profile and never inside it. It tallies the level being played from the counters the level keeps: a retry of
/// the same level carries its wrong orders, folds and hint over, so starting again does not wash a slip out; the
/// tally ends when the level is finished or another level is loaded. A result reaches the file with the save that
/// moves on from its level. A stored value that does not read as a result is dropped with one warning.
/// </summary>
public class LevelResults : Component
{
    public const string KeyPrefix = "Results.";

    public static string Key(int levelId) => KeyPrefix + levelId.ToString(CultureInfo.InvariantCulture);

    [NonSerialized] private int _levelId;
    [NonSerialized] private bool _finished = true;
    [NonSerialized] private LevelResult _carried = new();

    /// <summary>The level whose play is being tallied; 0 before the first.</summary>
    public int LevelId => _levelId;

    protected override void Start()
    {
        if (GamePlayController.Instance is { } controller)
        {
            controller.LevelCompleted += _ => Finish(GamePlayController.CurrentLevel);
        }
    }

    /// <summary>
    /// Called just before level <paramref name="levelId"/> is swapped in, while the level it replaces is still the
    /// current one: the same unfinished level again keeps its tally, anything else starts a new one.
    /// </summary>
    public void Begin(int levelId)
    {
        if (levelId == _levelId && !_finished && GamePlayController.CurrentLevel is { } old)
        {
            _carried = Sum(_carried, old);
        }
        else
        {
            _carried = new LevelResult();
        }
        _levelId = levelId;
        _finished = false;
    }

    /// <summary>The tally of the play so far, the level on the board included.</summary>
    public LevelResult Tally(LevelCreator? level) => level != null ? Sum(_carried, level) : _carried;

    private void Finish(LevelCreator? level)
    {
        if (_finished || _levelId <= 0)
        {
            return;
        }
        _finished = true;
        var result = Tally(level);
        var best = Best(_levelId);
        var kept = best == null || result.IsBetterThan(best);
        if (kept)
        {
            // Written with the game's next save, the one that moves on from this level: a level the game forgets
            // (a crash before Next) takes its result along, and no save ever comes before the profile's first.
            world.Preferences.SetString(Key(_levelId), JsonRecord.ToJson(result));
        }
        Log.Info($"Result of level {_levelId.ToString(CultureInfo.InvariantCulture)}: {result}{(kept ? ", the best so far" : "")}");
        _carried = new LevelResult();
    }

    /// <summary>The best result kept for the level, or null when none is; a bad stored value is dropped.</summary>
    public LevelResult? Best(int levelId)
    {
        var prefs = world.Preferences;
        var key = Key(levelId);
        var text = prefs.GetString(key);
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }
        var result = JsonRecord.FromJson<LevelResult>(text);
        var fault = result == null ? "it does not read as a result" : result.Fault();
        if (fault == null)
        {
            return result;
        }
        // Dropped, so the warning is given once: the next look finds nothing there.
        prefs.DeleteKey(key);
        Log.Warning($"The stored result \"{key}\" cannot be used ({fault}); dropped it.");
        return null;
    }

    private static LevelResult Sum(LevelResult carried, LevelCreator level) => new()
    {
        Folds = carried.Folds + level.FoldsMade,
        WrongOrders = carried.WrongOrders + level.WrongOrders,
        Hint = carried.Hint || level.HintUsed,
    };
}
