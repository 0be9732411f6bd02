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
        var line = Format(record);
        lock (_gate)
        {
            if (_writer is null)
            {
                return;
            }
            try
            {
                _writer.Write(line);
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
        var time = record.TimeUtc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        return $"{time} [{record.Level}] {record.Text}";
    }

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
