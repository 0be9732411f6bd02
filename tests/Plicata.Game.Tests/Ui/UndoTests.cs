using Plicata.Engine.Input;
using Plicata.Game.Tests.Flow;

namespace Plicata.Game.Tests.Ui;

/// <summary>
/// Undo and redo on the booted game: Ctrl+Z takes the last move on the board back, Ctrl+Y or Ctrl+Shift+Z makes it
/// again, a wrong order's reset comes back to the board just before the wrong fold, and the profile never hears of it.
/// </summary>
public sealed class UndoTests
{
    private const string Left = "Plate Left";
    private const string Right = "Plate Right";

    private static LevelCreator Level => GamePlayController.CurrentLevel!;

    private static PlateRotation Plate(string name) => Level.Plates.Single(p => p.name == name);

    private static void Chord(BootedGame game, Key key, params Key[] held)
    {
        game.Backend.KeyChord(key, held);
        game.Step();
    }

    private static void Undo(BootedGame game) => Chord(game, Key.Z, Key.LeftControl);

    /// <summary>Ctrl+Z, and frames until the board rests again.</summary>
    private static void UndoAndRest(BootedGame game)
    {
        Undo(game);
        game.UntilBoardRests();
    }

    /// <summary>A tap on the plate as the pointer gives it, then frames until the board rests.</summary>
    private static void Tap(BootedGame game, string name)
    {
        var focus = game.Ui.focus!;
        var target = focus.Targets().Single(t => t.Plate?.name == name);
        game.Backend.Click(target.Middle);
        game.UntilBoardRests();
    }

    private static string[] Stack() => [.. Level.Stacks.Select(p => p.name)];

    /// <summary>The stored profile and the file's bytes (empty before the first save).</summary>
    private static string Prefs(BootedGame game)
    {
        var file = Path.Combine(game.DataFolder, "prefs.json");
        game.World.Preferences.Flush();
        return game.World.Preferences.GetString(GameManager.ProfileKey) + "|" + (File.Exists(file) ? File.ReadAllText(file) : "");
    }

    public static TheoryData<Key[]> RedoChords() => new() { new[] { Key.Y, Key.LeftControl }, new[] { Key.Z, Key.LeftControl, Key.LeftShift }, new[] { Key.Y, Key.RightControl } };

    [Theory]
    [MemberData(nameof(RedoChords))]
    public void Ctrl_Z_unfolds_the_last_fold_as_a_tap_would_and_each_redo_chord_folds_it_again(Key[] redo)
    {
        using var game = BootedGame.Boot();
        using var log = Plicata.Engine.Diagnostics.Log.Capture();
        Tap(game, Left);
        Assert.Equal([Left], Stack());
        // Taken after the fold, which tells the first lesson and saves that.
        var prefs = Prefs(game);

        UndoAndRest(game);
        Assert.Equal([], Stack());
        Assert.False(Plate(Left).IsDone);
        // Through the tap's own road: the same line a tap on the folded plate writes.
        Assert.Contains("Return " + Left, log.Texts(Plicata.Engine.Diagnostics.LogLevel.Info));

        Chord(game, redo[0], redo[1..]);
        game.UntilBoardRests();
        Assert.Equal([Left], Stack());
        Assert.True(Plate(Left).IsDone);
        Assert.Equal(prefs, Prefs(game));
    }

    [Fact]
    public void A_wrong_orders_reset_is_undone_back_to_the_board_just_before_the_wrong_fold_and_redo_makes_it_again()
    {
        using var game = BootedGame.Boot();
        Tap(game, Right);
        Tap(game, Left);
        Assert.Equal([], Stack());
        var prefs = Prefs(game);

        UndoAndRest(game);
        Assert.Equal([Right], Stack());
        Assert.True(Plate(Right).IsDone);
        Assert.False(Plate(Left).IsDone);
        Assert.Equal(1, Plate(Right).SortingOrder);
        Assert.True(Plate(Left).IsEnable && Plate(Right).IsEnable);

        // One more undo takes the first fold back too; redo then walks forward again, reset and all.
        UndoAndRest(game);
        Assert.Equal([], Stack());
        Chord(game, Key.Y, Key.LeftControl);
        game.UntilBoardRests();
        Assert.Equal([Right], Stack());
        Chord(game, Key.Y, Key.LeftControl);
        game.UntilBoardRests();
        Assert.Equal([], Stack());
        Assert.Equal(prefs, Prefs(game));
        Assert.Equal(1, game.Game.Profile!.Level);
    }

    [Fact]
    public void A_return_is_undone_by_folding_back_what_it_unfolded()
    {
        using var game = BootedGame.Boot();
        Tap(game, Left);
        Tap(game, Left);
        Assert.Equal([], Stack());

        UndoAndRest(game);
        Assert.Equal([Left], Stack());
        Assert.True(Plate(Left).IsDone);
    }

    [Fact]
    public void Undo_waits_for_a_turning_plate_a_new_move_drops_the_redo_and_a_new_level_starts_with_no_history()
    {
        using var game = BootedGame.Boot();
        Tap(game, Left);
        game.Backend.Click(game.Ui.focus!.Targets().Single(t => t.Plate?.name == Left).Middle);
        game.Step();
        Assert.True(Plate(Left).IsRotate);
        Undo(game);
        Assert.Equal(2, Level.UndoCount);
        game.UntilBoardRests();

        UndoAndRest(game);
        Assert.Equal([Left], Stack());
        Assert.Equal(1, Level.RedoCount);
        Tap(game, Left);
        Assert.Equal(0, Level.RedoCount);
        Chord(game, Key.Y, Key.LeftControl);
        Assert.Equal([], Stack());

        Tap(game, Left);
        game.Backend.KeyPress(Key.R);
        game.Step();
        game.UntilPlayable();
        Assert.Equal(0, Level.UndoCount);
        Undo(game);
        Assert.Equal(0, Level.RedoCount);
    }

    [Fact]
    public void Under_a_hint_only_the_hinted_plate_takes_the_focus_and_undo_does_nothing()
    {
        using var game = BootedGame.Boot(null, "--fake-ads");
        Tap(game, Left);
        game.Backend.KeyPress(Key.H);
        game.Step();
        game.UntilBoardRests();
        game.Step(2);
        Assert.True(GamePlayController.IsHint);
        // Under a hint only the hinted plate takes the focus, as only it takes a tap.
        Assert.Equal([Left], game.Ui.focus!.Targets().Where(t => t.Plate != null).Select(t => t.Plate!.name));
        Tap(game, Left);
        Assert.Equal([Left], Stack());

        UndoAndRest(game);
        Assert.Equal([Left], Stack());
    }

    [Fact]
    public void Any_panel_over_the_board_keeps_its_plates_from_the_focus_and_undo_off_the_board()
    {
        using var game = BootedGame.Boot();
        Tap(game, Left);
        // A backdrop raised as any panel raises it, with no panel of the game's own open.
        game.Ui.background!.sceneObject.SetActive(true);
        game.Step(2);
        Assert.DoesNotContain(game.Ui.focus!.Targets(), t => t.Plate != null);

        Undo(game);
        game.Step(30);
        Assert.Equal([Left], Stack());
        Assert.Equal(1, Level.UndoCount);

        game.Ui.background.sceneObject.SetActive(false);
        game.Step(2);
        UndoAndRest(game);
        Assert.Equal([], Stack());
    }
}
