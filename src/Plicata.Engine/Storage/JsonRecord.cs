using System.Buffers;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using Plicata.Engine.Diagnostics;

namespace Plicata.Engine.Storage;

/// <summary>
/// Turns plain records into one compact JSON object and back. A record's stored fields are its public instance
/// fields that are neither readonly nor [NonSerialized] and whose type is supported (booleans, integers, floats,
/// strings, enumerations as their integer values, arrays, List&lt;T&gt;, nullable values and nested records); they
/// are written in declaration order, base class first. Parsing keeps the constructor's value of every key the text
/// lacks and ignores keys the record does not have; malformed text, a value of the wrong type or range, or nesting
/// deeper than <see cref="MaxDepth"/> gives null, never an exception.
/// </summary>
public static partial class JsonRecord
{
    /// <summary>The deepest nesting of objects and arrays written or read.</summary>
    public const int MaxDepth = 32;

    private static readonly JsonWriterOptions _writerOptions = new()
    {
        // Keeps non-ASCII text readable in the file; quotes, backslashes and control characters are still escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = false,
    };

    [ThreadStatic] private static ArrayBufferWriter<byte>? _buffer;
    [ThreadStatic] private static Utf8JsonWriter? _writer;

    private static readonly JsonDocumentOptions _documentOptions = new() { MaxDepth = MaxDepth };

    /// <summary>
    /// The record as one compact JSON object; "null" for null. A value that is not a record, or a record nested
    /// deeper than <see cref="MaxDepth"/> (a cycle), gives "" and an error in the log.
    /// </summary>
    public static string ToJson(object? record)
    {
        if (record is null)
        {
            return "null";
        }
        if (CodecFor(record.GetType()) is not RecordCodec codec)
        {
            Log.Error($"JsonRecord: {record.GetType().FullName} is not a plain record and cannot be written as JSON.");
            return "";
        }
        // The buffer and the writer are kept for the next record written on this thread: the game writes its
        // records at every level, and each would otherwise grow a buffer of its own.
        var buffer = _buffer ??= new ArrayBufferWriter<byte>(1024);
        var writer = _writer ??= new Utf8JsonWriter(buffer, _writerOptions);
        buffer.ResetWrittenCount();
        writer.Reset(buffer);
        try
        {
            codec.Write(writer, record, 1);
            writer.Flush();
            return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
        }
        catch (TooDeepException)
        {
            Log.Error($"JsonRecord: {record.GetType().FullName} nests deeper than {MaxDepth} levels (a record that contains itself?).");
            return "";
        }
    }

    /// <summary>A new record of type T filled from the text, or null when the text does not describe one.</summary>
    public static T? FromJson<T>(string? text) where T : class => FromJson(text, typeof(T)) as T;

    /// <summary>A new record of the given type filled from the text, or null when the text does not describe one.</summary>
    public static object? FromJson(string? text, Type type)
    {
        if (string.IsNullOrEmpty(text) || CodecFor(type) is not RecordCodec codec)
        {
            return null;
        }
        return Guarded(text, root => codec.TryRead(root, out var value) ? value : null);
    }

    /// <summary>
    /// Fills an existing record from the text: fields named in it are replaced, the others keep their values.
    /// All or nothing: when the text is unusable the record is left untouched and the result is false.
    /// </summary>
    public static bool FromJsonOverwrite(string? text, object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (string.IsNullOrEmpty(text) || CodecFor(record.GetType()) is not RecordCodec codec)
        {
            return false;
        }
        var assignments = Guarded(text, root => root.ValueKind == JsonValueKind.Object && codec.TryReadFields(root, out var list) ? list : null);
        if (assignments is null)
        {
            return false;
        }
        foreach (var (field, value) in assignments)
        {
            field.SetValue(record, value);
        }
        return true;
    }

    private static TResult? Guarded<TResult>(string text, Func<JsonElement, TResult?> read) where TResult : class
    {
        try
        {
            using var document = JsonDocument.Parse(text, _documentOptions);
            return read(document.RootElement);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException
            or FormatException or OverflowException or TargetInvocationException or MemberAccessException)
        {
            // JsonException: malformed text or too deep; InvalidOperationException: a string that is not valid
            // UTF-16; TargetInvocationException: a record constructor that threw.
            return null;
        }
    }

    private sealed class TooDeepException : Exception
    {
    }
}
