using System.Globalization;
using Corvane.Ads;
using Corvane.Core.Runtime.Events;
using Corvane.Core.Runtime.Singletons;
using Corvane.Tracking;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Storage;

/// <summary>
/// The game-wide service that owns the player's progress: it picks the level to play from the profile, advances,
/// retries and reloads levels, saves the profile at its save points, and at start-up wires the board, the HUD,
/// the theme picker and the ad manager together. Theme operations are in GameManager.Themes.cs, loading and
/// saving the profile in GameManager.Profile.cs.
/// </summary>
public partial class GameManager : Singleton<GameManager>
{
    public LevelCollection? LevelCollection;

    public GameConfig? GameConfig;

    public GamePlayController? GamePlayController;

    /// <summary>The player's progress; absent until the game manager has started.</summary>
    [NonSerialized] public PlayerProfile? Profile;

    /// <summary>True while some theme of the profile is still locked (state 0): levels come from the theme lists.</summary>
    [NonSerialized] public bool IsTypeUnlockSkin;

    /// <summary>Seconds between interstitials, for every kind of player.</summary>
    internal const float InterstitialIntervalSeconds = 20f;

    public override void Init()
    {
    }

    protected override void Start()
    {
        LoadProfile();
        LoadData();
        UIMainManager.Instance?.themePanel?.Init();
        var ads = AdManager.Instance;
        var settings = GameSettings.Of(world);
        if (ads != null)
        {
            ConfigureAds(ads);
            settings.ApplyAds(world);
        }
        else
        {
            Log.Warning("GameManager: no ad manager in the scene; ads stay off.");
        }
        settings.ApplyLook(world);
        settings.ApplyWindow(world);
        EventManager.Instance.AddListener<AdsCloseEvent>(OnAdsClosed);
        EventManager.Instance.AddListener<AdsStartEvent>(OnAdsStarted);
    }

    /// <summary>
    /// The ad configuration the game runs with: banner on, interstitials on, the gap restarted after a paid video and
    /// after every interstitial, an interstitial in place of a missing video, every gap <see cref="InterstitialIntervalSeconds"/>.
    /// </summary>
    internal static void ConfigureAds(AdManager ads) =>
        ads.SetAdsConfig(true, false, true, true, true, true,
            InterstitialIntervalSeconds, InterstitialIntervalSeconds, InterstitialIntervalSeconds);

    /// <summary>Hands the level the profile selects to the gameplay controller and refreshes the HUD.</summary>
    public void LoadData()
    {
        if (Profile == null)
        {
            Log.Error("GameManager.LoadData: the profile is not loaded yet.");
            return;
        }
        var controller = GamePlayController;
        if (controller == null || controller.IsDestroyed)
        {
            Log.Error("GameManager.LoadData: no gameplay controller is set.");
            return;
        }
        if (LevelCollection == null || LevelCollection.Levels.Count == 0)
        {
            Log.Error("GameManager.LoadData: the level collection is empty.");
            return;
        }
        if (IsReplay)
        {
            Log.Info(ReplayEndsLogPrefix + ReplayLevelId.ToString(CultureInfo.InvariantCulture));
            ReplayLevelId = 0;
        }
        controller.LevelInfo = Profile.LevelInfo;
        var hud = UIMainManager.Instance?.mainPanel;
        hud?.ShowLevel(Profile.Level);
        var id = ProfileLevelId();
        Results?.Begin(EntryId(id));
        controller.LoadLevel(LevelCollection.GetLevelData(id));
        // The next level's pictures are readied while this one is played, so the swap to it only uploads them.
        PicturePreparer.PrepareLevel(world, LevelCollection.GetLevelData(NextLevelId()));
        TrackingManager.TrackEvent(TrackingEvent.Play_Level, "level", id.ToString(CultureInfo.InvariantCulture));
        hud?.SetLevelInfo(Profile.LevelInfo);
    }

    /// <summary>Moves on after a finished level: counters, cursor, the next theme when one is done; saves; loads.</summary>
    public void NextLevel()
    {
        if (Profile == null)
        {
            return;
        }
        // A replay's win moves nothing on: the game goes back to the profile's level.
        if (IsReplay)
        {
            EndReplay();
            return;
        }
        // The counter stops at its largest value rather than wrapping to a negative level.
        if (Profile.Level < int.MaxValue)
        {
            Profile.Level += 1;
        }
        Profile.LevelInfo.NextLevel();
        if (Profile.LevelInfo.IsDone)
        {
            CheckTypeUnlock();
            if (IsTypeUnlockSkin)
            {
                Profile.IdTheme += 1;
                Profile.LevelInfo = GetLevelInfo();
            }
        }
        if (IsTypeUnlockSkin)
        {
            Profile.LevelInfo.GetLevel();
        }
        SaveData();
        LoadData();
    }

    /// <summary>The id <see cref="NextLevel"/> will load after the current level, as far as it can be told beforehand.</summary>
    internal int NextLevelId()
    {
        var profile = Profile!;
        var info = profile.LevelInfo;
        if (IsTypeUnlockSkin)
        {
            var list = info.Type == TypeLevel.Normal ? info.LevelNormals : info.LevelSpecials;
            if (info.IdLevel + 1 < list.Count)
            {
                return list[info.IdLevel + 1];
            }
            if (info.Type == TypeLevel.Normal && info.LevelSpecials.Count > 0)
            {
                return info.LevelSpecials[0];
            }
        }
        return profile.Level < int.MaxValue ? profile.Level + 1 : profile.Level;
    }

    /// <summary>Builds the current level again from its start; counters and cursor stay as they are. The daily puzzle starts again.</summary>
    public void Retry()
    {
        if (Profile == null)
        {
            return;
        }
        if (IsReplay)
        {
            Replay(ReplayLevelId);
            return;
        }
        if (DailyPuzzle.Current is { IsPlaying: true } daily)
        {
            daily.Replay();
            return;
        }
        Profile.LevelInfo.GetLevel();
        SaveData();
        LoadData();
    }

    /// <summary>Saves and builds the current level again; the id is not consulted.</summary>
    public void LoadLevel(int id)
    {
        SaveData();
        LoadData();
    }

    public void Prev()
    {
    }

    public void OnAdsStarted(AdsStartEvent e)
    {
        if (e.adsType == AdsType.Interstitial)
        {
            TrackingManager.TrackEvent(TrackingEvent.Event_Inter_Watched);
        }
        else if (e.adsType == AdsType.Rewarded)
        {
            TrackingManager.TrackEvent(TrackingEvent.Event_Reward_Watched);
        }
    }

    public void OnAdsClosed(AdsCloseEvent e)
    {
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            SaveDataNow();
        }
    }

    protected override void OnApplicationQuit() => SaveDataNow();
}
