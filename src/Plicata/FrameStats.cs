using System.Diagnostics;
using System.Globalization;

namespace Plicata;

/// <summary>
/// Per-frame figures of a windowed run for --frame-stats: each frame's milliseconds and the bytes the main thread
/// allocated in it, kept in arrays sized up front so that keeping them allocates nothing, and written at exit.
/// The first line gives the time from the process's start to the end of its first drawn frame, then, from the end
/// of that frame to the exit, the gen-0 collections, the bytes every thread allocated and the seconds it spans, and
/// the process's peak resident memory; also the bytes the main thread allocated between frames (a driver such as the
/// autoplay deciding its next tap there), which are not the game's.
/// </summary>
internal sealed class FrameStats
{
    private const int MaxFrames = 1 << 20;

    private readonly float[] _ms = new float[MaxFrames];
    private readonly long[] _bytes = new long[MaxFrames];
    private readonly Stopwatch _clock = new();
    private long _before;
    private int _count;
    private double _firstFrameMs = -1;
    private int _gen0AtFirstFrame;
    private long _allBytesAtFirstFrame;
    private long _firstFrameEndedAt;
    private long _endedAt = -1;
    private long _betweenFrames;

    public void BeginFrame()
    {
        _clock.Restart();
        _before = GC.GetAllocatedBytesForCurrentThread();
        if (_endedAt >= 0)
        {
            _betweenFrames += _before - _endedAt;
        }
    }

    public void EndFrame()
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread() - _before;
        var ms = _clock.Elapsed.TotalMilliseconds;
        if (_firstFrameMs < 0)
        {
            _firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            _gen0AtFirstFrame = GC.CollectionCount(0);
            _allBytesAtFirstFrame = GC.GetTotalAllocatedBytes(precise: true);
            _firstFrameEndedAt = Stopwatch.GetTimestamp();
            _endedAt = GC.GetAllocatedBytesForCurrentThread();
        }
        else
        {
            _endedAt = _before + bytes;
        }
        if (_count < MaxFrames)
        {
            _ms[_count] = (float)ms;
            _bytes[_count] = bytes;
            _count++;
        }
    }

    public void Write(string path)
    {
        var allBytes = GC.GetTotalAllocatedBytes(precise: true) - _allBytesAtFirstFrame;
        var seconds = _firstFrameEndedAt == 0 ? 0 : Stopwatch.GetElapsedTime(_firstFrameEndedAt).TotalSeconds;
        using var writer = new StreamWriter(path);
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"# first-frame-ms {_firstFrameMs:F1} frames {_count} gen0-after-first-frame {GC.CollectionCount(0) - _gen0AtFirstFrame} "
            + $"all-threads-bytes-after-first-frame {allBytes} seconds-after-first-frame {seconds:F1} "
            + $"main-thread-bytes-between-frames {_betweenFrames} peak-resident-kib {PeakResidentKib()}"));
        for (var i = 0; i < _count; i++)
        {
            writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{_ms[i]:F3} {_bytes[i]}"));
        }
    }

    // The kernel's high-water mark of the process's resident memory; -1 where /proc does not tell it.
    private static long PeakResidentKib()
    {
        const string status = "/proc/self/status";
        if (!File.Exists(status))
        {
            return -1;
        }
        foreach (var line in File.ReadLines(status))
        {
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal)
                && long.TryParse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var kib))
            {
                return kib;
            }
        }
        return -1;
    }
}
