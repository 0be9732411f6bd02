using System.Buffers;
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

    // Appended to, one line a call, with the file opened and closed each time; it is written whole, unbuffered.
    private static readonly FileStreamOptions AppendOptions = CreateAppendOptions();

    private readonly object _gate = new();
    private readonly string? _folder;

    // The line being written, reused from call to call (under _gate): a report in play allocates nothing here.
    private readonly ArrayBufferWriter<byte> _line = new(1024);
    private Utf8JsonWriter? _writer;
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
        _folder = FilePath is null ? null : Path.GetDirectoryName(FilePath);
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
        lock (_gate)
        {
            _line.ResetWrittenCount();
            if (_writer is null)
            {
                _writer = new Utf8JsonWriter(_line, WriterOptions);
            }
            else
            {
                _writer.Reset(_line);
            }
            Span<char> time = stackalloc char[40];
            _clockUtc().TryFormat(time, out var timeLength, "O", System.Globalization.CultureInfo.InvariantCulture);
            _writer.WriteStartObject();
            _writer.WriteString("time", time[..timeLength]);
            _writer.WriteString("sdk", sdk);
            _writer.WriteString("call", call);
            body(_writer);
            _writer.WriteEndObject();
            _writer.Flush();
            if (FilePath is null)
            {
                _memory.Enqueue(Encoding.UTF8.GetString(_line.WrittenSpan));
                while (_memory.Count > MemoryLines)
                {
                    _memory.Dequeue();
                }
                return;
            }
            _line.GetSpan(1)[0] = (byte)'\n';
            _line.Advance(1);
            Append(FilePath, _line.WrittenSpan);
        }
    }

    private static FileStreamOptions CreateAppendOptions()
    {
        var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.Read, BufferSize = 0 };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        return options;
    }

    private void Append(string path, ReadOnlySpan<byte> line)
    {
        try
        {
            if (_folder != null && !Directory.Exists(_folder) && !Storage.DataFolder.Create(_folder))
            {
                return;
            }
            using var stream = new FileStream(path, AppendOptions);
            stream.Write(line);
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
