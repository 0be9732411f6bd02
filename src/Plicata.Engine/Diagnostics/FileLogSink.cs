using System.Globalization;
using System.Text;

namespace Plicata.Engine.Diagnostics;

/// <summary>
/// Appends log records to a text file, one line each (UTC time, level, text with markup as given), flushed per line.
/// Opening or writing never throws: a file that cannot be written simply stops receiving lines.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The log file's name inside the data folder.</summary>
    public const string DefaultFileName = "plicata.log";

    /// <summary>A log bigger than this when the game starts is moved to "&lt;name&gt;.1" so the file cannot grow without end.</summary>
    public const long RolloverBytes = 1024 * 1024;

    private readonly object _gate = new();
    private StreamWriter? _writer;

    public FileLogSink(string path)
    {
        FilePath = path;
        try
        {
            RollOverIfLarge(path);
            var options = new FileStreamOptions
            {
                Mode = FileMode.Append,
                Access = FileAccess.Write,
                Share = FileShare.ReadWrite,
            };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }
            _writer = new StreamWriter(new FileStream(path, options), new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _writer = null;
        }
    }

    /// <summary>A sink on <see cref="DefaultFileName"/> in the given data folder.</summary>
    public static FileLogSink InFolder(string dataFolder) => new(Path.Combine(dataFolder, DefaultFileName));

    public string FilePath { get; }

    /// <summary>False when the file could not be opened or a write failed; no more lines are written then.</summary>
    public bool IsOpen
    {
        get
        {
            lock (_gate)
            {
                return _writer is not null;
            }
        }
    }

    public void Write(in LogRecord record)
    {
        // The line is written in parts, so logging in play makes no string of its own.
        Span<char> head = stackalloc char[40];
        var length = FormatHead(record, head);
        lock (_gate)
        {
            if (_writer is null)
            {
                return;
            }
            try
            {
                _writer.Write(head[..length]);
                _writer.Write(record.Text);
                _writer.Write('\n');
                _writer.Flush();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException)
            {
                CloseQuietly();
            }
        }
    }

    /// <summary>The file line for a record, without the line break.</summary>
    public static string Format(in LogRecord record)
    {
        Span<char> head = stackalloc char[40];
        var length = FormatHead(record, head);
        return string.Concat(head[..length], record.Text);
    }

    // "yyyy-MM-ddTHH:mm:ss.fffZ [Level] ", the part of a line in front of its text.
    private static int FormatHead(in LogRecord record, Span<char> head)
    {
        record.TimeUtc.TryFormat(head, out var length, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        head[length++] = ' ';
        head[length++] = '[';
        var level = LevelName(record.Level);
        level.CopyTo(head[length..]);
        length += level.Length;
        head[length++] = ']';
        head[length++] = ' ';
        return length;
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "Info",
        LogLevel.Warning => "Warning",
        LogLevel.Error => "Error",
        _ => ((int)level).ToString(CultureInfo.InvariantCulture),
    };

    public void Dispose()
    {
        lock (_gate)
        {
            CloseQuietly();
        }
    }

    private void CloseQuietly()
    {
        try
        {
            _writer?.Dispose();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // Closing a broken file has nothing left to save.
        }
        _writer = null;
    }

    private static void RollOverIfLarge(string path)
    {
        var info = new FileInfo(path);
        if (info.Exists && info.Length > RolloverBytes)
        {
            File.Move(path, path + ".1", overwrite: true);
        }
    }
}
