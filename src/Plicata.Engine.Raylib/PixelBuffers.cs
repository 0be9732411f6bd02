using System.Runtime.InteropServices;

namespace Plicata.Engine.Raylib;

/// <summary>
/// The few large buffers pictures are rasterized into between the workers and the upload, kept and handed out
/// again whatever size is asked for next: a buffer at least as long as asked is taken (the shortest that fits), and
/// only when none fits is a new one made. The buffers live in native memory, not on the managed heap: one let go
/// goes back to the system at once (the C heap maps blocks this large on their own), where a managed array would
/// stay resident until a collection, and play runs without collections.
/// </summary>
internal sealed class PixelBuffers(int keep)
{
    private readonly Lock _gate = new();
    private readonly List<PixelBuffer> _free = new(keep + 1);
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
    public PixelBuffer Take(int length)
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
        return new PixelBuffer(length);
    }

    /// <summary>Gives a buffer back; beyond the number kept, the shortest one is let go.</summary>
    public void Give(PixelBuffer buffer)
    {
        PixelBuffer? dropped = null;
        lock (_gate)
        {
            _free.Add(buffer);
            if (_free.Count > keep)
            {
                var shortest = 0;
                for (var i = 1; i < _free.Count; i++)
                {
                    if (_free[i].Length < _free[shortest].Length)
                    {
                        shortest = i;
                    }
                }
                dropped = _free[shortest];
                _free.RemoveAt(shortest);
            }
        }
        dropped?.Dispose();
    }

    /// <summary>
    /// Lets every waiting buffer go: called once the pictures asked for are in, so that between swaps no buffer is held
    /// but those of the next level's pictures, readied and waiting for their upload.
    /// </summary>
    public void ReleaseFree()
    {
        PixelBuffer[] dropped;
        lock (_gate)
        {
            dropped = [.. _free];
            _free.Clear();
        }
        foreach (var buffer in dropped)
        {
            buffer.Dispose();
        }
    }
}

/// <summary>One block of native memory pixels are drawn into; freed by its owner, never by a finalizer.</summary>
internal sealed unsafe class PixelBuffer : IDisposable
{
    private byte* _data;

    public PixelBuffer(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        _data = (byte*)NativeMemory.Alloc((nuint)length);
        Length = length;
    }

    public int Length { get; }

    /// <summary>The start of the block; valid until the buffer is let go.</summary>
    public byte* Data => _data != null ? _data : throw new ObjectDisposedException(nameof(PixelBuffer));

    /// <summary>The first <paramref name="length"/> bytes of the block.</summary>
    public Span<byte> Span(int length) => new(Data, Math.Min(length, Length));

    public void Dispose()
    {
        if (_data != null)
        {
            NativeMemory.Free(_data);
            _data = null;
        }
    }
}
