namespace Plicata.Engine.Diagnostics;

/// <summary>Severity of a log record, lowest first.</summary>
public enum LogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
}

/// <summary>One line written to the log, with its text exactly as the caller gave it (markup included).</summary>
public readonly record struct LogRecord(LogLevel Level, string Text, DateTime TimeUtc);

/// <summary>Receives every record written to the log; sinks are called in the order they were added.</summary>
public interface ILogSink
{
    void Write(in LogRecord record);
}

/// <summary>
/// The log the game writes to. Records go to every sink of the current world's log (see <see cref="WorldLog"/>;
/// with no world current, to the sinks of <see cref="EngineServices.Detached"/>) and, inside a <see cref="Capture"/>
/// scope, to that scope's list as well. Captures follow the async flow that opened them, so parallel tests each see
/// only their own records.
/// </summary>
public static class Log
{
    private static readonly AsyncLocal<LogCapture?> _capture = new();

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    /// <summary>An info line written once the current world's frame has been drawn (at once with no world).</summary>
    public static void InfoWhenDrawn(string text)
    {
        if (World.Current is { } world)
        {
            world.LogWhenDrawn(text);
        }
        else
        {
            Info(text);
        }
    }

    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text) => EngineServices.Current.Log.Write(level, text);

    /// <summary>Adds a sink to the current world's log; it receives every record written there after this call.</summary>
    public static void AddSink(ILogSink sink) => EngineServices.Current.Log.AddSink(sink);

    /// <summary>Removes a sink added to the current world's log earlier; unknown sinks are ignored.</summary>
    public static void RemoveSink(ILogSink sink) => EngineServices.Current.Log.RemoveSink(sink);

    /// <summary>Starts collecting the records written in this async flow until the returned scope is disposed.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture(_capture.Value);
        _capture.Value = capture;
        return capture;
    }

    internal static void Collect(in LogRecord record) => _capture.Value?.Add(record);

    internal static void EndCapture(LogCapture capture)
    {
        if (ReferenceEquals(_capture.Value, capture))
        {
            _capture.Value = capture.Outer;
        }
    }
}

/// <summary>
/// One world's log: its sinks, called in the order they were added. A record written here also reaches the
/// <see cref="Log.Capture"/> scopes of the flow that writes it.
/// </summary>
public sealed class WorldLog
{
    private readonly object _gate = new();
    private ILogSink[] _sinks = [];

    internal WorldLog()
    {
    }

    public IReadOnlyList<ILogSink> Sinks => Volatile.Read(ref _sinks);

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        var record = new LogRecord(level, text, DateTime.UtcNow);
        Log.Collect(record);
        var sinks = Volatile.Read(ref _sinks);
        foreach (var sink in sinks)
        {
            try
            {
                sink.Write(record);
            }
            catch (IOException)
            {
                // A sink that cannot write (a full disk, a closed console) must never stop the game.
            }
        }
    }

    /// <summary>Adds a sink; it receives every record written after this call.</summary>
    public void AddSink(ILogSink sink)
    {
        lock (_gate)
        {
            _sinks = [.. _sinks, sink];
        }
    }

    /// <summary>Adds sinks in order, as <see cref="AddSink"/> does one.</summary>
    public void AddSinks(params ILogSink[] sinks)
    {
        foreach (var sink in sinks)
        {
            AddSink(sink);
        }
    }

    /// <summary>Removes a sink added earlier; unknown sinks are ignored.</summary>
    public void RemoveSink(ILogSink sink)
    {
        lock (_gate)
        {
            _sinks = _sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
        }
    }

    /// <summary>Removes sinks, as <see cref="RemoveSink"/> does one.</summary>
    public void RemoveSinks(params ILogSink[] sinks)
    {
        foreach (var sink in sinks)
        {
            RemoveSink(sink);
        }
    }
}

/// <summary>The records collected by one <see cref="Log.Capture"/> scope, in the order they were written.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogRecord> _records = [];

    internal LogCapture(LogCapture? outer) => Outer = outer;

    internal LogCapture? Outer { get; }

    public IReadOnlyList<LogRecord> Records => _records;

    public IEnumerable<string> Texts(LogLevel level) => _records.Where(r => r.Level == level).Select(r => r.Text);

    internal void Add(in LogRecord record)
    {
        lock (_records)
        {
            _records.Add(record);
        }
        Outer?.Add(record);
    }

    public void Dispose() => Log.EndCapture(this);
}
