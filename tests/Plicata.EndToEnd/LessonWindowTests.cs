using System.Numerics;
using Plicata.Engine;
using Plicata.Engine.Backend;
using Plicata.Engine.Rendering;
using Plicata.Engine.Sdk;
using Plicata.Engine.Ui;
using Xunit.Abstractions;

namespace Plicata.EndToEnd;

/// <summary>
/// A first run in the real window: on level 1 the hand shows a tap on the first plate and the caption under the
/// board reads "Tap a plate to fold it", its letters standing out from their card.
/// </summary>
public sealed class LessonWindowTests(ITestOutputHelper output) : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    private readonly string _folder = Directory.CreateTempSubdirectory("plicata-lesson-e2e-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // The hand picture's outline and cuff: colours nothing else on level 1 uses.
    private static readonly Color HandOutline = new(0x7A / 255f, 0x4B / 255f, 0x2E / 255f, 1f);
    private static readonly Color HandCuff = new(0x3C / 255f, 0x7D / 255f, 0xD9 / 255f, 1f);

    [Fact]
    public void On_a_first_run_level_1_shows_the_hand_on_the_first_plate_and_a_readable_caption()
    {
        var layout = GameLayout.Measure(Width, Height, null);
        var card = CaptionCard(Width, Height);
        var data = Path.Combine(_folder, "data");
        var file = Path.Combine(_folder, "lesson.png");
        using var display = VirtualDisplay.Start();

        // The screenshot comes after a count of frames: splash, level 1 sliding in, and a few taps shown.
        var run = Tools.RunGame(display.Name, Timeout, "--data-dir", data, "--frames", "420", "--screenshot", file);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        var log = string.Join('\n', Directory.GetFiles(data, "*.log").Select(File.ReadAllText));
        Assert.Contains("Lesson TapToFold: Tap a plate to fold it", log, StringComparison.Ordinal);
        KeepForLooking(file);
        using var shot = new Screenshot(file);
        Assert.Equal((Width, Height), (shot.Width, shot.Height));

        // The hand: its outline and cuff in a box round the first plate's middle, where its fingertip presses.
        var first = layout.Plates[0].Open;
        var handPixels = Count(shot, first - new Vector2(60f, 40f), first + new Vector2(90f, 110f),
            c => Screenshot.Near(c, HandOutline, 0.08f) || Screenshot.Near(c, HandCuff, 0.08f));
        Assert.True(handPixels > 150, $"the hand is not on the first plate at {first}: {handPixels} of its pixels");

        // The caption: the card's own colour is what lies behind the letters; the lightest letter pixels against it.
        var inner = (Min: card.Min + new Vector2(30f, 8f), Max: card.Max - new Vector2(30f, 8f));
        var pixels = Pixels(shot, inner.Min, inner.Max);
        var behind = Median(pixels);
        var letters = pixels.Where(c => Difference(c, behind) > 0.25f).ToList();
        Assert.True(letters.Count > 150, $"the caption's card at {card.Min}..{card.Max} shows no text ({letters.Count} pixels)");
        var lightest = letters.MaxBy(Screenshot.Luminance);
        var contrast = Screenshot.Contrast(lightest, behind);
        output.WriteLine($"hand pixels {handPixels}; caption text {lightest} on {behind}: {contrast:0.00}:1, {letters.Count} letter pixels");
        Assert.True(contrast >= 4.5f, $"the caption's text {lightest} on {behind} stands at {contrast:0.00}:1");
        // The letters sit in the middle of the card, the whole line inside it.
        // Looked for along the card's middle band, clear of its rounded corners.
        var middle = (int)((card.Min.Y + card.Max.Y) / 2f);
        var columns = Enumerable.Range((int)card.Min.X + 2, (int)(card.Max.X - card.Min.X) - 4)
            .Where(x => Enumerable.Range(middle - 12, 25).Any(y => Difference(shot.At(new Vector2(x, y)), behind) > 0.25f))
            .ToList();
        Assert.True(columns.Min() > inner.Min.X && columns.Max() < inner.Max.X, $"the caption's text runs from x {columns.Min()} to {columns.Max()}, past its card");
    }

    /// <summary>The caption card's window rectangle, found by building "Main" headless at the window's size.</summary>
    private static (Vector2 Min, Vector2 Max) CaptionCard(int width, int height)
    {
        PlatformSdks.Reset();
        try
        {
            var world = new World(new HeadlessBackend(width, height, 1f / 60f));
            GameScenes.Register(world, GameContent.Load(world, new ContentPaths(Path.Combine(Tools.RepoRoot(), "content"))));
            world.LoadScene(GameScenes.MainName);
            for (var i = 0; i < 90; i++)
            {
                world.Step(1f / 60f);
            }
            var card = world.FindObjectOfType<Tutorial>()!.captionCard!.GetComponent<RectTransform>()!;
            var corners = new Vector2[4];
            card.GetScreenCorners(corners);
            return (corners.Aggregate(Vector2.Min), corners.Aggregate(Vector2.Max));
        }
        finally
        {
            PlatformSdks.Reset();
        }
    }

    private static void KeepForLooking(string file)
    {
        var folder = Path.Combine(Tools.RepoRoot(), "TestResults");
        Directory.CreateDirectory(folder);
        File.Copy(file, Path.Combine(folder, "lesson-level-1.png"), overwrite: true);
    }

    private static List<Color> Pixels(Screenshot shot, Vector2 min, Vector2 max) => shot.Pixels(min, max);

    private static int Count(Screenshot shot, Vector2 min, Vector2 max, Func<Color, bool> test) => Pixels(shot, min, max).Count(test);

    private static Color Median(List<Color> pixels) => Screenshot.Median(pixels);

    private static float Difference(Color a, Color b) => Screenshot.ChannelDifference(a, b);

}
