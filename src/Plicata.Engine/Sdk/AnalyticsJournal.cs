using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Plicata.Engine.Diagnostics;

namespace Plicata.Engine.Sdk;

/// <summary>
/// The file the analytics stand-ins write to: one compact JSON object per call, appended to
/// <see cref="FileName"/> in the data folder. A journal without a folder keeps its last
/// <see cref="MemoryLines"/> lines in memory instead. A write that fails is reported once and the game goes on.
/// </summary>
public sealed class AnalyticsJournal
{
    public const string FileName = "analytics.jsonl";

    /// <summary>How many lines a journal without a file keeps.</summary>
    public const int MemoryLines = 512;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly object _gate = new();
    private readonly Queue<string> _memory = new();
    private readonly Func<DateTime> _clockUtc;
    private bool _failureReported;

    /// <summary>A journal that keeps its lines in memory.</summary>
    public AnalyticsJournal()
        : this(null)
    {
    }

    /// <summary>A journal appending to <see cref="FileName"/> in <paramref name="dataFolder"/> (null: in memory).</summary>
    public AnalyticsJournal(string? dataFolder, Func<DateTime>? clockUtc = null)
    {
        FilePath = string.IsNullOrEmpty(dataFolder) ? null : Path.Combine(Path.GetFullPath(dataFolder), FileName);
        _clockUtc = clockUtc ?? (() => DateTime.UtcNow);
    }

    public string? FilePath { get; }

    /// <summary>The lines kept in memory (always empty for a journal with a file).</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_gate)
            {
                return [.. _memory];
            }
        }
    }

    /// <summary>Writes one line: the SDK's name, the call's name, the time, then whatever <paramref name="body"/> adds.</summary>
    public void Write(string sdk, string call, Action<Utf8JsonWriter> body)
    {
        string line;
        using (var buffer = new MemoryStream())
        {
            using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
            {
                writer.WriteStartObject();
                writer.WriteString("time", _clockUtc().ToString("O", System.Globalization.CultureInfo.InvariantCulture));
                writer.WriteString("sdk", sdk);
                writer.WriteString("call", call);
                body(writer);
                writer.WriteEndObject();
            }
            line = Encoding.UTF8.GetString(buffer.ToArray());
        }
        lock (_gate)
        {
            if (FilePath is null)
            {
                _memory.Enqueue(line);
                while (_memory.Count > MemoryLines)
                {
                    _memory.Dequeue();
                }
                return;
            }
            Append(FilePath, line);
        }
    }

    private void Append(string path, string line)
    {
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (folder != null && !Directory.Exists(folder) && !Storage.DataFolder.Create(folder))
            {
                return;
            }
            var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.Read };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }
            using var stream = new FileStream(path, options);
            var bytes = Encoding.UTF8.GetBytes(line + "\n");
            stream.Write(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failureReported)
            {
                _failureReported = true;
                Log.Warning($"Cannot write the analytics journal {path}: {e.Message}");
            }
        }
    }
}
