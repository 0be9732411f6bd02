using System.Text;

namespace Plicata.Engine.Diagnostics;

/// <summary>
/// Writes log records to a terminal, one line each, turning rich-text markup into ANSI colour when colour is on
/// and stripping it otherwise; warnings and errors carry their level in front. A sink may leave out the records
/// below a level and hold back a line it wrote less than <see cref="RepeatInterval"/> ago (by the records' own
/// times), so that a warning that comes back every few seconds shows on the terminal only now and then; the log
/// file keeps every one of them.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>The terminal's interval between two showings of the same line.</summary>
    public static readonly TimeSpan DefaultRepeatInterval = TimeSpan.FromMinutes(1);

    // Distinct lines remembered for the repeat rule; past this the memory starts again rather than grow.
    private const int MaxRemembered = 512;

    private readonly TextWriter _writer;
    private readonly bool _useColour;
    private readonly Dictionary<string, DateTime> _lastShown = new(StringComparer.Ordinal);

    /// <summary>
    /// The game's terminal: standard output, warnings and errors only, each line at most once a minute; with colour
    /// unless the output is redirected, NO_COLOR is set or TERM is "dumb".
    /// </summary>
    public ConsoleLogSink()
        : this(Console.Out, ColourWanted(), LogLevel.Warning, DefaultRepeatInterval)
    {
    }

    /// <summary>Every record, each as it comes.</summary>
    public ConsoleLogSink(TextWriter writer, bool useColour)
        : this(writer, useColour, LogLevel.Info, TimeSpan.Zero)
    {
    }

    public ConsoleLogSink(TextWriter writer, bool useColour, LogLevel minimumLevel, TimeSpan repeatInterval)
    {
        _writer = writer;
        _useColour = useColour;
        MinimumLevel = minimumLevel;
        RepeatInterval = repeatInterval;
    }

    /// <summary>Records below this level are not written.</summary>
    public LogLevel MinimumLevel { get; }

    /// <summary>The same line is written again only once this much time has passed since it last was; zero writes every one.</summary>
    public TimeSpan RepeatInterval { get; }

    public void Write(in LogRecord record)
    {
        if (record.Level < MinimumLevel)
        {
            return;
        }
        var line = Format(record, _useColour);
        if (RepeatInterval > TimeSpan.Zero && !FirstInInterval(line, record.TimeUtc))
        {
            return;
        }
        try
        {
            lock (_writer)
            {
                _writer.WriteLine(line);
                _writer.Flush();
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // A closed console must not stop the game.
        }
    }

    private bool FirstInInterval(string line, DateTime timeUtc)
    {
        lock (_lastShown)
        {
            if (_lastShown.TryGetValue(line, out var last) && timeUtc - last < RepeatInterval)
            {
                return false;
            }
            if (_lastShown.Count >= MaxRemembered)
            {
                _lastShown.Clear();
            }
            _lastShown[line] = timeUtc;
            return true;
        }
    }

    /// <summary>The console line for a record: level prefix, then the text with markup converted or stripped.</summary>
    public static string Format(in LogRecord record, bool useColour)
    {
        // Control characters in a record (an escape from some outside text) must not drive the terminal.
        var text = RemoveControlCharacters(record.Text);
        text = useColour ? RichText.ToAnsi(text) : RichText.Strip(text);
        return record.Level switch
        {
            LogLevel.Warning => (useColour ? "\u001b[33mWarning:\u001b[39m " : "Warning: ") + text,
            LogLevel.Error => (useColour ? "\u001b[31mError:\u001b[39m " : "Error: ") + text,
            _ => text,
        };
    }

    private static string RemoveControlCharacters(string text)
    {
        if (!text.Any(IsUnwanted))
        {
            return text;
        }
        var builder = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            builder.Append(IsUnwanted(c) ? '?' : c);
        }
        return builder.ToString();
    }

    private static bool IsUnwanted(char c) => char.IsControl(c) && c != '\n' && c != '\t';

    private static bool ColourWanted()
    {
        if (Console.IsOutputRedirected)
        {
            return false;
        }
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("NO_COLOR")))
        {
            return false;
        }
        return Environment.GetEnvironmentVariable("TERM") != "dumb";
    }
}
