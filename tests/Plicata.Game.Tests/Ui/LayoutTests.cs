/*
 * Boots the game headless, brings it to a known state and measures what it draws. For the text and
 * button checks, Show prepares preferences and command line, boots, resizes and opens one Screen,
 * and ScreenLayout then reads the draw list. The board check instead loads each level of the
 * collection in one booted game per window shape and compares its projected outline with the area
 * BoardFraming reports. Frames have to be stepped after each action, since the draw list and the
 * layout are read as the last frame left them.
 */
using System.Numerics;
using Corvane.Core.Runtime;
using Plicata.Engine.Rendering;
using Plicata.Engine.Sdk;
using Plicata.Engine.Ui;
using Plicata.Game.Tests.Flow;

namespace Plicata.Game.Tests.Ui;

/// <summary>
/// Every screen of the game as the booted game composes it, at a tall and a wide window: no two visible texts or
/// buttons cross, every text stands at 4.5:1 or more against what lies beneath it, and the board fills the part of
/// the window the HUD leaves free.
/// </summary>
public sealed class LayoutTests
{
    /// <summary>
    /// A new value is picked up by Screens on its own, but needs an arm in Expected and, unless the
    /// boot alone shows it, a case in Show. Expected's default arm is the earned video's text and
    /// fits VideoEarned alone, so a forgotten value would be searched for that text.
    /// </summary>
    public enum Screen
    {
        HudNormal,
        HudSpecial,
        WinNext,
        WinOffer,
        Picker,
        Settings,
        SettingsAllOn,
        Interstitial,
        InterstitialClosable,
        Video,
        VideoEarned,
        LevelSelect,
        Gallery,
        GalleryEmpty,
        DailyHud,
        DailyWin,
    }

    /// <summary>The cursor on Garden's last special level, the one whose win offers the theme.</summary>
    private const string LastSpecialProfile =
        "{\"LevelInfo\":{\"Type\":1,\"IdLevel\":1,\"LevelNormals\":[1,2,3,4,5,6,7,8],\"LevelSpecials\":[9,10],\"IsDone\":false},\"IdTheme\":1,\"Level\":10,\"ThemesState\":[1,0,0,0,0,0,0],\"ActivateTheme\":0}";

    /// <summary>
    /// Pairs each of the 16 screens with both windows, which makes 32 cases.
    /// </summary>
    public static TheoryData<Screen, int, int> Screens()
    {
        var data = new TheoryData<Screen, int, int>();
        foreach (var screen in Enum.GetValues<Screen>())
        {
            data.Add(screen, 540, 960);
            data.Add(screen, 1280, 720);
        }
        return data;
    }

    /// <summary>A text each screen must show, so an empty frame cannot pass.</summary>
    private static string Expected(Screen screen) => screen switch
    {
        Screen.HudNormal or Screen.HudSpecial => "Level ",
        Screen.WinNext => "Next",
        Screen.WinOffer => "No thanks",
        Screen.Picker => "Themes",
        Screen.Settings or Screen.SettingsAllOn => "Reduced motion",
        Screen.Interstitial or Screen.InterstitialClosable => AdOverlayView.CardSubtitleText,
        Screen.Video => AdOverlayView.VideoWatchText,
        Screen.LevelSelect => "Finish level 15 to open",
        Screen.Gallery => "14 of 14",
        Screen.GalleryEmpty => PanelGallery.EmptyCaption,
        Screen.DailyHud => "Daily puzzle · ",
        Screen.DailyWin => "Daily puzzle solved · streak ",
        _ => AdOverlayView.VideoEarnedText,
    };

    /// <summary>
    /// Preferences and command line must be complete before the boot, and the window gets its size
    /// before the screen is opened. HudNormal and HudSpecial have no case in the switch, because
    /// the booted game already shows them. The caller disposes the returned game.
    /// </summary>
    private static BootedGame Show(Screen screen, int width, int height)
    {
        var preferences = new Dictionary<string, string> { [AdSdkKey.SettingName] = BootedGame.WellFormedKey };
        // Both start on the last special level: HudSpecial shows its HUD, and WinOffer completes
        // it so that the win panel carries the offer. WinNext boots without this profile and gets
        // the plain panel from the same steps.
        if (screen is Screen.HudSpecial or Screen.WinOffer)
        {
            preferences[GameManager.ProfileKey] = LastSpecialProfile;
        }
        // The Sea profile stands on level 15 with 14 levels finished, which gives the gallery its
        // "14 of 14" and the level select its first locked row, "Finish level 15 to open".
        // GalleryEmpty boots without it and so has nothing to show.
        if (screen is Screen.LevelSelect or Screen.Gallery)
        {
            foreach (var (key, value) in LevelSelectTests.SeaPreferences())
            {
                preferences[key] = value;
            }
        }
        // The switch only picks the kind of ad. Whether its early or its late state is measured
        // depends on the condition Show waits for further down.
        string[] commandLine = screen switch
        {
            Screen.Interstitial or Screen.InterstitialClosable => ["--ads-debug-show=interstitial", "--ads-load-delay=0.2", "--ads-init-delay=0.2"],
            Screen.Video or Screen.VideoEarned => ["--ads-debug-show=rewarded", "--ads-load-delay=0.2", "--ads-init-delay=0.2"],
            _ => ["--ads-load-delay=0.2", "--ads-init-delay=0.2"],
        };
        var game = BootedGame.Boot(preferences, commandLine);
        game.Backend.Resize(width, height);
        game.Step(60);
        switch (screen)
        {
            case Screen.WinNext:
            case Screen.WinOffer:
                GamePlayController.Instance!.CompleteLevel();
                game.Step(150);
                break;
            case Screen.DailyHud:
            case Screen.DailyWin:
                ShowDaily(game);
                // The win is the daily HUD's state carried on, so both screens share ShowDaily.
                if (screen == Screen.DailyWin)
                {
                    GamePlayController.Instance!.CompleteLevel();
                    game.Step(150);
                }
                break;
            case Screen.Picker:
                game.Ui.themePanel!.Show();
                game.Step(60);
                break;
            case Screen.LevelSelect:
                game.Ui.levelsPanel!.Open();
                game.Step(60);
                break;
            case Screen.Gallery:
            case Screen.GalleryEmpty:
                game.Ui.galleryPanel!.Open();
                game.Step(60);
                break;
            case Screen.Settings:
                game.Ui.settingsPanel!.Open();
                game.Step(60);
                break;
            case Screen.SettingsAllOn:
                // Every switch on, so the dark pills' labels are measured too.
                game.Ui.settingsPanel!.Open();
                game.Step(60);
                foreach (var name in new[] { "btnReducedmotion", "btnHighcontrast", "btnFullscreen", "btnAdfree" })
                {
                    // The clicks go through the switches' own buttons, looked up by name under
                    // "Sheet"; a name that is not found throws here instead of leaving a switch
                    // unmeasured.
                    game.Click(game.Ui.settingsPanel.transform.Find("Sheet")!.Find(name)!.sceneObject.GetComponent<Plicata.Engine.Ui.Button>()!);
                }
                game.Step(10);
                break;
            case Screen.Interstitial:
            case Screen.Video:
                // Stops as soon as an overlay of either kind is up, which is the look before the
                // close button or the reward.
                Until(game, s => s.Kind != AdOverlayKind.None);
                game.Step(10);
                break;
            case Screen.InterstitialClosable:
                // Waits on for the close button, as its box can cross texts that were clear before
                // it appeared.
                Until(game, s => s.CloseButtonVisible);
                game.Step(2);
                break;
            case Screen.VideoEarned:
                Until(game, s => s.RewardEarned);
                game.Step(2);
                break;
        }
        return game;
    }

    // The day's level is laid out on a worker, in real time, while headless frames take almost none.
    private static void ShowDaily(BootedGame game)
    {
        var daily = game.World.FindObjectOfType<DailyPuzzle>()!;
        // Set before Play, so the puzzle does not depend on the day the test is run.
        game.World.State<DailySettings>().Date = new DateOnly(2026, 6, 21);
        daily.Play();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Bounded by 20 seconds of wall clock, not by a number of frames, which could run out
        // before the worker is done.
        while (!daily.IsPlaying && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            game.Step();
        }
        Assert.True(daily.IsPlaying, "the daily puzzle never came on the board");
        game.Step(60);
    }

    /// <summary>
    /// Steps at most 3600 frames and tests the condition before each one, so a state that already
    /// holds costs no frame. The assert tests it once more, which lets a state reached on the very
    /// last frame count.
    /// </summary>
    private static void Until(BootedGame game, Func<AdOverlayState, bool> condition)
    {
        for (var i = 0; i < 60 * 60 && !condition(game.AdSdk.Overlay); i++)
        {
            game.Step();
        }
        Assert.True(condition(game.AdSdk.Overlay), "the ad overlay never reached the state: " + game.AdSdk.Overlay);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_two_visible_texts_or_buttons_cross_and_every_text_reads_at_4_5_to_1(Screen screen, int width, int height)
    {
        using var game = Show(screen, width, height);

        var layout = ScreenLayout.Read(game.World.DrawList);

        // An element's name ends with its text in quotes, so a part such as "Level " matches
        // whatever number follows.
        Assert.Contains(layout.Elements, e => e.IsText && e.Name.Contains(Expected(screen), StringComparison.Ordinal));
        var overlaps = layout.Overlaps();
        Assert.True(overlaps.Count == 0, "crossing:\n" + string.Join("\n", overlaps));
        // The win panel lies over the HUD: none of its texts or buttons may sit on the HUD's cards or controls.
        var intrusions = layout.Intrusions(game.Ui.winPanel!.transform, game.Ui.mainPanel!.transform);
        Assert.True(intrusions.Count == 0, "on the HUD:\n" + string.Join("\n", intrusions));
        // Each ratio is the lowest of 27 sample points over a scene that may be anything from
        // black to white. A text with no quad beneath it therefore scores 1 and fails: whatever
        // stands over the board needs a backing of its own.
        var faint = layout.Contrasts().Where(c => c.Contrast < 4.5f).Select(c => $"{c.Text.Name} at {c.Contrast:0.00}:1").ToList();
        Assert.True(faint.Count == 0, "below 4.5:1:\n" + string.Join("\n", faint));
    }

    /// <summary>
    /// Ratios of width to height from 0.36 (360 by 1000) to 2.78 (1000 by 360), so both the width
    /// and the height get to be the tight side.
    /// </summary>
    public static TheoryData<int, int> WindowShapes() => new()
    {
        { 540, 960 },
        { 1280, 720 },
        { 1000, 360 },
        { 1000, 1000 },
        { 360, 1000 },
        { 800, 600 },
        { 1920, 1080 },
    };

    [Theory]
    [MemberData(nameof(WindowShapes))]
    public void Every_level_unfolded_fills_the_board_area_and_stays_clear_of_the_HUD(int width, int height)
    {
        using var game = BootedGame.Boot();
        game.Backend.Resize(width, height);
        game.Step(2);
        var framing = game.World.FindObjectOfType<BoardFraming>()!;
        var camera = framing.viewCamera!;
        var levels = game.Game.LevelCollection!.Levels;
        var short_ = new List<string>();
        foreach (var template in levels)
        {
            // Loading replaces the current level, so the level and the area are read afresh after
            // the 45 frames, never kept from the turn before.
            GamePlayController.Instance!.LoadLevel(template);
            game.Step(45);
            var level = GamePlayController.CurrentLevel!;
            var area = framing.AreaPixels!.Value;
            var points = level.Plates.SelectMany(p => p.GetPoint())
                .Concat(RendererExtensions.WorldOutline(level.centerImg, level.centerImg!.transform))
                .Select(p => camera.WorldToScreenPoint(new Vector3(p, 0f))).ToList();
            var min = points.Aggregate(Vector2.Min);
            var max = points.Aggregate(Vector2.Max);
            // The larger of the two shares counts, because a level that keeps its shape can fill
            // just one direction. An outline of 300 by 200 in an area of 400 by 500 gives
            // max(0.75, 0.40) = 0.75 and passes the 0.7 limit.
            var fill = MathF.Max((max.X - min.X) / area.width, (max.Y - min.Y) / area.height);
            // Each edge may be passed by one pixel, which absorbs rounding in the projection.
            var inside = min.X >= area.xMin - 1f && min.Y >= area.yMin - 1f && max.X <= area.xMax + 1f && max.Y <= area.yMax + 1f;
            if (fill < 0.7f || !inside)
            {
                // Collected instead of asserted at once, so one run names every level that fails.
                short_.Add($"{template.name}: {min}..{max} in {area}, fills {fill:0.00}");
            }
        }
        Assert.True(short_.Count == 0, string.Join("\n", short_));

        // The board area itself is free: no HUD element or banner drawn over it.
        var freeArea = framing.AreaPixels!.Value;
        var hud = game.Ui.mainPanel!.transform;
        var crossing = new List<string>();
        // These are the items of the last frame, so this part checks the last level loaded,
        // against that level's area.
        foreach (var item in game.World.DrawList.Items)
        {
            // Keeps only graphics of the HUD and of the overlay canvas; the board itself is meant
            // to be in the area.
            if (item.Layer != DrawLayer.Ui || item.Source is not Graphic g || !(ScreenLayout.Under(g.transform, hud) || ScreenLayout.Under(g.transform, game.Overlay.transform)))
            {
                continue;
            }
            var lo = Vector2.Min(Vector2.Min(item.P0, item.P1), Vector2.Min(item.P2, item.P3));
            var hi = Vector2.Max(Vector2.Max(item.P0, item.P1), Vector2.Max(item.P2, item.P3));
            // A text item is placed by P3 and Size, not by four corners. This takes its whole
            // rectangle, where ScreenLayout narrows it to the glyphs.
            if (item.Kind == DrawKind.Text)
            {
                lo = item.P3;
                hi = item.P3 + item.Size;
            }
            // The nearer right edge minus the farther left edge is the shared width, and likewise
            // for the height. Both must exceed a pixel: a bar sharing 300 pixels of width but 0 of
            // height only touches the area.
            if (MathF.Min(hi.X, freeArea.xMax) - MathF.Max(lo.X, freeArea.xMin) > 1f && MathF.Min(hi.Y, freeArea.yMax) - MathF.Max(lo.Y, freeArea.yMin) > 1f)
            {
                crossing.Add($"{g.sceneObject.name} {lo}..{hi}");
            }
        }
        Assert.True(crossing.Count == 0, $"over the board area {freeArea}:\n" + string.Join("\n", crossing));

        // The lesson caption's strip lies outside the board area, shown or not.
        var card = game.World.FindObjectOfType<Tutorial>()!.captionCard!.GetComponent<RectTransform>()!;
        // Taken from the transform, since a hidden card leaves nothing in the draw list to
        // measure.
        Span<Vector2> corners = stackalloc Vector2[4];
        card.GetScreenCorners(corners);
        var cardMin = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var cardMax = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        var overlapY = MathF.Min(cardMax.Y, freeArea.yMax) - MathF.Max(cardMin.Y, freeArea.yMin);
        var overlapX = MathF.Min(cardMax.X, freeArea.xMax) - MathF.Max(cardMin.X, freeArea.xMin);
        // Two boxes are apart as soon as one direction shares no more than a pixel, hence the
        // "or".
        Assert.True(overlapX <= 1f || overlapY <= 1f, $"the caption {cardMin}..{cardMax} lies over the board area {freeArea}");
    }
}
