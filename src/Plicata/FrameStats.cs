using System.Diagnostics;
using System.Globalization;
using Plicata.Engine.Raylib;

namespace Plicata;

/// <summary>
/// Per-frame figures of a windowed run for --frame-stats: each frame's milliseconds, the bytes the main thread
/// allocated in it, the gen-0 collections that ran in it (so a long frame can be told from a collection) and the CPU
/// milliseconds the main thread ran in it (so one it spent working can be told from one it spent waiting), kept in
/// arrays sized up front so that keeping them allocates nothing, and written at exit.
/// The first line gives the time from the process's start to the end of its first drawn frame, then, from the end
/// of that frame to the exit, the gen-0 collections, the bytes every thread allocated and the seconds it spans, and
/// the process's peak resident memory; also the bytes the main thread allocated between frames (a driver such as the
/// autoplay deciding its next tap there), and the same figures again from the first frame of play on (the first
/// level taking taps), the splash's loading left out.
/// </summary>
internal sealed class FrameStats
{
    private const int MaxFrames = 1 << 20;

    private readonly float[] _ms = new float[MaxFrames];
    private readonly long[] _bytes = new long[MaxFrames];
    private readonly byte[] _collections = new byte[MaxFrames];
    private readonly float[] _cpuMs = new float[MaxFrames];
    private readonly Stopwatch _clock = new();
    private long _before;
    private int _gen0Before;
    private double _cpuBefore;
    private int _count;
    private double _firstFrameMs = -1;
    private int _gen0AtFirstFrame;
    private long _allBytesAtFirstFrame;
    private long _firstFrameEndedAt;
    private long _endedAt = -1;
    private long _betweenFrames;
    private long _playStartedAt;
    private int _gen0AtPlay;
    private long _allBytesAtPlay;
    private long _betweenFramesAtPlay;

    public void BeginFrame()
    {
        _clock.Restart();
        _before = GC.GetAllocatedBytesForCurrentThread();
        _gen0Before = GC.CollectionCount(0);
        _cpuBefore = ThreadCpuClock.Milliseconds();
        if (_endedAt >= 0)
        {
            _betweenFrames += _before - _endedAt;
        }
    }

    /// <summary>Ends the frame's figures; <paramref name="inPlay"/> says the game's first level takes taps.</summary>
    public void EndFrame(bool inPlay)
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread() - _before;
        var ms = _clock.Elapsed.TotalMilliseconds;
        // Read with the frame's time, before the first frame's figures below, which are no part of the frame.
        var cpuMs = _cpuBefore < 0 ? -1 : ThreadCpuClock.Milliseconds() - _cpuBefore;
        if (_firstFrameMs < 0)
        {
            _firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            _gen0AtFirstFrame = GC.CollectionCount(0);
            _allBytesAtFirstFrame = GC.GetTotalAllocatedBytes(precise: true);
            _firstFrameEndedAt = Stopwatch.GetTimestamp();
        }
        _endedAt = _before + bytes;
        if (inPlay && _playStartedAt == 0)
        {
            _playStartedAt = Stopwatch.GetTimestamp();
            _gen0AtPlay = GC.CollectionCount(0);
            _allBytesAtPlay = GC.GetTotalAllocatedBytes(precise: true);
            _betweenFramesAtPlay = _betweenFrames;
        }
        if (_count < MaxFrames)
        {
            _ms[_count] = (float)ms;
            _bytes[_count] = bytes;
            _collections[_count] = (byte)Math.Min(GC.CollectionCount(0) - _gen0Before, byte.MaxValue);
            _cpuMs[_count] = (float)cpuMs;
            _count++;
        }
    }

    public void Write(string path)
    {
        var allBytes = GC.GetTotalAllocatedBytes(precise: true) - _allBytesAtFirstFrame;
        var seconds = _firstFrameEndedAt == 0 ? 0 : Stopwatch.GetElapsedTime(_firstFrameEndedAt).TotalSeconds;
        var play = _playStartedAt == 0 ? "" : string.Create(CultureInfo.InvariantCulture,
            $" gen0-in-play {GC.CollectionCount(0) - _gen0AtPlay} all-threads-bytes-in-play {GC.GetTotalAllocatedBytes(precise: true) - _allBytesAtPlay} "
            + $"seconds-in-play {Stopwatch.GetElapsedTime(_playStartedAt).TotalSeconds:F1} main-thread-bytes-between-frames-in-play {_betweenFrames - _betweenFramesAtPlay}");
        using var writer = new StreamWriter(path);
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"# first-frame-ms {_firstFrameMs:F1} frames {_count} gen0-after-first-frame {GC.CollectionCount(0) - _gen0AtFirstFrame} "
            + $"all-threads-bytes-after-first-frame {allBytes} seconds-after-first-frame {seconds:F1} "
            + $"main-thread-bytes-between-frames {_betweenFrames} peak-resident-kib {PeakResidentKib()}") + play);
        for (var i = 0; i < _count; i++)
        {
            writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{_ms[i]:F3} {_bytes[i]} {_collections[i]} {_cpuMs[i]:F3}"));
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
