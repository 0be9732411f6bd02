/*
 * Tests what happens when themes.json is damaged. The checker tests cut the collection down to one
 * level, run LevelChecker and compare both the returned results and the printed lines, because a
 * sound catalogue appears only in print while a broken one also adds a failed result. The last
 * test boots the game on damaged content and expects Autoplay to report the failed load.
 */
using Plicata.Engine;
using Plicata.Engine.Backend;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Sdk;
using Plicata.Engine.Storage;

namespace Plicata.Game.Tests.Loading;

public sealed class ThemesCatalogueCheckTests : IDisposable
{
    private readonly ContentCopy _content = new();

    public void Dispose()
    {
        _content.Dispose();
        // PlatformSdks is static, so what a boot leaves there would carry over into other tests.
        PlatformSdks.Reset();
    }

    /// <summary>
    /// The rows that remove a field take its comma too, so the JSON still parses and the fault
    /// comes from the catalogue's own rules.
    /// </summary>
    public static TheoryData<string, string, string> Damaged => new()
    {
        { "\"Name\": \"Sea\", ", "", "theme 2 has no \"Name\" text" },
        { "\"LevelSpecials\": [19, 20], ", "", "theme 2: \"LevelSpecials\" must be a non-empty array of level ids" },
        { "\"spriteLockTheme\": \"ui/lock.svg\",", "", "the catalogue: \"spriteLockTheme\" must name a picture file" },
        { "\"themes/sea-icon.svg\"", "\"../outside/sea-icon.svg\"", "the reference '../outside/sea-icon.svg' leads outside the content folder" },
    };

    private void Damage(string find, string replace)
    {
        var text = File.ReadAllText(_content.In("themes.json"));
        // Without this, a search text that is no longer in the file would leave the catalogue
        // sound, and the test would fail later with a misleading message.
        Assert.Contains(find, text, StringComparison.Ordinal);
        File.WriteAllText(_content.In("themes.json"), text.Replace(find, replace, StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void The_checker_fails_a_damaged_theme_catalogue_and_names_it(string find, string replace, string fault)
    {
        _content.OnlyLevel("board-01-order.json");
        Damage(find, replace);
        var output = new StringWriter();

        var results = LevelChecker.CheckCollection(_content.Paths, output);

        // The level must still pass, since a catalogue fault is not charged to the levels.
        Assert.Contains(results, r => r.Source == "levels/board-01-order.json" && r.Passed);
        var failure = Assert.Single(results, r => !r.Passed);
        Assert.Equal("FAIL  themes.json: " + fault, failure.Line);
        Assert.Contains(failure.Line + Environment.NewLine, output.ToString(), StringComparison.Ordinal);
        Assert.EndsWith("1 levels checked, 0 failed; themes.json failed" + Environment.NewLine, output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_sound_catalogue_is_counted_as_checked()
    {
        _content.OnlyLevel("board-01-order.json");
        var output = new StringWriter();

        var results = LevelChecker.CheckCollection(_content.Paths, output);

        Assert.True(Assert.Single(results).Passed);
        Assert.EndsWith("ok    themes.json: 7 themes" + Environment.NewLine + "1 levels checked, 0 failed" + Environment.NewLine, output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Autoplay_on_content_that_fails_to_load_says_so_and_names_no_level()
    {
        Damage("\"Name\": \"Sea\", ", "");
        PlatformSdks.Reset();
        var backend = new HeadlessBackend(540, 960, 1f / 60f);
        var world = new World(backend) { Preferences = new PreferenceStore() };
        using var capture = Log.Capture();
        // Start returns true even though the content is damaged, so the failure has to show in the
        // log and in the report.
        Assert.True(GameBoot.Start(world, null, _content.Root, ["--fake-ads"]));

        var report = new Autoplay(world, backend, new AutoplayOptions { Levels = 1 }).Run();

        Assert.Contains(capture.Records, r => r.Level == LogLevel.Error && r.Text == "themes.json: theme 2 has no \"Name\" text");
        var error = Assert.Single(report.Errors);
        // The frame number is matched loosely, so the test does not depend on when the run gives
        // up.
        Assert.Matches(@"^before the first level, frame \d+: the content failed to load \(see the log above\)$", error);
        Assert.Equal(0, report.Completed);
    }
}
