using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Plicata.Engine.Diagnostics;

namespace Plicata.Engine.Storage;

/// <summary>
/// String values by key, kept in memory and written to one file (a JSON object of string to string) by
/// <see cref="Save"/>. Saving is atomic: a temporary file in the same folder is written, flushed to disk and renamed
/// over the old one, so a crash leaves either the old file or the new one, never half of one. Files are readable
/// by the user alone. A damaged file (not JSON, or larger than <see cref="MaxFileBytes"/>) is moved aside under a
/// dated name and the store starts empty; a value that is not a string is dropped with a warning, the file as it
/// was kept aside as a copy. A file that cannot be read at all (denied, not a regular file) is left where it is,
/// <see cref="LoadError"/> says why, and the store never saves over it.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>The store's file name inside the data folder.</summary>
    public const string DefaultFileName = "prefs.json";

    private const string TempSuffix = ".tmp";
    private const string UnreadableSuffix = ".unreadable-";
    private const int MaxDepth = 4;

    /// <summary>The largest file read, far above any real store; a larger one is set aside as damaged.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    private readonly object _gate = new();
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly Func<DateTime> _clockUtc;
    private readonly Func<string, Stream> _openRead;

    // Set when the file could not be read or could not be moved aside: saving then would overwrite data we never saw.
    private bool _saveBlocked;

    /// <summary>A store with no file, for tests and tools; <see cref="Save"/> keeps nothing.</summary>
    public PreferenceStore()
    {
        _clockUtc = () => DateTime.UtcNow;
        _openRead = OpenRead;
    }

    /// <summary>A store backed by <see cref="DefaultFileName"/> in the given data folder, loaded at once.</summary>
    public PreferenceStore(string dataFolder)
        : this(dataFolder, () => DateTime.UtcNow)
    {
    }

    /// <param name="openRead">Opens the file for reading; tests put failures the OS would give here.</param>
    internal PreferenceStore(string dataFolder, Func<DateTime> clockUtc, Func<string, Stream>? openRead = null)
    {
        _clockUtc = clockUtc;
        _openRead = openRead ?? OpenRead;
        FilePath = Path.Combine(Path.GetFullPath(dataFolder), DefaultFileName);
        TempPath = FilePath + TempSuffix;
        _folder = Path.GetDirectoryName(FilePath);
        Load();
    }

    /// <summary>The backing file, or null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>
    /// Why the existing file could not be read (access denied, an I/O error, not a regular file); null when it was
    /// read, was absent, or was set aside as damaged. While set, <see cref="Save"/> writes nothing.
    /// </summary>
    public string? LoadError { get; private set; }

    internal string? TempPath { get; }

    private readonly string? _folder;

    /// <summary>Called with the temporary file's path after it is written and flushed, just before the rename.</summary>
    internal Action<string>? BeforeRename { get; set; }

    /// <summary>The value stored under the key, or the empty text when there is none.</summary>
    public string GetString(string key) => GetString(key, "");

    /// <summary>The value stored under the key, or <paramref name="defaultValue"/> when there is none.</summary>
    public string GetString(string key, string defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.TryGetValue(key, out var value) ? value : defaultValue;
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    /// <summary>Sets the value in memory; it reaches the file at the next <see cref="Save"/>. A null value is stored as "".</summary>
    public void SetString(string key, string? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _values[key] = value ?? "";
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _values.Remove(key);
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _values.Clear();
        }
    }

    /// <summary>
    /// Writes every value to the file atomically. Returns false, with an error in the log, when the file cannot be
    /// written; the old file is then left as it was. An in-memory store returns true. A save still running in the
    /// background is finished first; neither ever writes an older state over a newer one.
    /// </summary>
    public bool Save()
    {
        if (!TrySnapshot(out var snapshot))
        {
            return FilePath is null;
        }
        return Write(snapshot);
    }

    /// <summary>
    /// Takes the values as they are now and writes them as <see cref="Save"/> does, on a worker thread: the disk's
    /// flush can take a long while when other programs write too, and a frame must not wait for it. A failure is
    /// logged from there. <see cref="Flush"/> waits for what is still being written.
    /// </summary>
    public void SaveInBackground()
    {
        if (!TrySnapshot(out var snapshot))
        {
            return;
        }
        lock (_queueGate)
        {
            _pending = _pending.ContinueWith(static (_, state) => ((Snapshot)state!).Store.Write((Snapshot)state), snapshot,
                CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    /// <summary>Waits until every save started in the background has been written (or has failed).</summary>
    public void Flush()
    {
        Task pending;
        lock (_queueGate)
        {
            pending = _pending;
        }
        pending.Wait();
    }

    private readonly object _queueGate = new();
    private readonly object _writeGate = new();
    private Task _pending = Task.CompletedTask;
    private long _version;
    private long _written;

    // What Serialize writes into, kept from save to save: a store that grows with every level played must not
    // make a new buffer of its size each time.
    private readonly ArrayBufferWriter<byte> _json = new(4096);
    private Utf8JsonWriter? _jsonWriter;
    private readonly List<string> _sortedKeys = [];

    // Snapshots whose writes are done, for the next saves to fill again.
    private readonly Stack<Snapshot> _spare = new();

    // The values as bytes, numbered in the order they were taken; false when nothing may be written.
    private bool TrySnapshot(out Snapshot snapshot)
    {
        snapshot = null!;
        if (FilePath is null || TempPath is null)
        {
            return false;
        }
        lock (_gate)
        {
            if (_saveBlocked)
            {
                Log.Error($"Preferences not saved: {FilePath} could not be read at start-up and is left untouched.");
                return false;
            }
            var json = Serialize();
            if (json.Length > MaxFileBytes)
            {
                // The next start would set such a file aside whole; keeping the last good one loses less.
                Log.Error($"Preferences not saved to {FilePath}: {json.Length} bytes is more than the {MaxFileBytes} a store may hold.");
                return false;
            }
            snapshot = TakeSpare();
            snapshot.Fill(json, ++_version);
        }
        return true;
    }

    private Snapshot TakeSpare()
    {
        lock (_spare)
        {
            return _spare.TryPop(out var spare) ? spare : new Snapshot(this);
        }
    }

    private void GiveBack(Snapshot snapshot)
    {
        lock (_spare)
        {
            _spare.Push(snapshot);
        }
    }

    private bool Write(Snapshot snapshot)
    {
        try
        {
            return Write(snapshot.Bytes, snapshot.Version);
        }
        finally
        {
            GiveBack(snapshot);
        }
    }

    private bool Write(ReadOnlySpan<byte> bytes, long version)
    {
        lock (_writeGate)
        {
            if (version <= _written)
            {
                // A newer state is on disk already.
                return true;
            }
            var temp = TempPath!;
            // The folder may have been removed while the game ran; recreate it for the user alone.
            if (!DataFolder.Create(_folder!))
            {
                Log.Error($"Preferences not saved to {FilePath}: its folder cannot be created.");
                return false;
            }
            try
            {
                using (var stream = new FileStream(temp, WriteOptions))
                {
                    stream.Write(bytes);
                    stream.Flush(flushToDisk: true);
                }
                BeforeRename?.Invoke(temp);
                File.Move(temp, FilePath!, overwrite: true);
                _written = version;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                Log.Error($"Preferences not saved to {FilePath}: {e.Message}");
                TryDelete(temp);
                return false;
            }
        }
    }

    // Written whole in one call, so the stream needs no buffer of its own.
    private static readonly FileStreamOptions WriteOptions = CreateOptions();

    private static FileStreamOptions CreateOptions()
    {
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None, BufferSize = 0 };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        return options;
    }

    // The values as one JSON object, keys in ordinal order; the span lives until the next call. Called under _gate.
    private ReadOnlySpan<byte> Serialize()
    {
        _json.ResetWrittenCount();
        if (_jsonWriter is null)
        {
            _jsonWriter = new Utf8JsonWriter(_json, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        }
        else
        {
            _jsonWriter.Reset(_json);
        }
        _sortedKeys.Clear();
        _sortedKeys.AddRange(_values.Keys);
        _sortedKeys.Sort(StringComparer.Ordinal);
        _jsonWriter.WriteStartObject();
        foreach (var key in _sortedKeys)
        {
            _jsonWriter.WriteString(key, _values[key]);
        }
        _jsonWriter.WriteEndObject();
        _jsonWriter.Flush();
        return _json.WrittenSpan;
    }

    /// <summary>The bytes of one save and its number; reused once written.</summary>
    private sealed class Snapshot(PreferenceStore store)
    {
        private byte[] _bytes = [];
        private int _length;

        public PreferenceStore Store { get; } = store;

        public long Version { get; private set; }

        public ReadOnlySpan<byte> Bytes => _bytes.AsSpan(0, _length);

        public void Fill(ReadOnlySpan<byte> bytes, long version)
        {
            if (_bytes.Length < bytes.Length)
            {
                // Room to grow, so a store that gains a key per level does not outgrow it at every save.
                _bytes = new byte[Math.Max(bytes.Length * 2, 4096)];
            }
            bytes.CopyTo(_bytes);
            _length = bytes.Length;
            Version = version;
        }
    }

    private void Load()
    {
        var path = FilePath!;
        // A temporary file left over means a save died before its rename; the old file is still the one to trust.
        if (File.Exists(TempPath))
        {
            TryDelete(TempPath!);
        }
        byte[]? bytes;
        try
        {
            var kind = FileProbe.Probe(path);
            if (kind == FileKind.Missing)
            {
                return;
            }
            if (kind != FileKind.Regular)
            {
                Refuse(path, $"it is {FileProbe.Describe(kind)}, not a regular file");
                return;
            }
            using var stream = _openRead(path);
            bytes = ReadAtMost(stream, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not a file that reads as garbage but one we cannot see: moving it aside or writing over it could lose it.
            Refuse(path, e.Message);
            return;
        }
        if (bytes == null)
        {
            MoveAside(path, $"larger than {MaxFileBytes} bytes");
            return;
        }
        if (!TryParse(bytes, out var values, out var dropped, out var reason))
        {
            MoveAside(path, reason);
            return;
        }
        foreach (var (key, value) in values)
        {
            _values[key] = value;
        }
        if (dropped.Count > 0)
        {
            var copy = KeepCopy(path, bytes);
            foreach (var (key, kind) in dropped)
            {
                Log.Warning($"Preference \"{key}\" in {path} is {kind}, not a string; dropped it and kept the other settings"
                    + (copy != null ? $" (the file as it was is kept as {copy})." : "."));
            }
        }
    }

    private static Stream OpenRead(string path) =>
        new FileStream(path, new FileStreamOptions { Mode = FileMode.Open, Access = FileAccess.Read, Share = FileShare.Read });

    // Null when the stream holds more than max bytes; only max + 1 bytes are ever read.
    private static byte[]? ReadAtMost(Stream stream, int max)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        while (true)
        {
            var wanted = (int)Math.Min(chunk.Length, max + 1L - buffer.Length);
            var read = stream.Read(chunk, 0, wanted);
            if (read == 0)
            {
                return buffer.ToArray();
            }
            buffer.Write(chunk, 0, read);
            if (buffer.Length > max)
            {
                return null;
            }
        }
    }

    private void Refuse(string path, string reason)
    {
        LoadError = $"{path} cannot be read ({reason})";
        _saveBlocked = true;
        Log.Error($"Preference file {LoadError}; it is left as it is and nothing is saved over it.");
    }

    /// <summary>
    /// Reads a store's text; <paramref name="dropped"/> lists each key whose value is not a string, with its JSON
    /// kind. False, with the reason, when the text is not a JSON object of depth at most four.
    /// </summary>
    internal static bool TryParse(byte[] bytes, out Dictionary<string, string> values, out List<(string Key, string Kind)> dropped, out string reason)
    {
        values = new Dictionary<string, string>(StringComparer.Ordinal);
        dropped = [];
        try
        {
            using var document = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = MaxDepth });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                reason = $"expected a JSON object, found {document.RootElement.ValueKind}";
                return false;
            }
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.String)
                {
                    values.Remove(property.Name);
                    dropped.Add((property.Name, Describe(property.Value.ValueKind)));
                    continue;
                }
                values[property.Name] = property.Value.GetString()!;
            }
            reason = "";
            return true;
        }
        catch (JsonException e)
        {
            reason = e.Message;
            return false;
        }
        catch (InvalidOperationException e)
        {
            // Text that is valid JSON but not valid UTF-16 (lone surrogates) fails here.
            reason = e.Message;
            return false;
        }
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Number => "a number",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => kind.ToString(),
    };

    private string AsideName(string path)
    {
        var stamp = _clockUtc().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = path + UnreadableSuffix + stamp;
        for (var n = 2; File.Exists(aside); n++)
        {
            aside = path + UnreadableSuffix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
        return aside;
    }

    // The file's bytes under a dated name beside it, so values dropped from the store stay on disk; null on failure.
    private string? KeepCopy(string path, byte[] bytes)
    {
        var aside = AsideName(path);
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }
            using var stream = new FileStream(aside, options);
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot keep a copy of {path} as {aside}: {e.Message}");
            return null;
        }
    }

    private void MoveAside(string path, string reason)
    {
        var aside = AsideName(path);
        try
        {
            File.Move(path, aside);
            Log.Warning($"Preference file {path} is unreadable ({reason}); kept it as {aside} and started with empty preferences.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _saveBlocked = true;
            Log.Error($"Preference file {path} is unreadable ({reason}) and could not be moved aside ({e.Message}); "
                + "started with empty preferences and will not overwrite it.");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot remove the temporary preference file {path}: {e.Message}");
        }
    }
}
