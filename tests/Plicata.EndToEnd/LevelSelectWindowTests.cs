/*
 * Checks the level select and gallery panels in the real game window by comparing screenshots, log
 * lines and saved preferences with what is expected. Both tests first call Measure, which builds
 * the same scene headless with the same preferences and returns the window rectangles where things
 * should appear. They then start the game on a virtual display, send it keys and clicks, and wait
 * on its log before each next step. The level select test also replays a level and reads the
 * preferences file after the game has closed. The headless build and the real window must use the
 * same size and preferences, or the rectangles point at the wrong pixels.
 */
using System.Numerics;
using System.Text.Json;
using Plicata.Engine;
using Plicata.Engine.Backend;
using Plicata.Engine.Rendering;
using Plicata.Engine.Sdk;
using Plicata.Engine.Ui;
using Xunit.Abstractions;

namespace Plicata.EndToEnd;

/// <summary>
/// The level select and the gallery in the real window, opened by their keys and driven by clicks: the level
/// select shows the finished pictures, stars and readable captions and replays a level without moving the
/// profile; the gallery shows a finished picture at the window's size and steps by key and arrow.
/// </summary>
public sealed class LevelSelectWindowTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// The greatest difference from the picture's file at which a screenshot still counts as
    /// showing it at gallery size.
    /// </summary>
    private const float PictureTolerance = 0.06f;

    /// <summary>A row's picture is a few dozen pixels wide, where smoothing weighs more.</summary>
    private const float ThumbnailTolerance = 0.08f;

    private readonly string _folder = Directory.CreateTempSubdirectory("plicata-levels-e2e-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The profile's IdLevel is an index into LevelNormals and must agree with its Level: index 4
    /// gives level 15 and index 1 gives level 12, the two pairs used here.
    /// </summary>
    private const string SeaLists = "\"LevelNormals\":[11,12,13,14,15,16,17,18],\"LevelSpecials\":[19,20]";

    /// <summary>On Sea's fifth level, Garden and four Sea levels behind; on Sea's second for measuring level 12.</summary>
    private static string SeaProfile(int idLevel, int level) =>
        "{\"LevelInfo\":{\"Type\":0,\"IdLevel\":" + idLevel + "," + SeaLists + ",\"IsDone\":false},\"IdTheme\":2,\"Level\":" + level + ",\"ThemesState\":[1,1,0,0,0,0,0],\"ActivateTheme\":1}";

    /// <summary>
    /// Feeds both the headless scene and the real game, so the two lay out the same rows. The kept
    /// results differ on purpose: level 11 has no wrong order and no hint, level 13 has two wrong
    /// orders and a hint, which gives the star rows something to tell apart. Level 12 keeps one
    /// wrong order, so a clean replay can improve on it.
    /// </summary>
    private static Dictionary<string, string> Preferences()
    {
        var prefs = WatchedGame.Told();
        prefs[GameManager.ProfileKey] = SeaProfile(4, 15);
        prefs[LevelResults.Key(11)] = "{\"Folds\":4,\"WrongOrders\":0,\"Hint\":false}";
        prefs[LevelResults.Key(12)] = "{\"Folds\":6,\"WrongOrders\":1,\"Hint\":false}";
        prefs[LevelResults.Key(13)] = "{\"Folds\":9,\"WrongOrders\":2,\"Hint\":true}";
        return prefs;
    }

    /// <summary>
    /// Must run before the game starts, as it writes the preferences the game is to load. The
    /// profile and results are JSON held as string values inside the outer JSON, so reading them
    /// back takes a second parse.
    /// </summary>
    private string Data()
    {
        var data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), JsonSerializer.Serialize(Preferences()));
        return data;
    }

    /// <summary>Where the two screens put things at a window size, from the same scene built headless with the same preferences.</summary>
    private sealed record Menus(
        List<(Vector2 Min, Vector2 Max)> Rows,
        List<(Vector2 Min, Vector2 Max, string File)> Thumbnails,
        (Vector2 Min, Vector2 Max) StarsOfFirst,
        (Vector2 Min, Vector2 Max) StarsOfThird,
        (Vector2 Min, Vector2 Max) NoteOfSixth,
        (Vector2 Min, Vector2 Max, string File) Picture,
        string PictureBefore,
        Vector2 GalleryNext);

    /// <summary>
    /// Opens each panel in turn in a headless world and records where its parts come to rest. The
    /// SDKs are reset before and after because they are static state that would otherwise pass
    /// between this world and other tests in the process.
    /// </summary>
    private static Menus Measure(int width, int height)
    {
        PlatformSdks.Reset();
        try
        {
            var world = new World(new HeadlessBackend(width, height, 1f / 60f));
            // Set before the scene loads, so the scene starts from this profile and not from a
            // fresh one.
            foreach (var (key, value) in Preferences())
            {
                world.Preferences.SetString(key, value);
            }
            GameScenes.Register(world, GameContent.Load(world, new ContentPaths(Path.Combine(Tools.RepoRoot(), "content"))));
            world.LoadScene(GameScenes.MainName);
            Run(world, 90);
            var ui = UIMainManager.Instance!;
            var levels = GameManager.Instance!.LevelCollection!;
            ui.levelsPanel!.Open();
            // Forty frames, two thirds of a second, let the panel finish opening; corners read
            // sooner could be caught mid-movement.
            Run(world, 40);
            var rows = ui.levelsPanel.Rows;
            var boxes = rows.Select(r => BoardProbe.Corners(r.imgBg!.rectTransform)).ToList();
            // Row i shows level 11 + i. With the profile on level 15, the first four rows, levels
            // 11 to 14, are the finished ones that have a picture.
            var thumbs = rows.Take(4).Select((r, i) => Fitted(r.imgThumb!.rectTransform, levels.GetLevelData(11 + i).completePicture!.texture!)).ToList();
            // Rows 0, 2 and 5 are levels 11, 13 and 16: three stars, one star, and a level still
            // locked because the profile stands on 15.
            var stars = (BoardProbe.Corners(rows[0].txtStars!.rectTransform), BoardProbe.Corners(rows[2].txtStars!.rectTransform), BoardProbe.Corners(rows[5].txtNote!.rectTransform));
            ui.levelsPanel.OnClickClose();
            Run(world, 30);
            ui.galleryPanel!.Open();
            Run(world, 40);
            var gallery = ui.galleryPanel;
            // The gallery opens on the last finished picture, level 14's, one before the profile's
            // current level.
            var picture = Fitted(gallery.picture!.rectTransform, levels.GetLevelData(14).completePicture!.texture!);
            var next = BoardProbe.Corners(gallery.btnNext!.GetComponent<RectTransform>()!);
            gallery.Step(-1);
            var nextCentre = (next.Min + next.Max) / 2f;
            return new Menus(boxes, thumbs, stars.Item1, stars.Item2, stars.Item3, picture, levels.GetLevelData(13).completePicture!.texture!.SourcePath!, nextCentre);
        }
        finally
        {
            PlatformSdks.Reset();
        }
    }

    [Fact]
    public void L_shows_finished_pictures_stars_and_readable_captions_and_a_replay_leaves_the_profile_as_it_was()
    {
        const int width = 540;
        const int height = 960;
        var menus = Measure(width, height);
        // Measured with a profile standing on level 12, since the player's own profile is on 15
        // and would give the wrong board.
        var level12 = GameLayout.Measure(width, height, SeaProfile(1, 12));
        var data = Data();
        using var display = VirtualDisplay.Start();
        using var session = GameSession.Start(display, data, null, "--fake-ads");
        session.AwaitTaps();

        // The mark is taken before the key is sent, so the wait looks only at lines logged after
        // it and cannot miss a quick answer.
        var mark = session.Mark();
        session.Key("l", Plicata.Engine.Input.Key.L);
        session.AwaitPanel(mark, "LevelsPanel");
        var file = Path.Combine(_folder, "level-select.png");
        // Refilled by each capture that gets past the colour check, so after the wait it holds the
        // values of the accepted screenshot for the output line.
        var differences = new float[4];
        // A point of the bare sheet above the first row: its own colour once the panel has fully faded in.
        var bare = new Vector2(width / 2f + 150f, menus.Rows[0].Min.Y - 5f);
        using (var shot = session.CaptureUntil(file, s =>
        {
            // While the panel is still fading in, the sheet is not yet its own colour and the
            // thumbnails would be blended too, so the capture is turned down before they are
            // compared.
            if (!Screenshot.Near(s.At(bare), SheetColor, 0.02f))
            {
                return false;
            }
            for (var i = 0; i < 4; i++)
            {
                differences[i] = s.DifferenceFromPicture(menus.Thumbnails[i].Min, menus.Thumbnails[i].Max, menus.Thumbnails[i].File);
            }
            return differences.All(d => d < ThumbnailTolerance);
        }, "the four finished pictures in their rows"))
        {
            Keep(file, "level-select.png");
            output.WriteLine("thumbnail differences " + string.Join(", ", differences.Select(d => d.ToString("0.000"))));
            // Three stars on the first row, one on the third: about three times the star pixels.
            var three = Count(shot, menus.StarsOfFirst, IsStar);
            var one = Count(shot, menus.StarsOfThird, IsStar);
            output.WriteLine($"star pixels: {three} and {one}");
            // The band allows for smoothed edges: with 50 pixels for one star, three stars must
            // show between 120 and 180. The floor of 20 keeps the ratio from resting on a few
            // stray pixels.
            Assert.True(one > 20 && three > 2.4f * one && three < 3.6f * one, $"the star rows show {three} and {one} star pixels");
            // The locked row's caption against its row: the darkest letter pixels on the row's own colour.
            var note = Pixels(shot, menus.NoteOfSixth);
            // The row's colour fills more of the caption's box than the letters do, so the median
            // pixel is the background.
            var behind = Screenshot.Median(note);
            var letters = note.Where(c => Screenshot.ChannelDifference(c, behind) > 0.25f).ToList();
            Assert.True(letters.Count > 100, $"the locked row's caption shows {letters.Count} letter pixels");
            // Smoothed letter edges blend into the row, so the darkest pixel stands for the text's
            // real colour.
            var contrast = Screenshot.Contrast(letters.MinBy(Screenshot.Luminance), behind);
            output.WriteLine($"caption contrast {contrast:0.00}:1");
            Assert.True(contrast >= 4.5f, $"the locked row's caption stands at {contrast:0.00}:1");
        }

        // Level 12 again, solved in order: a better result than the one kept, and the profile unmoved.
        mark = session.Mark();
        // Row 1 is level 12, as the rows begin at level 11.
        var row = menus.Rows[1];
        session.ClickFor((row.Min + row.Max) / 2f, GameManager.ReplayStartsLogPrefix + "12");
        session.ExpectBoardAfter(mark);
        session.Solve(level12);
        mark = session.Mark();
        session.ClickFor(level12.Next, GameManager.ReplayEndsLogPrefix + "12");
        session.ExpectBoardAfter(mark);
        session.AwaitTaps();
        // The game is closed before its preferences are read, so the file holds the finished state
        // of the run.
        var run = session.Close();

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        // The stored profile is compared as a whole string, so a change to the level, the theme or
        // even the field order fails the test.
        Assert.Equal(SeaProfile(4, 15), prefs.RootElement.GetProperty(GameManager.ProfileKey).GetString());
        using var result = JsonDocument.Parse(prefs.RootElement.GetProperty(LevelResults.Key(12)).GetString()!);
        // The kept result had one wrong order and six folds; a solution in the right order
        // replaces it with none wrong and one fold for each plate.
        Assert.Equal(0, result.RootElement.GetProperty("WrongOrders").GetInt32());
        Assert.Equal(level12.Plates.Count, result.RootElement.GetProperty("Folds").GetInt32());
    }

    [Fact]
    public void G_shows_the_last_finished_picture_at_the_windows_size_and_Left_and_the_arrow_step()
    {
        const int width = 1280;
        const int height = 720;
        var menus = Measure(width, height);
        using var display = VirtualDisplay.Start();
        // The size given to the game must match the width and height passed to Measure, as the
        // rectangles are in window pixels.
        using var session = GameSession.Start(display, Data(), null, "--fake-ads", "--width", "1280", "--height", "720");
        session.AwaitTaps();

        var mark = session.Mark();
        session.Key("g", Plicata.Engine.Input.Key.G);
        session.AwaitPanel(mark, "GalleryPanel");
        var picture = menus.Picture;
        var size = picture.Max - picture.Min;
        output.WriteLine($"the picture covers {picture.Min}..{picture.Max} of {width} × {height}");
        // In a window 720 high the picture must be at least 504 pixels high.
        Assert.True(size.Y >= 0.7f * height, $"the picture is {size.Y} pixels high in a window of {height}");
        var file = Path.Combine(_folder, "gallery.png");
        var difference = 1f;
        using (session.CaptureUntil(file, s => (difference = s.DifferenceFromPicture(picture.Min, picture.Max, picture.File)) < PictureTolerance, "level 14's finished picture"))
        {
            Keep(file, "gallery.png");
        }

        mark = session.Mark();
        session.Key("Left", Plicata.Engine.Input.Key.Left);
        // Waiting for the log line first means the capture below starts after the gallery has
        // stepped. Level 13's picture is then looked for in the rectangle fitted to level 14's,
        // which relies on the two having the same proportions.
        session.WaitForLine(mark, PanelGallery.PictureLogPrefix + "13 of 14: level 13");
        using (session.CaptureUntil(file, s => (difference = s.DifferenceFromPicture(picture.Min, picture.Max, menus.PictureBefore)) < PictureTolerance, "level 13's finished picture"))
        {
        }
        session.ClickFor(menus.GalleryNext, PanelGallery.PictureLogPrefix + "14 of 14: level 14");
        mark = session.Mark();
        session.Key("Escape", Plicata.Engine.Input.Key.Escape);
        // The panel must report itself hidden before the game is closed, which shows that Escape
        // closed the panel.
        session.WaitForLine(mark, "GalleryPanel" + PanelAnimator.HiddenLogSuffix);
        var run = session.Close();

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
    }

    private static readonly Color StarColor = new(0.55f, 0.33f, 0f, 1f);

    private static readonly Color SheetColor = new(0.97f, 0.97f, 0.99f, 1f);

    /// <summary>
    /// The tolerance lets slightly blended star pixels count, while those nearer the row's colour
    /// drop out.
    /// </summary>
    private static bool IsStar(Color c) => Screenshot.Near(c, StarColor, 0.12f);

    /// <summary>
    /// Copies the screenshot out of the temporary folder, which Dispose deletes, and replaces the
    /// copy from an earlier run.
    /// </summary>
    private static void Keep(string file, string name)
    {
        var folder = Path.Combine(Tools.RepoRoot(), "TestResults");
        Directory.CreateDirectory(folder);
        File.Copy(file, Path.Combine(folder, name), overwrite: true);
    }

    /// <summary>
    /// Steps by a fixed sixtieth of a second, not by the clock, so 90 frames are 1.5 seconds of
    /// game time however fast the machine is.
    /// </summary>
    private static void Run(World world, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            world.Step(1f / 60f);
        }
    }

    // Where an image that keeps its picture's shape draws the texture inside its rect.
    private static (Vector2 Min, Vector2 Max, string File) Fitted(RectTransform rect, Texture texture)
    {
        var (min, max) = BoardProbe.Corners(rect);
        // The smaller of the two scales makes the whole texture fit. A 400 × 400 texture in a 300
        // × 200 rect gets min(0.75, 0.5) = 0.5, so it is drawn 200 × 200 in the middle with 50
        // pixels free on the left and right.
        var fit = MathF.Min((max.X - min.X) / texture.Width, (max.Y - min.Y) / texture.Height);
        var half = new Vector2(texture.Width, texture.Height) * fit / 2f;
        var middle = (min + max) / 2f;
        return (middle - half, middle + half, texture.SourcePath!);
    }

    private static List<Color> Pixels(Screenshot shot, (Vector2 Min, Vector2 Max) box) => shot.Pixels(box.Min, box.Max);

    private static int Count(Screenshot shot, (Vector2 Min, Vector2 Max) box, Func<Color, bool> test) => Pixels(shot, box).Count(test);
}
