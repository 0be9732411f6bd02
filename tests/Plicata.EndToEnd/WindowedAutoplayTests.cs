using System.Globalization;
using System.Text.RegularExpressions;

namespace Plicata.EndToEnd;

/// <summary>
/// The autoplay in the real window, as the play benchmark runs it: its taps must go in where the mouse's do (the
/// window logs reading each of them), it must finish on its own with its report line, and --frame-stats must
/// cover every frame it played.
/// </summary>
public sealed partial class WindowedAutoplayTests : IDisposable
{
    // A level takes a few seconds at the window's pace; this only ends a run the test has lost.
    private static readonly TimeSpan LevelWait = TimeSpan.FromSeconds(90);

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("plicata-window-autoplay-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_short_windowed_autoplay_taps_through_the_window_and_ends_with_its_report_and_frame_stats(bool unpaced)
    {
        const int levels = 3;
        using var display = VirtualDisplay.Start();
        var data = Path.Combine(_folder.FullName, "data");
        var stats = Path.Combine(_folder.FullName, "frames.txt");
        string[] args = ["--autoplay", levels.ToString(CultureInfo.InvariantCulture), "--seed", "4", "--frame-stats", stats, "--data-dir", data];
        using var game = Tools.StartGame(display.Name, LevelWait, unpaced ? [.. args, "--unpaced"] : args);
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        try
        {
            var log = new GameLog(data, game, 0);
            log.WaitForInput();
            var mark = 0;
            for (var level = 1; level <= levels; level++)
            {
                // Each level is won through taps the window itself read, then the win panel's button.
                mark = Index(log, log.WaitFor(mark, l => l.Contains("] " + WindowSignals.PressLogPrefix, StringComparison.Ordinal), $"a press read by the window on level {level}", LevelWait)) + 1;
                mark = Index(log, log.WaitFor(mark, l => l.EndsWith("] Win panel", StringComparison.Ordinal), $"the win panel of level {level}", LevelWait)) + 1;
            }
            var report = log.WaitFor(mark, l => l.Contains("] Autoplay (seed 4): ", StringComparison.Ordinal), "the autoplay's report", LevelWait).Line;
            Assert.EndsWith($"; {levels} levels completed, 0 errors", report, StringComparison.Ordinal);
            Assert.True(game.WaitForExit(LevelWait), "the game did not quit after its report");
            Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {await stderr}");
            Assert.Contains(report[report.IndexOf("Autoplay (seed", StringComparison.Ordinal)..], await stdout, StringComparison.Ordinal);

            // The frame figures: a header, then one line for each frame the autoplay stepped.
            var lines = File.ReadAllLines(stats);
            var header = lines[0].Split(' ');
            var frames = int.Parse(header[Array.IndexOf(header, "frames") + 1], CultureInfo.InvariantCulture);
            Assert.Equal(FramesIn(report), frames);
            Assert.Equal(frames, lines.Length - 1);
            Assert.True(double.Parse(header[Array.IndexOf(header, "first-frame-ms") + 1], CultureInfo.InvariantCulture) > 0, lines[0]);
            Assert.True(long.Parse(header[Array.IndexOf(header, "peak-resident-kib") + 1], CultureInfo.InvariantCulture) > 0, lines[0]);
            Assert.All(lines.Skip(1), l => Assert.Matches(FrameLine(), l));
            // The collections that ran inside frames after the first are among those counted after it.
            var inFrames = lines.Skip(2).Sum(l => int.Parse(l.Split(' ')[2], CultureInfo.InvariantCulture));
            Assert.InRange(inFrames, 0, int.Parse(header[Array.IndexOf(header, "gen0-after-first-frame") + 1], CultureInfo.InvariantCulture));
            // The main thread's own CPU time: some in every run, and never more in a frame than the frame lasted
            // (the process's, with GL's threads in it, would be).
            var cpu = lines.Skip(1).Select(l => l.Split(' ')).Select(f => (Ms: Number(f[0]), Cpu: Number(f[3]))).ToList();
            Assert.True(cpu.Sum(f => f.Cpu) > 0, "no CPU time was counted");
            Assert.All(cpu, f => Assert.True(f.Cpu <= f.Ms + 0.5, $"{f.Cpu} ms of CPU in a frame of {f.Ms} ms"));
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
            }
        }
    }

    private static double Number(string text) => double.Parse(text, CultureInfo.InvariantCulture);

    private static int Index(GameLog log, (string Line, DateTime At) found) => log.Lines().IndexOf(found.Line);

    private static int FramesIn(string report) => int.Parse(FramesCount().Match(report).Groups[1].Value, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"\): (\d+) frames in ")]
    private static partial Regex FramesCount();

    [GeneratedRegex(@"^\d+\.\d{3} \d+ \d+ \d+\.\d{3}$")]
    private static partial Regex FrameLine();
}
