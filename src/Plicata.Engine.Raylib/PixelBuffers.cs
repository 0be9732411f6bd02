namespace Plicata.Engine.Raylib;

/// <summary>
/// The few large buffers pictures are rasterized into between the workers and the upload, kept and handed out
/// again whatever size is asked for next: a buffer at least as long as asked is taken (the shortest that fits), and
/// only when none fits is a new one made. The game rasterizes pictures of a handful of sizes, so after the first
/// levels no picture allocates its pixels again, and the buffers never sit in per-size buckets of a shared pool.
/// </summary>
internal sealed class PixelBuffers(int keep)
{
    private readonly Lock _gate = new();
    private readonly List<byte[]> _free = new(keep + 1);
    private long _allocated;

    /// <summary>How many bytes of buffers were ever made.</summary>
    public long AllocatedBytes => Interlocked.Read(ref _allocated);

    /// <summary>Buffers waiting to be taken again.</summary>
    public int Free
    {
        get
        {
            lock (_gate)
            {
                return _free.Count;
            }
        }
    }

    /// <summary>A buffer of at least <paramref name="length"/> bytes; its contents are whatever it held last.</summary>
    public byte[] Take(int length)
    {
        lock (_gate)
        {
            var best = -1;
            for (var i = 0; i < _free.Count; i++)
            {
                if (_free[i].Length >= length && (best < 0 || _free[i].Length < _free[best].Length))
                {
                    best = i;
                }
            }
            if (best >= 0)
            {
                var buffer = _free[best];
                _free.RemoveAt(best);
                return buffer;
            }
        }
        Interlocked.Add(ref _allocated, length);
        return GC.AllocateUninitializedArray<byte>(length);
    }

    /// <summary>Gives a buffer back; beyond the number kept, the shortest one is let go.</summary>
    public void Give(byte[] buffer)
    {
        lock (_gate)
        {
            _free.Add(buffer);
            if (_free.Count <= keep)
            {
                return;
            }
            var shortest = 0;
            for (var i = 1; i < _free.Count; i++)
            {
                if (_free[i].Length < _free[shortest].Length)
                {
                    shortest = i;
                }
            }
            _free.RemoveAt(shortest);
        }
    }
}
