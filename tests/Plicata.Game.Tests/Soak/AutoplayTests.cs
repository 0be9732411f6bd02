using Plicata.Engine.Scene;
using Plicata.Engine.Ui;

namespace Plicata.Game.Tests.Soak;

public sealed class AutoplayTests
{
    [Fact]
    public void A_short_run_completes_its_levels_through_every_detour_and_the_profile_counts_them()
    {
        using var bed = AutoplayBed.Boot();

        var report = bed.Play(new AutoplayOptions { Levels = 12, Seed = 5, WrongOrderShare = 0.5, UnfoldShare = 0.5, HintShare = 0.3, RetryShare = 0.3 });

        Assert.True(report.Succeeded, string.Join(Environment.NewLine, report.Errors));
        Assert.Equal(12, report.Completed);
        Assert.EndsWith("12 levels completed, 0 errors", report.Summary());
        Assert.True(report.WrongOrders > 0 && report.Unfolds > 0 && report.Hints > 0 && report.Retries > 0, report.Summary());
        // Twelve answered win panels: the profile's counter moved from 1 to 13 and was saved on the way.
        Assert.Equal(13, GameManager.Instance!.Profile!.Level);
        Assert.Contains("\"Level\":13", bed.World.Preferences.GetString(GameManager.ProfileKey));
    }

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
        bed.World.CreateObject<Saboteur>("Saboteur").fault = fault;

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

        [NonSerialized] private int _playFrames;

        protected override void Update()
        {
            var level = GamePlayController.CurrentLevel;
            if (level == null || !GamePlayController.IsCanPlay || ++_playFrames < 30)
            {
                return;
            }
            switch (fault)
            {
                case Fault.ThrowsInUpdate:
                    throw new InvalidOperationException("sabotage");
                case Fault.BusyWithNothingTurning when !level.Plates.Exists(p => p.IsRotate):
                    GamePlayController.IsBusy = true;
                    break;
                case Fault.BoardIgnoresClicks:
                    foreach (var handler in world.FindObjectsOfType<ClickHandler>())
                    {
                        handler.sceneObject.GetComponent<Image>()!.raycastTarget = false;
                    }
                    break;
                case Fault.PickerKeptOpen when UIMainManager.Instance?.themePanel is { IsOpen: false } picker:
                    picker.Show();
                    break;
                case Fault.LevelCounterGoesBack when GameManager.Instance?.Profile is { Level: > 1 } profile:
                    profile.Level = 1;
                    break;
            }
        }
    }
}
