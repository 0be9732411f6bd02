/*
 * Boots the game headless and checks the settings screen end to end: input goes in as key presses
 * and clicks, frames are stepped, and results are read from labels, stored preferences, the log,
 * the ads and the board. The small helpers at the top find the panel and its switches, and Toggle
 * runs a whole open, click and close cycle, so a test can change one setting in a single call.
 * Input only queues on the backend until a frame is stepped, so each press or click is followed by
 * a step before anything is asserted. Some tests run the booted game and others a flow scene
 * placed on a given level, and both are disposed at the end of their scope. Board state is partly
 * read through static members of GamePlayController, which reflect the game running at that
 * moment.
 */
using System.Numerics;
using Plicata.Engine;
using Plicata.Engine.Audio;
using Plicata.Engine.Backend;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Input;
using Plicata.Engine.Rendering;
using Plicata.Engine.Scene;
using Plicata.Engine.Storage;
using Plicata.Engine.Ui;
using Plicata.Game.Tests.Board;
using Plicata.Game.Tests.Flow;

namespace Plicata.Game.Tests.Ui;

/// <summary>
/// The settings screen in the booted game, driven through the frame's input as a player drives it (the HUD's gear,
/// the S, Esc, M and F11 keys, clicks on its switches), and what each setting changes in the running game.
/// </summary>
public sealed class SettingsTests
{
    /// <summary>
    /// Needs a world whose UI is already built; a missing manager or panel ends the test with a
    /// null reference here.
    /// </summary>
    private static PanelSettings Panel(World world) => UIMainManager.InstanceIn(world)!.settingsPanel!;

    /// <summary>
    /// Queues the key, then runs the caller's step so that a frame reads it. The step is passed in
    /// because the two harnesses have different types.
    /// </summary>
    private static void Press(HeadlessBackend backend, Action step, Key key)
    {
        backend.KeyPress(key);
        step();
    }

    /// <summary>
    /// Clicks the middle of a component's rectangle in screen pixels, so hit testing runs as it
    /// would for a player instead of the handler being called directly.
    /// </summary>
    private static void ClickRect(HeadlessBackend backend, Action step, Component target)
    {
        var corners = new Vector2[4];
        target.GetComponent<RectTransform>()!.GetScreenCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their average is the centre: (10, 20) and
        // (50, 40) give (30, 30).
        backend.Click((corners[0] + corners[2]) / 2f);
        step();
    }

    /// <summary>
    /// Looks the switch up by its object name under "Sheet", so renaming either object in the panel
    /// breaks these tests.
    /// </summary>
    private static Button Switch(World world, string name) =>
        Panel(world).transform.Find("Sheet")!.Find(name)!.sceneObject.GetComponent<Button>()!;

    /// <summary>Opens the screen with S, clicks the switch <paramref name="name"/> and closes the screen with Esc, letting each transition end.</summary>
    private static void Toggle(HeadlessBackend backend, World world, Action step, string name)
    {
        Press(backend, step, Key.S);
        // The panel moves in over several frames; clicking before it has settled could miss the
        // switch, whose rectangle is measured at the moment of the click.
        for (var i = 0; i < 30; i++)
        {
            step();
        }
        Assert.True(Panel(world).IsVisible(), "S did not open the settings");
        ClickRect(backend, step, Switch(world, name));
        Press(backend, step, Key.Escape);
        for (var i = 0; i < 30; i++)
        {
            step();
        }
        // Checks that the object is inactive, which needs the closing transition to have finished,
        // so later clicks by the caller reach the board.
        Assert.False(Panel(world).sceneObject.activeSelf, "Esc did not close the settings");
    }

    private static void Toggle(FlowScene scene, string name) => Toggle(scene.Backend, scene.World, () => scene.Step(), name);

    private static void Toggle(BootedGame game, string name) => Toggle(game.Backend, game.World, () => game.Step(), name);

    /// <summary>
    /// Rows give the switch's object name, its preference key and the name used in the log line.
    /// The test expects the label to start at "Off" and the stored text to be "true" or "false", so
    /// a setting that is on by default or stored otherwise does not fit here.
    /// </summary>
    public static TheoryData<string, string, string> Switches() => new()
    {
        { "btnReducedmotion", GameSettings.ReducedMotionKey, "ReducedMotion" },
        { "btnHighcontrast", GameSettings.HighContrastKey, "HighContrast" },
        { "btnFullscreen", GameSettings.FullScreenKey, "FullScreen" },
        { "btnAdfree", GameSettings.AdFreeKey, "AdFree" },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_switch_clicked_on_the_screen_turns_its_setting_on_and_off_keeps_it_beside_the_profile_and_logs_it(string button, string key, string name)
    {
        using var game = BootedGame.Boot();
        // Writes the profile record first, and the check below proves that it is not empty;
        // otherwise comparing it at the end would prove nothing.
        game.Game.SaveData();
        var profile = game.StoredPreferences().GetString(GameManager.ProfileKey);
        Assert.NotEqual("", profile);
        using var log = Log.Capture();

        game.Click(game.Ui.mainPanel!.btnSettings!);
        game.Step(30);
        var panel = Panel(game.World);
        Assert.True(panel.IsVisible());
        // The same Text object is kept and read after both clicks, so the label has to be updated
        // in place.
        var label = Switch(game.World, button).GetComponentInChildren<Text>()!;
        Assert.Equal("Off", label.text);

        game.Click(Switch(game.World, button));
        Assert.Equal("On", label.text);
        Assert.Equal("true", game.StoredPreferences().GetString(key));
        Assert.Contains(GameSettings.ChangedLogLine(name, "on"), log.Texts(LogLevel.Info));

        game.Click(Switch(game.World, button));
        Assert.Equal("Off", label.text);
        Assert.Equal("false", game.StoredPreferences().GetString(key));
        Assert.Contains(GameSettings.ChangedLogLine(name, "off"), log.Texts(LogLevel.Info));
        // The profile record is written by the game alone, never by a setting.
        Assert.Equal(profile, game.StoredPreferences().GetString(GameManager.ProfileKey));

        game.Click(panel.transform.Find("Sheet")!.Find("btnClose")!.sceneObject.GetComponent<Button>()!);
        game.Step(30);
        Assert.False(panel.sceneObject.activeSelf);
        Assert.Contains("SettingsPanel" + PanelAnimator.ShownLogSuffix, log.Texts(LogLevel.Info));
        Assert.Contains("SettingsPanel" + PanelAnimator.HiddenLogSuffix, log.Texts(LogLevel.Info));
    }

    [Fact]
    public void S_opens_the_screen_and_S_or_Esc_closes_it_and_no_board_key_acts_under_it()
    {
        using var game = BootedGame.Boot();
        var panel = Panel(game.World);
        Press(game.Backend, () => game.Step(), Key.S);
        game.Step(30);
        Assert.True(panel.IsVisible());

        // Kept to compare by reference: a level rebuilt by one of the keys would be a different
        // object even if it looked the same.
        var level = GamePlayController.CurrentLevel;
        Press(game.Backend, () => game.Step(), Key.R);
        Press(game.Backend, () => game.Step(), Key.T);
        Press(game.Backend, () => game.Step(), Key.H);
        Assert.Same(level, GamePlayController.CurrentLevel);
        Assert.False(game.Ui.themePanel!.IsOpen);
        Assert.False(GamePlayController.IsHint);

        // A click beside the card lands on the veil, never on the board underneath.
        var plate = level!.Plates[0];
        game.Backend.Click(new Vector2(4f, 480f));
        game.Step(30);
        Assert.False(plate.IsDone);

        Press(game.Backend, () => game.Step(), Key.S);
        game.Step(30);
        Assert.False(panel.sceneObject.activeSelf);
        Press(game.Backend, () => game.Step(), Key.S);
        game.Step(30);
        Assert.True(panel.IsVisible());
        Press(game.Backend, () => game.Step(), Key.Escape);
        game.Step(30);
        Assert.False(panel.sceneObject.activeSelf);
    }

    [Fact]
    public void M_and_F11_change_the_same_settings_the_screen_shows()
    {
        using var game = BootedGame.Boot();
        Press(game.Backend, () => game.Step(), Key.S);
        game.Step(30);
        // Both labels are fetched while the screen is open and read again after the keys, so the
        // keys must refresh a panel that is already showing.
        var sound = Switch(game.World, "btnSoundeffects").GetComponentInChildren<Text>()!;
        var full = Switch(game.World, "btnFullscreen").GetComponentInChildren<Text>()!;
        Assert.Equal("On", sound.text);
        Assert.Equal("Off", full.text);

        Press(game.Backend, () => game.Step(), Key.M);
        Assert.Equal("Off", sound.text);
        // The stored value is the mute flag, the reverse of the label: sound "Off" is kept as "1"
        // and sound "On" as "0".
        Assert.Equal("1", game.StoredPreferences().GetString(GameSounds.MuteKey));
        game.Click(Switch(game.World, "btnSoundeffects"));
        Assert.Equal("On", sound.text);
        Assert.False(game.World.FindObjectOfType<GameSounds>()!.IsMuted);
        Assert.Equal("0", game.StoredPreferences().GetString(GameSounds.MuteKey));

        Press(game.Backend, () => game.Step(), Key.F11);
        Assert.Equal("On", full.text);
        Assert.Equal("true", game.StoredPreferences().GetString(GameSettings.FullScreenKey));
    }

    /// <summary>
    /// Stands in for the audio device and notes the name and final volume of each clip in the order
    /// played, so a test can read the volume after all scaling.
    /// </summary>
    private sealed class RecordingAudio : IAudioOutput
    {
        public List<(string Name, float Volume)> Played { get; } = [];

        /// <summary>
        /// Reports a working device, so availability gives the game no reason to skip a sound.
        /// </summary>
        public bool IsAvailable => true;

        public void Play(SoundClip clip, float volume = 1f) => Played.Add((clip.Name, volume));
    }

    [Fact]
    public void The_volume_steps_scale_every_effect_and_stop_at_the_ends()
    {
        using var game = BootedGame.Boot();
        var audio = new RecordingAudio();
        // Replaced after boot and before the first sound the test plays; the assertions read the
        // last entry or the count, so sounds from the clicks in between do no harm.
        game.World.Audio = audio;
        var sounds = game.World.FindObjectOfType<GameSounds>()!;
        Press(game.Backend, () => game.Step(), Key.S);
        game.Step(30);
        var panel = Panel(game.World);
        // Each click is a tenth: 100% goes to 90%, 80% and then 70%.
        for (var i = 0; i < 3; i++)
        {
            game.Click(Switch(game.World, "btnVolumeDown"));
        }
        Assert.Equal("70%", panel.txtVolume!.text);
        // Compared as exact text, so rounding error gathered over repeated steps, such as
        // 0.70000005, would fail.
        Assert.Equal("0.7", game.StoredPreferences().GetString(GameSettings.VolumeKey));
        sounds.Play(sounds.fold);
        // The setting multiplies the component's own volume instead of replacing it; both sides
        // are compared to three decimals.
        Assert.Equal(sounds.volume * 0.7f, audio.Played[^1].Volume, 3);

        // Three clicks reach 100% from 70%, and the other two must leave it there.
        for (var i = 0; i < 5; i++)
        {
            game.Click(Switch(game.World, "btnVolumeUp"));
        }
        Assert.Equal("100%", panel.txtVolume!.text);
        sounds.Play(sounds.fold);
        Assert.Equal(sounds.volume, audio.Played[^1].Volume, 3);

        // Ten clicks reach 0% from 100%, and the last two must not take it below.
        for (var i = 0; i < 12; i++)
        {
            game.Click(Switch(game.World, "btnVolumeDown"));
        }
        Assert.Equal("0%", panel.txtVolume!.text);
        // Taken after the clicks so their own sounds are already counted. At 0% nothing may reach
        // the output, not even a clip at zero volume.
        var count = audio.Played.Count;
        sounds.Play(sounds.fold);
        Assert.Equal(count, audio.Played.Count);
    }

    /// <summary>
    /// Covers text that is no number, a number above the full volume of 1, NaN, which parses as a
    /// float but fits no range, and switch values other than "true" and "false".
    /// </summary>
    public static TheoryData<string, string> BadValues() => new()
    {
        { GameSettings.VolumeKey, "loud" },
        { GameSettings.VolumeKey, "1.5" },
        { GameSettings.VolumeKey, "NaN" },
        { GameSettings.ReducedMotionKey, "yes" },
        { GameSettings.HighContrastKey, "1" },
        { GameSettings.AdFreeKey, "" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_stored_setting_that_does_not_read_is_dropped_with_one_warning_and_the_default_used(string key, string value)
    {
        // Capturing starts before the boot, so warnings logged while the settings load are caught.
        using var log = Log.Capture();
        using var game = BootedGame.Boot(new Dictionary<string, string> { [key] = value, [GameSettings.FullScreenKey] = "true" });
        var settings = GameSettings.Of(game.World);
        // The same defaults are expected for every row, since a bad value must not disturb its
        // neighbours: full volume and the three switches off.
        Assert.Equal(1f, settings.Volume);
        Assert.False(settings.ReducedMotion || settings.HighContrast || settings.AdFree);
        // The good one beside it is kept.
        Assert.True(settings.FullScreen);
        // Passes on exactly one warning naming the key; none or two would fail.
        Assert.Single(log.Texts(LogLevel.Warning), w => w.Contains(key, StringComparison.Ordinal));
        // The warning must not repeat the bad value itself. The row with "1" is exempt, as so
        // short a text could match an unrelated part of a message.
        Assert.DoesNotContain(log.Texts(LogLevel.Warning), w => w.Contains(value.Length > 0 ? value : "\"\"", StringComparison.Ordinal) && value != "1");
        // The bad entry is removed from the preferences, so the next start does not meet it again.
        Assert.False(game.World.Preferences.HasKey(key));
    }

    [Fact]
    public void Stored_settings_come_back_at_the_next_start_and_the_command_line_turns_its_two_on_without_storing_them()
    {
        // The block disposes the first game before the second boots, so the static CurrentLevel
        // read inside it belongs to this run.
        using (var game = BootedGame.Boot(new Dictionary<string, string>
        {
            [GameSettings.VolumeKey] = "0.4",
            [GameSettings.AdFreeKey] = "true",
            [GameSettings.HighContrastKey] = "true",
        }))
        {
            var settings = GameSettings.Of(game.World);
            Assert.Equal(0.4f, settings.Volume, 3);
            Assert.True(settings.AdFree);
            Assert.True(settings.HighContrast);
            Assert.False(settings.ReducedMotion);
            Assert.True(game.Ads.isFakeAds);
            Assert.True(GamePlayController.CurrentLevel!.Plates[0].edge!.outlineColor == PlateLook.StrongInk);
        }

        // Boots with no stored values, so whatever is on here comes from the two options.
        using var run = BootedGame.Boot(null, GameSettings.ReducedMotionOption, GameSettings.HighContrastOption);
        var fromCommandLine = GameSettings.Of(run.World);
        Assert.True(fromCommandLine.ReducedMotion);
        Assert.True(fromCommandLine.HighContrast);
        Assert.True(MotionPreference.Of(run.World).IsReduced);
        Assert.False(run.World.Preferences.HasKey(GameSettings.ReducedMotionKey));
        Assert.False(run.World.Preferences.HasKey(GameSettings.HighContrastKey));
    }

    [Fact]
    public void Ad_free_play_shows_no_banner_and_no_interstitial_and_a_hint_pays_at_once()
    {
        using var game = BootedGame.BootWithAds();
        // The banner appears once ads have loaded, so its first check has to wait for that.
        game.UntilAdsLoaded();
        Assert.True(game.AdSdk.Banner.Visible);
        Toggle(game, "btnAdfree");
        Assert.False(game.AdSdk.Banner.Visible);

        // Past the interstitials' gap a win would bring one; ad-free it goes straight on.
        game.StepSeconds(GameManager.InterstitialIntervalSeconds + 2);
        game.Complete();
        game.Click(game.NextButton);
        game.Step(2);
        Assert.Equal(AdOverlayKindNone(), game.AdSdk.Overlay.Kind);
        Assert.Equal(2, game.Game.Profile!.Level);

        game.UntilPlayable();
        Press(game.Backend, () => game.Step(), Key.H);
        // The hint is on within the frame that read the key, with no ad to sit through first.
        Assert.True(GamePlayController.IsHint);
        Assert.Equal(AdOverlayKindNone(), game.AdSdk.Overlay.Kind);

        // Off again, the game's own configuration comes back.
        game.StepSeconds(1);
        Toggle(game, "btnAdfree");
        Assert.True(game.AdSdk.Banner.Visible);
        Assert.False(game.Ads.isFakeAds);
        Assert.True(game.Ads.shouldShowInter);
    }

    private static Plicata.Engine.Sdk.AdOverlayKind AdOverlayKindNone() => Plicata.Engine.Sdk.AdOverlayKind.None;

    [Fact]
    public void High_contrast_gives_the_board_strong_edges_black_and_white_fold_lines_and_a_darker_background_and_back()
    {
        using var scene = TapAnswerTests.OnLevel(2);
        var background = GamePlayController.Instance!.background!;
        Assert.Equal(Color.White, background.color);

        Toggle(scene, "btnHighcontrast");
        var level = scene.Level;
        // Asserted on each edge in the level, so one piece left in the plain look fails the test.
        Assert.All(level.GetComponentsInChildren<SpriteEdge>(true), e =>
        {
            Assert.Equal(PlateLook.StrongInk, e.outlineColor);
            Assert.Equal(PlateLook.StrongLineWidth, e.outlineWidth);
            Assert.Equal(PlateLook.StrongHalo, e.haloColor);
        });
        Assert.All(level.GetComponentsInChildren<Line>(true), l => Assert.True(l.IsStrong));
        Assert.Equal(GameSettings.HighContrastBackground, background.color);

        // The next level comes from a template built in the plain look: it takes the setting too.
        scene.Game.Retry();
        scene.UntilPlayable();
        // Proves that the level was really replaced; without it the checks below might look at the
        // old, already restyled one.
        Assert.NotSame(level, scene.Level);
        Assert.All(scene.Level.GetComponentsInChildren<SpriteEdge>(true), e => Assert.Equal(PlateLook.StrongInk, e.outlineColor));
        Assert.All(scene.Level.GetComponentsInChildren<Line>(true), l => Assert.True(l.IsStrong));

        Toggle(scene, "btnHighcontrast");
        Assert.All(scene.Level.GetComponentsInChildren<SpriteEdge>(true), e => Assert.Equal(PlateLook.Ink, e.outlineColor));
        Assert.All(scene.Level.GetComponentsInChildren<Line>(true), l => Assert.False(l.IsStrong));
        Assert.Equal(Color.White, background.color);
    }

    /// <summary>Frames a fold of the first free plate takes, tapped through the input.</summary>
    private static int FoldFrames(FlowScene scene)
    {
        scene.UntilPlayable();
        // The first plate that may be folded now; the same choice is made on the same level in
        // both motion settings, so the frame counts can be compared.
        var plate = scene.Level.Plates.First(p => p.IsEnable);
        scene.Backend.Click(TapAnswerTests.PixelOf(scene, plate));
        // This step lets the tap start the fold; without it IsRotate would still be false and the
        // loop would count nothing.
        scene.Step();
        var frames = 0;
        // The limit of 600 frames turns a fold that never ends into a failed IsDone check instead
        // of an endless loop.
        while (plate.IsRotate && frames < 600)
        {
            scene.Step();
            frames++;
        }
        Assert.True(plate.IsDone);
        return frames;
    }

    [Fact]
    public void Reduced_motion_keeps_the_fold_but_quicker_and_cuts_the_slides()
    {
        int plain;
        using (var scene = TapAnswerTests.OnLevel(2))
        {
            plain = FoldFrames(scene);
        }
        using var reduced = TapAnswerTests.OnLevel(2);
        Toggle(reduced, "btnReducedmotion");
        var quick = FoldFrames(reduced);
        // More than two frames means the fold is still animated, not skipped. The upper bound uses
        // integer division: a plain fold of 30 frames allows at most 16, and one of 31 also 16.
        Assert.True(quick > 2 && quick <= plain / 2 + 1, $"a fold took {quick} frames reduced, {plain} plain");

        // The next level arrives as a near cut rather than a half-second slide.
        reduced.Game.Retry();
        var frames = 0;
        // Stops at 120 frames if play never opens, which then fails the limit of four below.
        while (!GamePlayController.IsCanPlay && frames < 120)
        {
            reduced.Step();
            frames++;
        }
        Assert.True(frames <= 4, $"the level took {frames} frames to arrive");

        // A panel comes in as a cut too.
        reduced.Backend.KeyPress(Key.T);
        reduced.Step(4);
        Assert.Equal(PanelTheme.ShownY, reduced.Ui.themePanel!.trnBg!.anchoredPosition.Y, 1);
    }

    [Fact]
    public void Reduced_motion_leaves_a_wrong_order_one_red_flash_and_no_shake()
    {
        using var scene = TapAnswerTests.OnLevel(2);
        Toggle(scene, "btnReducedmotion");
        var right = scene.Level.Plates.Single(p => p.Index == 1);
        var left = scene.Level.Plates.Single(p => p.Index == 2);
        // Plate 2 is folded before plate 1, which is the wrong order and makes the level undo the
        // folds.
        foreach (var plate in new[] { left, right })
        {
            scene.Backend.Click(TapAnswerTests.PixelOf(scene, plate));
            scene.Step();
            // Each fold must finish before the next tap, so the order of completion is certain.
            while (plate.IsRotate)
            {
                scene.Step();
            }
        }
        Assert.True(scene.Level.isReturn, "the wrong order did not start the restore");
        var level = scene.Level;
        // The resting position, compared exactly on each frame, so even a slight shake fails.
        var home = level.transform.position;
        var flashes = 0;
        var wasShown = false;
        for (var frame = 0; frame < 120; frame++)
        {
            scene.Step();
            Assert.Equal(home, level.transform.position);
            var shown = level.WrongTintAmount > 0.01f;
            // Counts a flash when the tint rises past the threshold, not for each tinted frame:
            // hidden, shown, shown, hidden adds one.
            flashes += shown && !wasShown ? 1 : 0;
            wasShown = shown;
        }
        Assert.Equal(1, flashes);
    }

    [Fact]
    public void Reduced_motion_shows_the_win_panel_without_fireworks()
    {
        using var scene = FlowScene.Start();
        Toggle(scene, "btnReducedmotion");
        scene.Complete();
        var win = scene.Ui.winPanel!;
        // Five frames are enough only if the title appears at full size and opacity almost at
        // once, as the checks below require.
        scene.Step(5);
        Assert.False(win.fireworkEff!.isPlaying);
        Assert.Equal(Vector3.One, win.completedImg!.transform.localScale);
        Assert.Equal(1f, win.completedImg.alpha, 2);
    }

    /// <summary>
    /// What blinks on the board: the wrong order's red and the hint's beats. In either motion setting none of them
    /// turns on more than three times in any second.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Nothing_on_the_board_flashes_more_than_three_times_a_second(bool reducedMotion)
    {
        using var scene = TapAnswerTests.OnLevel(2);
        if (reducedMotion)
        {
            Toggle(scene, "btnReducedmotion");
        }
        scene.UntilPlayable();
        scene.Backend.KeyPress(Key.H);
        scene.Step();
        Assert.True(GamePlayController.IsHint);
        var hinted = new List<int>();
        var wasBright = false;
        for (var frame = 0; frame < 240; frame++)
        {
            scene.Step();
            // The board counts as bright while at least one plate's outline has the wide hint
            // width, so plates blinking together make one beat.
            var bright = scene.Level.Plates.Any(p => p.edge!.outlineWidth >= PlateLook.HintLineWide);
            if (bright && !wasBright)
            {
                // Holds the frame on which each bright beat begins, in rising order.
                hinted.Add(frame);
            }
            wasBright = bright;
        }
        // Guards the loop below, which would pass without checking anything if the hint did not
        // blink.
        Assert.True(hinted.Count >= 2, "the hint never blinked");
        // Compares each beat with the third one before it, so every run of four beats must span at
        // least 60 frames, taken as one second. Beats at 0, 20, 40 and 60 pass; beats at 0, 15, 30
        // and 45 fail with a span of 45.
        for (var i = 3; i < hinted.Count; i++)
        {
            Assert.True(hinted[i] - hinted[i - 3] >= 60, $"four bright beats within {hinted[i] - hinted[i - 3]} frames");
        }
    }
}
