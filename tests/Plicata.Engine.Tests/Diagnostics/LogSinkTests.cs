/*
 * Exercises the console and file log sinks, mostly by handing them LogRecords with a fixed time
 * and comparing the exact text that comes out. Console tests write into a StringWriter and cover
 * level prefixes, markup conversion, the level threshold, repeat suppression and control
 * characters. File tests use a temporary folder removed after each test, and cover the line
 * format, reopening, rollover, allocation and failed opens. One test goes through the static Log
 * instead, so it has to add and remove its sink itself.
 */
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Tests.Storage;

namespace Plicata.Engine.Tests.Diagnostics;

public sealed class LogSinkTests : IDisposable
{
    /// <summary>
    /// The text has a '&gt;' of its own right after the tag's closing one, so a converter that ran
    /// on to a later '&gt;' would swallow part of the message.
    /// </summary>
    private const string Markup = "<color=cyan>=>applovinModule is null</color>";
    /// <summary>
    /// The 125 milliseconds make the fraction visible in file lines, which end the time with
    /// \".125Z\".
    /// </summary>
    private static readonly DateTime _timeUtc = new(2026, 12, 23, 8, 30, 0, 125, DateTimeKind.Utc);
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Cyan becomes the 24-bit foreground 0;255;255, and code 39 restores the default foreground.
    /// The level prefix closes its own colour before the message starts; Info has no prefix.
    /// Without colour the tags vanish but the prefix stays.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Info, true, "\u001b[38;2;0;255;255m=>applovinModule is null\u001b[39m")]
    [InlineData(LogLevel.Warning, true, "\u001b[33mWarning:\u001b[39m \u001b[38;2;0;255;255m=>applovinModule is null\u001b[39m")]
    [InlineData(LogLevel.Error, true, "\u001b[31mError:\u001b[39m \u001b[38;2;0;255;255m=>applovinModule is null\u001b[39m")]
    [InlineData(LogLevel.Info, false, "=>applovinModule is null")]
    [InlineData(LogLevel.Warning, false, "Warning: =>applovinModule is null")]
    [InlineData(LogLevel.Error, false, "Error: =>applovinModule is null")]
    public void Console_lines_carry_the_level_and_converted_markup(LogLevel level, bool colour, string expected)
    {
        var output = new StringWriter();
        var sink = new ConsoleLogSink(output, colour);

        sink.Write(new LogRecord(level, Markup, _timeUtc));

        Assert.Equal(expected + output.NewLine, output.ToString());
    }

    [Theory]
    [InlineData(LogLevel.Info, false)]
    [InlineData(LogLevel.Warning, true)]
    [InlineData(LogLevel.Error, true)]
    public void The_games_terminal_shows_warnings_and_errors_only(LogLevel level, bool shown)
    {
        var output = new StringWriter();
        // The third argument is the lowest level shown, so Info is dropped here while Warning
        // itself passes.
        var sink = new ConsoleLogSink(output, false, LogLevel.Warning, ConsoleLogSink.DefaultRepeatInterval);

        sink.Write(new LogRecord(level, "OnClick", _timeUtc));

        Assert.Equal(shown, output.ToString().Length > 0);
    }

    [Fact]
    public void A_repeating_line_shows_at_most_once_a_minute_and_other_lines_are_not_held_back()
    {
        var output = new StringWriter();
        var sink = new ConsoleLogSink(output, false, LogLevel.Warning, ConsoleLogSink.DefaultRepeatInterval);

        // An ad load failing every 10 s for three minutes, with one other warning in between.
        for (var s = 0; s <= 180; s += 10)
        {
            // Record times drive the interval, so three minutes of failures are simulated without
            // waiting.
            sink.Write(new LogRecord(LogLevel.Warning, "OnInterstitial Failed", _timeUtc.AddSeconds(s)));
            if (s == 30)
            {
                sink.Write(new LogRecord(LogLevel.Warning, "Something else", _timeUtc.AddSeconds(s)));
            }
        }
        // Same text five seconds after a shown warning, but at another level, so it is not treated
        // as a repeat.
        sink.Write(new LogRecord(LogLevel.Error, "OnInterstitial Failed", _timeUtc.AddSeconds(185)));

        var lines = output.ToString().Split(output.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // The repeated warning appears at 0, 60, 120 and 180 s: a gap of exactly one interval is
        // enough. The other warning from 30 s falls between the first two, and the error from 185
        // s comes last.
        Assert.Equal(
            ["Warning: OnInterstitial Failed", "Warning: Something else", "Warning: OnInterstitial Failed", "Warning: OnInterstitial Failed", "Warning: OnInterstitial Failed", "Error: OnInterstitial Failed"],
            lines);
    }

    [Fact]
    public void Control_characters_in_a_record_cannot_drive_the_terminal()
    {
        var line = ConsoleLogSink.Format(new LogRecord(LogLevel.Info, "name\u001b[2J\rend\tok\nnext", _timeUtc), useColour: true);

        // Escape and carriage return each turn into '?', while tab and newline pass through. The
        // '[2J' left behind is plain text once its escape is gone.
        Assert.Equal("name?[2J?end\tok\nnext", line);
    }

    [Fact]
    public void Records_reach_the_console_through_the_log_with_their_text_unchanged()
    {
        var output = new StringWriter();
        var sink = new ConsoleLogSink(output, useColour: true);
        using var capture = Log.Capture();
        Log.AddSink(sink);
        try
        {
            Log.Warning(Markup);
        }
        finally
        {
            // Log is static, so a sink left registered would go on receiving records from later
            // tests.
            Log.RemoveSink(sink);
        }

        // The capture still holds the raw markup, which shows that conversion happens in the
        // console sink and not in the shared record.
        Assert.Equal(Markup, Assert.Single(capture.Texts(LogLevel.Warning)));
        Assert.Contains("\u001b[33mWarning:\u001b[39m \u001b[38;2;0;255;255m=>applovinModule is null\u001b[39m", output.ToString());
    }

    [Fact]
    public void File_lines_keep_markup_and_are_on_disk_before_the_sink_closes()
    {
        var path = _folder.File(FileLogSink.DefaultFileName);
        using (var first = new FileLogSink(path))
        {
            first.Write(new LogRecord(LogLevel.Warning, Markup, _timeUtc));

            // Read while the sink is still open, so the line must have reached the file without
            // help from Dispose.
            Assert.Equal("2026-12-23T08:30:00.125Z [Warning] " + Markup + "\n", ReadShared(path));
        }
        // InFolder resolves to the same path, and the two-line result below shows that reopening a
        // small log appends.
        using (var second = FileLogSink.InFolder(_folder.Path))
        {
            second.Write(new LogRecord(LogLevel.Info, "again", _timeUtc));
        }

        Assert.Equal(
            ["2026-12-23T08:30:00.125Z [Warning] " + Markup, "2026-12-23T08:30:00.125Z [Info] again"],
            File.ReadAllLines(path));
        // Unix file modes are unsupported on Windows; elsewhere the log must be readable and
        // writable by its owner alone.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        }
    }

    [Fact]
    public void Writing_a_line_to_the_file_makes_no_string_of_its_own()
    {
        var path = _folder.File(FileLogSink.DefaultFileName);
        using var sink = new FileLogSink(path);
        var record = new LogRecord(LogLevel.Info, "Board takes taps", _timeUtc);
        // One write before measuring, so that first-use allocations stay out of the count.
        sink.Write(record);

        var rounds = 0;
        var bytes = ThreadAllocations.Least(() =>
        {
            rounds++;
            for (var i = 0; i < 100; i++)
            {
                sink.Write(record);
            }
        });

        var lines = ReadShared(path).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Least stops early once a round allocates nothing, so the number of rounds varies: one
        // round gives 101 lines, three give 301.
        Assert.Equal(1 + 100 * rounds, lines.Length);
        Assert.All(lines, line => Assert.Equal("2026-12-23T08:30:00.125Z [Info] Board takes taps", line));
        Assert.True(bytes == 0, $"100 lines allocated {bytes} bytes");
    }

    [Fact]
    public void A_file_sink_that_cannot_write_never_throws()
    {
        // The parent folders do not exist, so opening fails; the constructor has to absorb that
        // and leave IsOpen false.
        var unopenable = new FileLogSink(Path.Combine(_folder.Path, "missing", "folder", "plicata.log"));
        var closed = new FileLogSink(_folder.File("closed.log"));
        closed.Dispose();

        unopenable.Write(new LogRecord(LogLevel.Error, "lost", _timeUtc));
        closed.Write(new LogRecord(LogLevel.Error, "lost", _timeUtc));

        Assert.False(unopenable.IsOpen);
        Assert.False(closed.IsOpen);
        // Opening created the file, and the write after Dispose added nothing to it.
        Assert.Equal("", File.ReadAllText(_folder.File("closed.log")));
    }

    [Fact]
    public void A_large_log_is_rolled_over_when_a_sink_opens_it()
    {
        var path = _folder.File(FileLogSink.DefaultFileName);
        // One byte past the limit, which is enough to trigger the rollover at the next open.
        File.WriteAllText(path, new string('x', (int)FileLogSink.RolloverBytes + 1));

        using (var sink = new FileLogSink(path))
        {
            sink.Write(new LogRecord(LogLevel.Info, "fresh", _timeUtc));
        }

        Assert.Equal(["2026-12-23T08:30:00.125Z [Info] fresh"], File.ReadAllLines(path));
        // The old content survives whole under the \".1\" name, while the log itself starts again
        // with the new line.
        Assert.Equal(FileLogSink.RolloverBytes + 1, new FileInfo(path + ".1").Length);
    }

    /// <summary>
    /// Sharing write access lets the file be read while a sink still holds it open;
    /// File.ReadAllText shares reading only, which Windows refuses when a writer exists.
    /// </summary>
    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
