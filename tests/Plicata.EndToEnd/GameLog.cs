using System.Diagnostics;
using System.Globalization;

namespace Plicata.EndToEnd;

/// <summary>
/// The log file the game keeps in its data folder, read while it runs: the signals the tests wait on. The file
/// keeps every line whatever the console shows, and lines already there when the run started are skipped.
/// </summary>
public sealed class GameLog
{
    /// <summary>How long a step waits for the game's answer before it fails.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly string _path;
    private readonly Process _process;
    private readonly int _firstLine;

    public GameLog(string dataDir, Process process, int firstLine)
    {
        _path = Path.Combine(dataDir, "plicata.log");
        _process = process;
        _firstLine = firstLine;
    }

    /// <summary>The line this run's lines start at.</summary>
    public int FirstLine => _firstLine;

    /// <summary>The number of lines in the file now: pass it as the game starts so only the new run's lines count.</summary>
    public static int LinesIn(string dataDir) => Read(Path.Combine(dataDir, "plicata.log")).Count;

    /// <summary>A point in the log: later waits look only at lines written after it.</summary>
    public int Mark() => Math.Max(Read(_path).Count, _firstLine);

    public string Tail() => string.Join('\n', Read(_path).Skip(_firstLine).TakeLast(40));

    /// <summary>The run's lines so far.</summary>
    public List<string> Lines() => Read(_path).Skip(_firstLine).ToList();

    /// <summary>The first line after <paramref name="mark"/> that passes, with the moment the game wrote it.</summary>
    public (string Line, DateTime At) WaitFor(int mark, Func<string, bool> match, string what, TimeSpan? timeout = null)
    {
        var until = DateTime.UtcNow + (timeout ?? Patience);
        while (true)
        {
            // Read before looking at the process, so a line written just before the game exited still counts.
            var exited = _process.HasExited;
            var line = Read(_path).Skip(Math.Max(mark, _firstLine)).FirstOrDefault(match);
            if (line != null)
            {
                return (line, Stamp(line));
            }
            if (exited)
            {
                throw new InvalidOperationException($"the game exited with {_process.ExitCode} before it logged {what}; its last lines:\n{Tail()}");
            }
            if (DateTime.UtcNow > until)
            {
                throw new TimeoutException($"the game did not log {what} within {(timeout ?? Patience).TotalSeconds} s; its last lines:\n{Tail()}");
            }
            Thread.Sleep(50);
        }
    }

    /// <summary>Waits for the window's first frame to have read input: pointer events sent before it may be lost.</summary>
    public void WaitForInput() =>
        WaitFor(0, l => l.EndsWith("] " + WindowSignals.InputLogLine, StringComparison.Ordinal), $"\"{WindowSignals.InputLogLine}\"", TimeSpan.FromSeconds(60));

    public static DateTime Stamp(string line)
    {
        var stamp = line.Split(' ', 2)[0];
        return DateTime.TryParse(stamp, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t) ? t : DateTime.UtcNow;
    }

    /// <summary>The file's whole lines: one the game is still writing is left for the next read.</summary>
    private static List<string> Read(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            var text = reader.ReadToEnd();
            var end = text.LastIndexOf('\n');
            return end < 0 ? [] : [.. text[..end].Split('\n')];
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return [];
        }
    }
}
