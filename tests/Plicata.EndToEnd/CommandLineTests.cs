using System.Text.RegularExpressions;

namespace Plicata.EndToEnd;

/// <summary>
/// The executable's command line from outside: a value it cannot use stops it at once with one line and exit code 2,
/// a data folder that cannot hold the profile stops it before anything runs, and --help and the README's Options
/// table list the same options.
/// </summary>
public sealed partial class CommandLineTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    private readonly string _folder = Directory.CreateTempSubdirectory("plicata-cli-e2e-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("--width", "--width", "100000")]
    [InlineData("--height", "--height", "100000")]
    [InlineData("--width", "--width", "199")]
    [InlineData("--height", "--height", "8193")]
    [InlineData("--ads-fill", "--ads-fill=2")]
    [InlineData("--ads-fill", "--ads-fill=banana")]
    [InlineData("--ads-fill", "--ads-fill=")]
    [InlineData("--ads-load-delay", "--ads-load-delay=-1")]
    [InlineData("--ads-init-delay", "--ads-init-delay=NaN")]
    [InlineData("--ads-seed", "--ads-seed=x")]
    [InlineData("--ads-debug-show", "--ads-debug-show=banner")]
    public void A_value_that_cannot_be_used_is_refused_with_one_line_and_exit_code_2(string named, params string[] option)
    {
        // No display: a refusal must come before any window is tried.
        var run = Tools.RunGame(null, Timeout, [.. option, "--frames", "3", "--data-dir", Path.Combine(_folder, "data")]);

        Assert.True(run.ExitCode == 2, $"exit {run.ExitCode}: {run.Output}{run.Error}");
        var line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(named, line, StringComparison.Ordinal);
        Assert.Equal("", run.Output);
        Assert.False(Directory.Exists(Path.Combine(_folder, "data")), "a refused start still made its data folder");
    }

    [Fact]
    public void A_window_at_the_size_bounds_opens()
    {
        using var display = VirtualDisplay.Start();

        var run = Tools.RunGame(display.Name, Timeout, "--width", "200", "--height", "8192", "--frames", "3", "--data-dir", Path.Combine(_folder, "data"));

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
    }

    [Fact]
    public void A_display_that_cannot_be_reached_stops_the_start_with_one_line_not_a_crash()
    {
        // No X server listens on this number: the socket folder has no entry for it.
        var unused = Enumerable.Range(400, 200).First(n => !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"));

        var run = Tools.RunGame($":{unused}", Timeout, "--frames", "3", "--data-dir", Path.Combine(_folder, "data"));

        Assert.True(run.ExitCode == 3, $"exit {run.ExitCode}: {run.Output}{run.Error}");
        var line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($":{unused}", line, StringComparison.Ordinal);
    }

    // /proc refuses new entries even to root, so these hold on a machine where every test runs as root.
    [Theory]
    [InlineData("file")]
    [InlineData("file/below")]
    [InlineData("/proc/plicata-data")]
    [InlineData("/proc")]
    public void A_data_folder_that_cannot_hold_the_profile_stops_the_start_with_one_line(string dataDir)
    {
        File.WriteAllText(Path.Combine(_folder, "file"), "not a folder");
        var path = Path.Combine(_folder, dataDir);

        var run = Tools.RunGame(null, Timeout, "--headless", "--frames", "3", "--data-dir", path);

        Assert.True(run.ExitCode != 0, "the game ran on a data folder it cannot use");
        var line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(path, line, StringComparison.Ordinal);
        Assert.Equal("not a folder", File.ReadAllText(Path.Combine(_folder, "file")));
    }

    [Fact]
    public void The_help_and_the_readme_list_the_same_options_once_each()
    {
        var help = Tools.RunGame(null, Timeout, "--help");
        Assert.Equal(0, help.ExitCode);

        var fromHelp = HelpOptions(help.Output);
        var fromReadme = ReadmeOptions(File.ReadAllText(Path.Combine(Tools.RepoRoot(), "README.md")));

        Assert.Empty(fromHelp.GroupBy(o => o).Where(g => g.Count() > 1).Select(g => g.Key));
        Assert.Empty(fromReadme.GroupBy(o => o).Where(g => g.Count() > 1).Select(g => g.Key));
        Assert.Equal(fromHelp.Order(StringComparer.Ordinal), fromReadme.Order(StringComparer.Ordinal));
        Assert.Contains("levels check", fromHelp);
        Assert.Contains("--ads-debug-show=K", fromHelp);
    }

    /// <summary>The first column of the help's option lines: "--data-dir DIR", "levels check", ...</summary>
    private static List<string> HelpOptions(string help) =>
        help.Split('\n')
            .Select(l => HelpLine().Match(l))
            .Where(m => m.Success)
            .Select(m => m.Groups[1].Value)
            .ToList();

    /// <summary>The first cells of the Options table, a cell naming two options counting as two.</summary>
    private static List<string> ReadmeOptions(string readme)
    {
        var start = readme.IndexOf("\n## Options", StringComparison.Ordinal);
        Assert.True(start >= 0, "the README has no Options section");
        var end = readme.IndexOf("\n## ", start + 1, StringComparison.Ordinal);
        var section = readme[start..(end < 0 ? readme.Length : end)];
        return section.Split('\n')
            .Where(l => l.StartsWith("| `", StringComparison.Ordinal))
            .SelectMany(l => CodeSpan().Matches(l.Split('|')[1]).Select(m => m.Groups[1].Value))
            .ToList();
    }

    [GeneratedRegex(@"^  (--\S+(?: \S+)*?|(?:levels|icon) \S+(?: \S+)*?)(?:\s{2,}|$)")]
    private static partial Regex HelpLine();

    [GeneratedRegex("`([^`]+)`")]
    private static partial Regex CodeSpan();
}
