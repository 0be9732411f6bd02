/*
 * Runs the autoplay on a freshly booted game and checks its report, both for runs that should
 * finish and for runs broken on purpose. AutoplayBed boots the world, Play steps it until the
 * levels are done or an error ends the run, and the report carries the counts and errors.
 * CountingObserver watches from outside the game, around each frame, and can close the window.
 * Saboteur sits inside the world as a component and breaks the game from its own Update.
 */
using Plicata.Engine;
using Plicata.Engine.Backend;
using Plicata.Engine.Scene;
using Plicata.Engine.Ui;

namespace Plicata.Game.Tests.Soak;

public sealed class AutoplayTests
{
    [Fact]
    public void A_short_run_completes_its_levels_through_every_detour_and_the_profile_counts_them()
    {
        using var bed = AutoplayBed.Boot();

        // The fixed seed makes the choices repeat, which matters because the test needs each
        // detour at least once in only twelve levels; another seed or smaller shares could leave
        // one at zero.
        var report = bed.Play(new AutoplayOptions { Levels = 12, Seed = 5, WrongOrderShare = 0.5, UnfoldShare = 0.5, HintShare = 0.3, RetryShare = 0.3 });

        Assert.True(report.Succeeded, string.Join(Environment.NewLine, report.Errors));
        Assert.Equal(12, report.Completed);
        Assert.EndsWith("12 levels completed, 0 errors", report.Summary());
        Assert.True(report.WrongOrders > 0 && report.Unfolds > 0 && report.Hints > 0 && report.Retries > 0, report.Summary());
        // Twelve answered win panels: the profile's counter moved from 1 to 13 and was saved on the way.
        Assert.Equal(13, GameManager.Instance!.Profile!.Level);
        // The opening quote keeps this from matching the profile's "IdLevel" field.
        Assert.Contains("\"Level\":13", bed.World.Preferences.GetString(GameManager.ProfileKey));
    }

    [Fact]
    public void A_fixed_frame_step_sets_the_game_time_whatever_the_backend_reports_and_the_observer_sees_every_frame()
    {
        using var bed = AutoplayBed.Boot();
        // A window drawing unpaced reports short real frames; the run must still advance the game 1/60 s a frame.
        bed.Backend.FrameSeconds = 1f / 240f;
        var observer = new CountingObserver();
        // Time already on the clock is taken off, so only the run itself is measured.
        var before = bed.World.Time.UnscaledTime;

        var report = bed.Play(new AutoplayOptions { Levels = 2, Seed = 3, FrameSeconds = 1f / 60f }, observer: observer);

        Assert.True(report.Succeeded, string.Join(Environment.NewLine, report.Errors));
        Assert.Equal(report.Frames, observer.After);
        Assert.Equal(report.Frames, observer.Before);
        // At 1/60 s a frame, 600 frames must add 10 seconds; had the backend's 1/240 s been used
        // they would add only 2.5.
        Assert.Equal(report.Frames / 60.0, bed.World.Time.UnscaledTime - before, 3);
    }

    [Fact]
    public void A_window_closed_under_the_autoplay_ends_the_run_with_an_error_that_says_so()
    {
        using var bed = AutoplayBed.Boot();
        // Frame 200 has to come well before 50 levels are done, or the run would end by itself
        // first.
        var observer = new CountingObserver { CloseAt = 200, Backend = bed.Backend };

        var report = bed.Play(new AutoplayOptions { Levels = 50, Seed = 1 }, observer: observer);

        Assert.False(report.Succeeded);
        Assert.Contains("the window was closed", report.Errors[0]);
        // The frame in which the window closes is still counted, and no further one is run.
        Assert.Equal(200, report.Frames);
    }

    /// <summary>Counts the frames it is told of, checking they come in order, and can close the window at one.</summary>
    private sealed class CountingObserver : IFrameObserver
    {
        /// <summary>
        /// Holds the number of the last frame begun. BeforeFrame insists on steps of one starting
        /// from 1, so it is also the count of frames; After works the same way for finished frames.
        /// </summary>
        public long Before;
        public long After;
        /// <summary>
        /// Frame numbers start at 1, so -1 means the window is never closed.
        /// </summary>
        public int CloseAt = -1;
        public HeadlessBackend? Backend;

        public void BeforeFrame(World world, int frame, bool isLast)
        {
            Assert.Equal(Before + 1, frame);
            Before = frame;
        }

        public void AfterFrame(World world, int frame)
        {
            Assert.Equal(Before, frame);
            After = frame;
            if (frame == CloseAt && Backend != null)
            {
                Backend.CloseRequested = true;
            }
        }
    }

    /// <summary>
    /// Public because a public theory method takes it as a parameter.
    /// </summary>
    public enum Fault
    {
        ThrowsInUpdate,
        BusyWithNothingTurning,
        BoardIgnoresClicks,
        PickerKeptOpen,
        LevelCounterGoesBack,
    }

    [Theory]
    [InlineData(Fault.ThrowsInUpdate, "an exception escaped the frame")]
    [InlineData(Fault.BusyWithNothingTurning, "busy but no plate")]
    [InlineData(Fault.BoardIgnoresClicks, "did not fold")]
    [InlineData(Fault.PickerKeptOpen, "stuck")]
    [InlineData(Fault.LevelCounterGoesBack, "level went back")]
    public void A_fault_in_the_game_ends_the_run_with_an_error_that_names_it(Fault fault, string expected)
    {
        using var bed = AutoplayBed.Boot();
        // The component joins after boot, and its fault is set before the run steps the world.
        bed.World.CreateObject<Saboteur>("Saboteur").fault = fault;

        // 900 frames are 15 seconds of game time at the bed's 1/60 s step.
        var report = bed.Play(new AutoplayOptions { Levels = 5, Seed = 1, StuckFrames = 900 });

        Assert.False(report.Succeeded);
        Assert.Contains(expected, report.Errors[0]);
        Assert.True(report.Completed < 5);
        Assert.DoesNotContain("0 errors", report.Summary());
    }

    /// <summary>Breaks the game in one way once the first level is being played.</summary>
    private sealed class Saboteur : Component
    {
        public Fault fault;

        /// <summary>
        /// Counts playable frames only, over the whole run; it is not reset between levels.
        /// </summary>
        [NonSerialized] private int _playFrames;

        protected override void Update()
        {
            var level = GamePlayController.CurrentLevel;
            // The increment comes last, so it is skipped while there is no level or play is not
            // allowed. The first 29 playable frames pass untouched and the fault acts from the
            // 30th on.
            if (level == null || !GamePlayController.IsCanPlay || ++_playFrames < 30)
            {
                return;
            }
            // Runs again on every later playable frame, so the game cannot recover by undoing the
            // fault once. A case whose guard fails does nothing in that frame.
            switch (fault)
            {
                case Fault.ThrowsInUpdate:
                    throw new InvalidOperationException("sabotage");
                // Waits until no plate is turning, so that the busy flag has no fold to explain
                // it.
                case Fault.BusyWithNothingTurning when !level.Plates.Exists(p => p.IsRotate):
                    GamePlayController.IsBusy = true;
                    break;
                case Fault.BoardIgnoresClicks:
                    // Searched afresh each time, so handlers that appear later are silenced too.
                    foreach (var handler in world.FindObjectsOfType<ClickHandler>())
                    {
                        handler.sceneObject.GetComponent<Image>()!.raycastTarget = false;
                    }
                    break;
                case Fault.PickerKeptOpen when UIMainManager.Instance?.themePanel is { IsOpen: false } picker:
                    picker.Show();
                    break;
                // The counter starts at 1, so this fault can only strike after a level has been
                // won and the counter has risen.
                case Fault.LevelCounterGoesBack when GameManager.Instance?.Profile is { Level: > 1 } profile:
                    profile.Level = 1;
                    break;
            }
        }
    }
}
