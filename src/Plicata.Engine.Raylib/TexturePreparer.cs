using System.Buffers;
using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Plicata.Engine.Rendering;

namespace Plicata.Engine.Raylib;

/// <summary>
/// Rasterizes SVG textures on worker threads ahead of their first draw. The frame that draws a texture takes its
/// pixels: ready ones at once, one still being drawn by waiting for it, one still queued by drawing it right there,
/// so a texture is never shown blank. Pixels live in pooled buffers that go back to the pool after the upload.
/// </summary>
internal sealed class TexturePreparer : IDisposable
{
    private readonly SkiaSvgRasterizer _svg;
    private readonly ConcurrentDictionary<int, Job> _jobs = new();
    private readonly BlockingCollection<Job> _queue = new(new ConcurrentQueue<Job>());
    private readonly ConcurrentQueue<Job> _ready = new();
    private readonly Thread[] _workers;
    private int _pending;

    public TexturePreparer(SkiaSvgRasterizer svg, int workers)
    {
        _svg = svg;
        _workers = new Thread[Math.Max(1, workers)];
        for (var i = 0; i < _workers.Length; i++)
        {
            // Below the frame's own thread, so preparing never takes the cores the window draws with.
            _workers[i] = new Thread(Work) { IsBackground = true, Name = "Texture preparer " + (i + 1), Priority = ThreadPriority.BelowNormal };
            _workers[i].Start();
        }
    }

    /// <summary>Queues <paramref name="texture"/>'s SVG at width × height pixels; false when it is queued already.</summary>
    public bool Prepare(Texture texture, int width, int height)
    {
        if (texture.SourcePath == null || _queue.IsAddingCompleted)
        {
            return false;
        }
        var job = new Job(this, texture, _svg, texture.SourcePath, width, height);
        if (!_jobs.TryAdd(texture.Id, job))
        {
            return false;
        }
        Interlocked.Increment(ref _pending);
        _queue.Add(job);
        return true;
    }

    /// <summary>Queued textures not taken yet, ready or not.</summary>
    public int Pending => Volatile.Read(ref _pending);

    /// <summary>True when the texture was queued and not yet taken.</summary>
    public bool IsQueued(Texture texture) => _jobs.ContainsKey(texture.Id);

    /// <summary>
    /// The queued pixels of <paramref name="texture"/> with <paramref name="mipmaps"/> levels (a pooled buffer: hand
    /// it back with <see cref="Return"/>), drawn now when no worker has got to them yet; false when it was never queued. Rethrows the rasterizer's error.
    /// </summary>
    public bool TryTake(Texture texture, out byte[] pixels, out int width, out int height, out int mipmaps)
    {
        if (!_jobs.TryRemove(texture.Id, out var job))
        {
            pixels = [];
            width = height = 0;
            mipmaps = 1;
            return false;
        }
        Interlocked.Decrement(ref _pending);
        job.Run();
        if (job.Error != null)
        {
            ExceptionDispatchInfo.Throw(job.Error);
        }
        pixels = job.Pixels!;
        width = job.Width;
        height = job.Height;
        mipmaps = job.Mipmaps;
        return true;
    }

    /// <summary>Drops a queued texture that will not be drawn after all, giving its buffer back.</summary>
    public void Forget(Texture texture)
    {
        if (_jobs.TryRemove(texture.Id, out var job))
        {
            Interlocked.Decrement(ref _pending);
            job.Cancel();
        }
    }

    /// <summary>A queued texture whose pixels a worker has finished, oldest first; false when none is waiting.</summary>
    public bool TryNextReady(out Texture texture)
    {
        while (_ready.TryDequeue(out var job))
        {
            if (_jobs.ContainsKey(job.Texture.Id))
            {
                texture = job.Texture;
                return true;
            }
        }
        texture = null!;
        return false;
    }

    public static void Return(byte[] pixels) => ArrayPool<byte>.Shared.Return(pixels);

    public void Dispose()
    {
        _queue.CompleteAdding();
        foreach (var job in _jobs.Values)
        {
            job.Cancel();
        }
        _jobs.Clear();
    }

    private void Work()
    {
        foreach (var job in _queue.GetConsumingEnumerable())
        {
            job.Run();
        }
    }

    /// <summary>One texture's rasterization, run once by whichever thread gets to it first.</summary>
    private sealed class Job(TexturePreparer owner, Texture texture, SkiaSvgRasterizer svg, string path, int width, int height)
    {
        private readonly Lock _gate = new();
        private bool _done;
        private bool _cancelled;

        public Texture Texture => texture;

        public int Width => width;

        public int Height => height;

        public byte[]? Pixels { get; private set; }

        /// <summary>How many mipmap levels <see cref="Pixels"/> holds, one after the other.</summary>
        public int Mipmaps { get; private set; } = 1;

        public Exception? Error { get; private set; }

        public void Run()
        {
            lock (_gate)
            {
                if (_done)
                {
                    return;
                }
                _done = true;
                if (_cancelled)
                {
                    return;
                }
                try
                {
                    // Smooth pictures get their mipmaps here too: building them on the GPU side would cost the
                    // frame that uploads a picture several milliseconds under software GL.
                    if (texture.Smooth)
                    {
                        Pixels = svg.RasterizePooled(path, width, height, MipChain.ChainBytes(width, height));
                        MipChain.Build(Pixels, width, height);
                        Mipmaps = MipChain.LevelCount(width, height);
                    }
                    else
                    {
                        Pixels = svg.RasterizePooled(path, width, height);
                        Mipmaps = 1;
                    }
                }
                catch (Exception e)
                {
                    Error = e;
                }
                owner._ready.Enqueue(this);
            }
        }

        public void Cancel()
        {
            lock (_gate)
            {
                _cancelled = true;
                if (Pixels != null)
                {
                    Return(Pixels);
                    Pixels = null;
                }
                _done = true;
            }
        }
    }
}
