/*
 * Boots the whole game without video ads and plays it by simulated taps to see when lessons
 * appear. UntilReady waits for the board to rest, Fold taps one plate, and Play solves a level and
 * moves on to the next, so successive Play calls walk through the levels. Record wraps such a run
 * and samples the caption after each frame, while StoredPreferences flushes and reads the file on
 * disk to see what was remembered. The helpers reach the level and the hand through the game's
 * static members, so they act on whichever level is current at that moment.
 */
using System.Numerics;
using System.Text.Json;
using Plicata.Engine.Rendering;
using Plicata.Engine.Sdk;
using Plicata.Game.Tests.Flow;

namespace Plicata.Game.Tests.Ui;

/// <summary>
/// The game teaching itself, on the game as it boots: the shown tap on level 1, the lines about what a level brings,
/// the first wrong order explained, each told once per player and remembered across a restart beside the profile.
/// </summary>
public sealed class TutorialTests
{
    // No video fills, so moving on never waits on an interstitial.
    private static readonly Dictionary<string, string> NoAds = new() { [AdSdkSettings.FillSetting] = "never" };

    private static Tutorial TutorialOf(BootedGame game) => game.World.FindObjectOfType<Tutorial>()!;

    private static HandController Hand => HandController.Instance!;

    /// <summary>
    /// Looks at the whole hierarchy, so a hand whose parent is switched off counts as hidden even
    /// if its own flag is on.
    /// </summary>
    private static bool HandShown => Hand.handTrans!.sceneObject.activeInHierarchy;

    /// <summary>
    /// Read anew at each use because moving on replaces the level; a reference kept across Play
    /// would point at the old board.
    /// </summary>
    private static LevelCreator Level => GamePlayController.CurrentLevel!;

    private static Vector2 ScreenMiddle(BootedGame game, PlateRotation plate)
    {
        var outline = plate.GetPoint();
        var middle = outline.Aggregate(Vector2.Zero, (a, b) => a + b) / outline.Count;
        return game.World.FindObjectOfType<Camera>()!.WorldToScreenPoint(new Vector3(middle, 0f));
    }

    /// <summary>
    /// Steps until play is allowed, the level is ready and no plate is turning. The cap of 600
    /// frames keeps a board that never settles from hanging the test run.
    /// </summary>
    private static void UntilReady(BootedGame game)
    {
        for (var i = 0; i < 600 && !(GamePlayController.IsCanPlay && Level.IsReady() && !Level.Plates.Exists(p => p.IsRotate)); i++)
        {
            game.Step();
        }
        Assert.True(GamePlayController.IsCanPlay && Level.IsReady(), "the level never came to rest");
    }

    /// <summary>Taps the plate of the given solving place in the middle of its face and lets the fold run out.</summary>
    private static void Fold(BootedGame game, int index)
    {
        UntilReady(game);
        // Single throws if no plate, or more than one, has this index, so an ambiguous level
        // cannot pass by luck.
        var plate = Level.Plates.Single(p => p.Index == index);
        game.Backend.Click(ScreenMiddle(game, plate));
        game.Step();
        // One frame after the click the plate must be turning or already folded; checking here
        // names the plate whose tap missed, rather than letting a later step fail.
        Assert.True(plate.IsRotate || plate.IsDone, $"the tap did not fold plate {plate.name}");
        game.StepSeconds(0.6);
    }

    /// <summary>Solves the level on the board by taps in solving order, first folding the last two the wrong way round when asked.</summary>
    private static void Play(BootedGame game, bool wrongOrderFirst = false)
    {
        // A player looks at the level before the first tap.
        UntilReady(game);
        game.StepSeconds(0.5);
        // Ascending Index is the solving order, whatever order the plates are stored in.
        var indexes = Level.Plates.Select(p => p.Index).Order().ToList();
        if (wrongOrderFirst)
        {
            // Swaps the last two: indexes 1, 2, 3, 4 are folded as 1, 2, 4, 3, and 1, 2 as 2, 1.
            // It needs at least two plates, since indexes[^2] throws on a shorter list.
            foreach (var index in indexes.Take(indexes.Count - 2).Append(indexes[^1]).Append(indexes[^2]))
            {
                Fold(game, index);
            }
            UntilReady(game);
            // The right order below must start from a fully unfolded board, because a tap on a
            // folded plate would unfold it again.
            Assert.True(Level.Plates.TrueForAll(p => !p.IsDone), "the wrong order did not unfold the level");
        }
        foreach (var index in indexes)
        {
            Fold(game, index);
        }
        game.StepSeconds(2);
        Assert.True(game.NextButton.sceneObject.activeInHierarchy, "the win panel's next button is not up");
        // Kept so that the wait below can tell the new level from this one; playability alone
        // could still be true of the solved level.
        var old = Level;
        game.Click(game.NextButton);
        for (var i = 0; i < 300 && (GamePlayController.CurrentLevel == old || !GamePlayController.IsCanPlay); i++)
        {
            game.Step();
        }
        Assert.True(GamePlayController.CurrentLevel != old && GamePlayController.IsCanPlay, "the next level never came");
    }

    /// <summary>Every lesson whose caption came up while <paramref name="action"/> ran, with the level number it showed on.</summary>
    private static List<(int Level, Lesson Lesson)> Record(BootedGame game, Action action)
    {
        // Adds a lesson when it differs from what the previous frame showed. Frames of none, A, A,
        // none, A give A twice, so a lesson told a second time is not swallowed, while one that
        // stays up counts once.
        var seen = new List<(int, Lesson)>();
        Lesson? last = null;
        void Look()
        {
            var tutorial = TutorialOf(game);
            // A hidden caption counts as no lesson, even if the tutorial still has a current one.
            var current = tutorial.IsCaptionShown ? tutorial.Current : null;
            if (current is { } lesson && current != last)
            {
                seen.Add((game.Game.Profile!.Level, lesson));
            }
            last = current;
        }
        game.AfterFrame += Look;
        try
        {
            action();
        }
        finally
        {
            // Unhooked even when the action throws, so the sampler does not outlive the recording.
            game.AfterFrame -= Look;
        }
        return seen;
    }

    private static Dictionary<string, string> StoredPreferences(BootedGame game)
    {
        // Flushing first brings pending changes to disk; without it the file could be stale or not
        // there yet.
        game.World.Preferences.Flush();
        return JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(game.DataFolder, "prefs.json")))!;
    }

    [Fact]
    public void On_a_first_run_the_hand_taps_the_first_plate_over_and_over_with_its_caption_until_the_player_folds()
    {
        using var game = BootedGame.Boot(NoAds);
        var tutorial = TutorialOf(game);
        var first = Level.Plates.MinBy(p => p.Index)!;
        game.StepSeconds(0.2);

        Assert.Equal(Lesson.TapToFold, tutorial.Current);
        Assert.True(tutorial.IsCaptionShown, "the caption is not up");
        Assert.Equal("Tap a plate to fold it", tutorial.caption!.text);
        // The hand keeps pressing: over three seconds it presses more than once, every time on the first plate.
        var presses = 0;
        var pressed = false;
        for (var i = 0; i < 180; i++)
        {
            game.Step();
            Assert.True(HandShown, "the hand left the screen between taps");
            var down = Hand.handImg!.sprite == Hand.fingerDownSprites[0];
            // Counts the change from up to down, not the frames spent down: a finger held for ten
            // frames is one press.
            if (down && !pressed)
            {
                presses++;
                var pixel = Hand.handTrans!.screenPosition;
                Assert.True(Vector2.Distance(pixel, ScreenMiddle(game, first)) < 2f, $"the hand pressed at {pixel}, not on the first plate at {ScreenMiddle(game, first)}");
            }
            pressed = down;
        }
        Assert.InRange(presses, 2, 4);
        Assert.False(StoredPreferences(game).ContainsKey(Lessons.Key(Lesson.TapToFold)), "the tap lesson counted as told before any fold");

        // A popup covers the lesson; closing it brings it back.
        game.Ui.themePanel!.Show();
        game.StepSeconds(0.5);
        Assert.False(tutorial.IsCaptionShown || HandShown, "the lesson shows over the theme picker");
        game.Ui.themePanel.Hide();
        // Hiding takes some frames, so this waits until the panel reports itself closed, with 120
        // frames as the limit.
        for (var i = 0; i < 120 && game.Ui.themePanel.IsOpen; i++)
        {
            game.Step();
        }
        game.StepSeconds(0.3);
        Assert.True(tutorial.IsCaptionShown && HandShown, "the lesson did not come back after the picker");

        // A notice answering a tap takes the caption's place while it shows; the hand goes on.
        NoticeToast.ShowNoVideo();
        game.Step();
        Assert.False(tutorial.IsCaptionShown, "the caption shows under the notice");
        Assert.True(HandShown, "the hand stopped for the notice");
        for (var i = 0; i < 300 && NoticeToast.Current!.IsShowing; i++)
        {
            game.Step();
        }
        game.Step();
        Assert.True(tutorial.IsCaptionShown, "the caption did not come back after the notice");

        Fold(game, first.Index);
        Assert.Null(tutorial.Current);
        Assert.False(tutorial.IsCaptionShown, "the caption stayed after the first fold");
        game.StepSeconds(2);
        Assert.False(HandShown, "the hand went on tapping after the first fold");
        Assert.Equal("1", StoredPreferences(game)[Lessons.Key(Lesson.TapToFold)]);
    }

    [Fact]
    public void Each_lesson_shows_at_the_first_level_that_brings_it_and_never_again_after_a_restart_with_the_profile_untouched()
    {
        // Both boots use this folder, which is what makes the second one a restart; it is deleted
        // at the end even if an assertion fails.
        var folder = Directory.CreateTempSubdirectory("plicata-lessons-").FullName;
        try
        {
            List<(int, Lesson)> firstRun;
            string firstProfile;
            using (var game = BootedGame.BootIn(folder, false, NoAds))
            {
                firstRun = Record(game, () =>
                {
                    Play(game);
                    Play(game, wrongOrderFirst: true);
                    // With the two plays above this solves levels 1 to 8, one past the last level
                    // expected to bring a lesson.
                    for (var level = 3; level <= 8; level++)
                    {
                        Play(game);
                    }
                });
                firstProfile = StoredPreferences(game)[GameManager.ProfileKey];
            }
            // Comparing the full list also proves that levels 3, 4 and 8 bring nothing and that
            // level 5 tells its two lessons in this order.
            Assert.Equal(
                [
                    (1, Lesson.TapToFold),
                    (2, Lesson.WrongOrder),
                    (5, Lesson.WaitingPlate),
                    (5, Lesson.ThreePlateOverlap),
                    (6, Lesson.Attachment),
                    (7, Lesson.DiagonalPlate),
                ],
                firstRun);

            // A restart that starts the levels over (the profile removed, the lessons' keys kept): nothing is told twice.
            var kept = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(folder, "prefs.json")))!;
            // Remove returns false for an absent key, so this also confirms that the first run had
            // stored a profile.
            Assert.True(kept.Remove(GameManager.ProfileKey));
            // Both sides are sorted because a dictionary promises no key order.
            Assert.Equal(Enum.GetValues<Lesson>().Select(Lessons.Key).Order(), kept.Keys.Where(k => k.StartsWith("Lesson.", StringComparison.Ordinal)).Order());
            // With the old file gone, the old profile cannot be read back from it; the lesson keys
            // are handed to the second boot through kept.
            File.Delete(Path.Combine(folder, "prefs.json"));
            using (var again = BootedGame.BootIn(folder, false, kept))
            {
                var handEver = false;
                // Accumulated after each frame, so even a hand that shows for a single frame is
                // caught.
                again.AfterFrame += () => handEver |= HandShown;
                var secondRun = Record(again, () =>
                {
                    Play(again);
                    Play(again, wrongOrderFirst: true);
                    for (var level = 3; level <= 8; level++)
                    {
                        Play(again);
                    }
                });
                Assert.Empty(secondRun);
                Assert.False(handEver, "the hand showed a tap on the restarted game");
                // The lessons live beside the profile: the same play leaves the same profile bytes.
                Assert.Equal(firstProfile, StoredPreferences(again)[GameManager.ProfileKey]);
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Expected lessons are listed in the order of Lessons.LevelLessons, since filtering keeps that
    /// order. The empty array covers a level that brings none of them.
    /// </summary>
    [Theory]
    [InlineData("garden-05.json", new[] { Lesson.WaitingPlate, Lesson.ThreePlateOverlap })]
    [InlineData("garden-06.json", new[] { Lesson.Attachment })]
    [InlineData("garden-07.json", new[] { Lesson.DiagonalPlate })]
    [InlineData("garden-04.json", new Lesson[0])]
    public void What_a_level_brings_is_read_from_its_plates_and_attachments(string file, Lesson[] expected)
    {
        using var game = BootedGame.Boot(NoAds);
        // Level ids count from 1: index 4 becomes id 5. A missing level gives -1, which becomes 0
        // and fails the check below.
        var id = game.Game.LevelCollection!.Levels.FindIndex(l => l.name == LevelName(file)) + 1;
        Assert.True(id > 0, $"{file} is not in the collection");
        var level = game.World.Instantiate(game.Game.LevelCollection.GetLevelData(id));
        game.Step();
        Assert.Equal(expected, Lessons.LevelLessons.Where(l => Lessons.Holds(level, l)));
    }

    /// <summary>
    /// The collection is searched by the name written inside the level's JSON, which need not match
    /// the file name.
    /// </summary>
    private static string LevelName(string file) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(Board.BoardScene.ContentRoot(), "levels", file))).RootElement.GetProperty("name").GetString()!;
}
