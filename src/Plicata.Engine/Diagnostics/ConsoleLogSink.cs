using System.Text;

namespace Plicata.Engine.Diagnostics;

/// <summary>
/// Writes log records to a terminal, one line each, turning rich-text markup into ANSI colour when colour is on
/// and stripping it otherwise; warnings and errors carry their level in front.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter _writer;
    private readonly bool _useColour;

    /// <summary>Writes to standard output, with colour unless the output is redirected, NO_COLOR is set or TERM is "dumb".</summary>
    public ConsoleLogSink()
        : this(Console.Out, ColourWanted())
    {
    }

    public ConsoleLogSink(TextWriter writer, bool useColour)
    {
        _writer = writer;
        _useColour = useColour;
    }

    public void Write(in LogRecord record)
    {
        var line = Format(record, _useColour);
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
