using System.Globalization;
using Corvane.Tracking;
using Plicata.Engine.Diagnostics;

// Playing a finished level again from the level select. A replay loads its level through the same path as any
// level, but the profile stays where it is: its win moves nothing on and unlocks nothing, and the win panel's
// next control brings back the level the profile plays.
public partial class GameManager
{
    /// <summary>Keeps the best result of every finished level; set by the scene.</summary>
    public LevelResults? Results;

    /// <summary>The level being replayed, or 0 while the profile's own level is played.</summary>
    [NonSerialized] public int ReplayLevelId;

    public bool IsReplay => ReplayLevelId > 0;

    /// <summary>Logged as a replay's level is loaded, its id following.</summary>
    public const string ReplayStartsLogPrefix = "Replay starts: level ";

    /// <summary>Logged as the game goes back from a replay to the profile's level, the replayed id following.</summary>
    public const string ReplayEndsLogPrefix = "Replay ends: level ";

    private int LevelCount => LevelCollection?.Levels.Count ?? 0;

    /// <summary>The levels of every theme with how far the profile got in each, for the level select and the gallery.</summary>
    public List<LevelEntry> LevelPage(int theme) =>
        Profile != null && GameConfig?.ThemeData is { } themes ? LevelMap.Page(themes, theme, Profile, IsTypeUnlockSkin, LevelCount) : [];

    /// <summary>Every finished level in play order.</summary>
    public List<LevelEntry> FinishedLevels() =>
        Profile != null && GameConfig?.ThemeData is { } themes ? LevelMap.Finished(themes, Profile, IsTypeUnlockSkin, LevelCount) : [];

    /// <summary>The collection's id of the level a level id loads (ids wrap around the collection).</summary>
    internal int EntryId(int id) => LevelCollection is { Levels.Count: > 0 } collection
        ? collection.Levels.IndexOf(collection.GetLevelData(id)) + 1
        : id;

    /// <summary>
    /// Plays the finished level <paramref name="id"/> again; false (and nothing changes) when the profile has not
    /// finished it. The profile is neither changed nor saved.
    /// </summary>
    public bool Replay(int id)
    {
        var controller = GamePlayController;
        if (Profile == null || controller == null || controller.IsDestroyed || LevelCount == 0)
        {
            return false;
        }
        if (!FinishedLevels().Exists(e => e.Id == id))
        {
            Log.Warning($"Level {id.ToString(CultureInfo.InvariantCulture)} is not finished yet; it cannot be replayed.");
            return false;
        }
        ReplayLevelId = id;
        Log.Info(ReplayStartsLogPrefix + id.ToString(CultureInfo.InvariantCulture));
        UIMainManager.Instance?.mainPanel?.ShowReplay(id);
        Results?.Begin(EntryId(id));
        controller.LoadLevel(LevelCollection!.GetLevelData(id));
        // The level to come back to is readied while the replay is played.
        PicturePreparer.PrepareLevel(world, LevelCollection.GetLevelData(ProfileLevelId()));
        TrackingManager.TrackEvent(TrackingEvent.Play_Level, "level", id.ToString(CultureInfo.InvariantCulture));
        return true;
    }

    /// <summary>
    /// Leaves a replay for the profile's own level, from its start; nothing when no replay runs. Saves first, as
    /// moving on from any level does, so the replay's result is kept; the profile is written as it stands.
    /// </summary>
    public void EndReplay()
    {
        if (IsReplay)
        {
            SaveData();
            LoadData();
        }
    }

    /// <summary>The id <see cref="LoadData"/> loads for the profile.</summary>
    private int ProfileLevelId() => IsTypeUnlockSkin ? Profile!.LevelInfo.GetLevel() : Profile!.Level;
}
