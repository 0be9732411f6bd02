using System.Diagnostics;
using System.Globalization;

namespace Plicata;

/// <summary>
/// Per-frame figures of a windowed run for --frame-stats: each frame's milliseconds and the bytes the main thread
/// allocated in it, kept in arrays sized up front so that keeping them allocates nothing, and written at exit.
/// The first line gives the time from the process's start to the end of its first drawn frame.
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

    public void BeginFrame()
    {
        _clock.Restart();
        _before = GC.GetAllocatedBytesForCurrentThread();
    }

    public void EndFrame()
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread() - _before;
        var ms = _clock.Elapsed.TotalMilliseconds;
        if (_firstFrameMs < 0)
        {
            _firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            _gen0AtFirstFrame = GC.CollectionCount(0);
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
        using var writer = new StreamWriter(path);
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"# first-frame-ms {_firstFrameMs:F1} frames {_count} gen0-after-first-frame {GC.CollectionCount(0) - _gen0AtFirstFrame}"));
        for (var i = 0; i < _count; i++)
        {
            writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{_ms[i]:F3} {_bytes[i]}"));
        }
    }
}
