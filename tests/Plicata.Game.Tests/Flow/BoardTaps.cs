using System.Numerics;
using Plicata.Engine.Rendering;

namespace Plicata.Game.Tests.Flow;

/// <summary>Folding the plates of the level on the board of a booted game through taps at their window pixels.</summary>
internal static class BoardTaps
{
    /// <summary>Runs frames until the level on the board takes taps (slid in, no fold, return or restore running).</summary>
    public static void UntilTakesTaps(BootedGame game)
    {
        for (var i = 0; i < 900 && !TakesTaps(); i++)
        {
            game.Step();
        }
        Assert.True(TakesTaps(), "the board never took taps");
    }

    // A level still sliding in may find the flag set by the one it replaces: it takes taps once it is in place.
    private static bool TakesTaps() => GamePlayController.CurrentLevel is { } level && TapRouter.CanTakeTap(level) && level.transform.position == level.restPosition;

    /// <summary>Taps the plate of solving place <paramref name="index"/> once the board takes taps, and lets its fold run out.</summary>
    public static void Fold(BootedGame game, int index)
    {
        UntilTakesTaps(game);
        var level = GamePlayController.CurrentLevel!;
        var plate = level.Plates.Single(p => p.Index == index);
        // In a hint only the plate the hint shows folds, once the hint has moved on to it.
        for (var i = 0; i < 300 && GamePlayController.IsHint && level.currentHint != plate; i++)
        {
            game.Step();
        }
        var camera = game.World.FindObjectOfType<Camera>()!;
        game.Backend.Click(camera.WorldToScreenPoint(new Vector3(CheckBoard.Inside(plate), 0f)));
        game.Step();
        Assert.True(plate.IsRotate || plate.IsDone, $"the tap did not fold the plate of place {index}");
        for (var i = 0; i < 120 && plate.IsRotate; i++)
        {
            game.Step();
        }
    }

    /// <summary>Folds the plates in the places given and waits for the win panel when the last one completes the level.</summary>
    public static void FoldAll(BootedGame game, params int[] order)
    {
        foreach (var index in order)
        {
            Fold(game, index);
        }
    }

    /// <summary>Runs frames until the win panel's next control is up.</summary>
    public static void UntilWinPanel(BootedGame game)
    {
        for (var i = 0; i < 300 && !(game.Ui.winPanel!.IsVisible() && !game.Ui.winPanel.PanelAnimator!.IsAnimating); i++)
        {
            game.Step();
        }
        Assert.True(game.Ui.winPanel!.IsVisible(), "the win panel never came up");
    }
}
