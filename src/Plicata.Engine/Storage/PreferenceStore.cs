using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Plicata.Engine.Diagnostics;

namespace Plicata.Engine.Storage;

/// <summary>
/// String values by key, kept in memory and written to one file (a JSON object of string to string) by
/// <see cref="Save"/>. Saving is atomic: a temporary file in the same folder is written, flushed to disk and renamed
/// over the old one, so a crash leaves either the old file or the new one, never half of one. Files are readable
/// by the user alone. An unreadable file is moved aside under a dated name and the store starts empty.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>The store's file name inside the data folder.</summary>
    public const string DefaultFileName = "prefs.json";

    private const string TempSuffix = ".tmp";
    private const string UnreadableSuffix = ".unreadable-";
    private const int MaxDepth = 4;

    private readonly object _gate = new();
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly Func<DateTime> _clockUtc;

    // Set when the file could be neither read nor moved aside: saving then would overwrite data we never saw.
    private bool _saveBlocked;

    /// <summary>A store with no file, for tests and tools; <see cref="Save"/> keeps nothing.</summary>
    public PreferenceStore()
    {
        _clockUtc = () => DateTime.UtcNow;
    }

    /// <summary>A store backed by <see cref="DefaultFileName"/> in the given data folder, loaded at once.</summary>
    public PreferenceStore(string dataFolder)
        : this(dataFolder, () => DateTime.UtcNow)
    {
    }

    internal PreferenceStore(string dataFolder, Func<DateTime> clockUtc)
    {
        _clockUtc = clockUtc;
        FilePath = Path.Combine(Path.GetFullPath(dataFolder), DefaultFileName);
        Load();
    }

    /// <summary>The backing file, or null for an in-memory store.</summary>
    public string? FilePath { get; }

    internal string? TempPath => FilePath is null ? null : FilePath + TempSuffix;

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
    /// written; the old file is then left as it was. An in-memory store returns true.
    /// </summary>
    public bool Save()
    {
        if (FilePath is null || TempPath is null)
        {
            return true;
        }
        byte[] bytes;
        lock (_gate)
        {
            if (_saveBlocked)
            {
                Log.Error($"Preferences not saved: {FilePath} could not be read at start-up and is left untouched.");
                return false;
            }
            bytes = Serialize(_values);
        }
        var temp = TempPath;
        // The folder may have been removed while the game ran; recreate it for the user alone.
        if (!DataFolder.Create(Path.GetDirectoryName(FilePath)!))
        {
            Log.Error($"Preferences not saved to {FilePath}: its folder cannot be created.");
            return false;
        }
        try
        {
            using (var stream = new FileStream(temp, CreateOptions()))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            BeforeRename?.Invoke(temp);
            File.Move(temp, FilePath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"Preferences not saved to {FilePath}: {e.Message}");
            TryDelete(temp);
            return false;
        }
    }

    private static FileStreamOptions CreateOptions()
    {
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        return options;
    }

    private static byte[] Serialize(Dictionary<string, string> values)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                writer.WriteString(key, value);
            }
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Load()
    {
        var path = FilePath!;
        // A temporary file left over means a save died before its rename; the old file is still the one to trust.
        if (File.Exists(TempPath))
        {
            TryDelete(TempPath!);
        }
        if (!File.Exists(path))
        {
            return;
        }
        string reason;
        try
        {
            var bytes = File.ReadAllBytes(path);
            if (TryParse(bytes, out var values, out reason))
            {
                foreach (var (key, value) in values)
                {
                    _values[key] = value;
                }
                return;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
        }
        MoveAside(path, reason);
    }

    internal static bool TryParse(byte[] bytes, out Dictionary<string, string> values, out string reason)
    {
        values = new Dictionary<string, string>(StringComparer.Ordinal);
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
                    reason = $"the value of \"{property.Name}\" is {property.Value.ValueKind}, not a string";
                    return false;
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

    private void MoveAside(string path, string reason)
    {
        var stamp = _clockUtc().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = path + UnreadableSuffix + stamp;
        for (var n = 2; File.Exists(aside); n++)
        {
            aside = path + UnreadableSuffix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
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
