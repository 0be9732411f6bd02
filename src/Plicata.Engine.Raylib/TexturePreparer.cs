using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Plicata.Engine.Rendering;

namespace Plicata.Engine.Raylib;

/// <summary>
/// Rasterizes SVG textures on worker threads ahead of their first draw, and reads pictures ahead (parsed once, not
/// rasterized) so that a later rasterization only draws. The frame that draws a texture takes its pixels: ready
/// ones at once, one still being drawn by waiting for it, one still queued by drawing it right there, so a texture
/// is never shown blank. Pixels live in a few reused buffers of native memory (<see cref="PixelBuffers"/>) that go
/// back after the upload and are let go once nothing waits; while all of them wait to be uploaded the workers wait
/// too, so a long queue never holds more.
/// </summary>
internal sealed class TexturePreparer : IDisposable
{
    /// <summary>How many pixel buffers may be out at once: the two levels' pictures and a screen's.</summary>
    internal const int BuffersInFlight = 4;

    private readonly SkiaSvgRasterizer _svg;
    private readonly ConcurrentDictionary<int, Job> _jobs = new();
    private readonly BlockingCollection<Action> _queue = new(new ConcurrentQueue<Action>());
    private readonly ConcurrentQueue<Job> _ready = new();
    private readonly PixelBuffers _buffers = new(BuffersInFlight);
    private readonly Action _trim;
    private readonly object _gate = new();
    private int _out;
    private readonly Thread[] _workers;
    private int _pending;

    public TexturePreparer(SkiaSvgRasterizer svg, int workers)
    {
        _svg = svg;
        _trim = Trim;
        _workers = new Thread[Math.Max(1, workers)];
        for (var i = 0; i < _workers.Length; i++)
        {
            // Below the frame's own threads, so preparing never takes the cores the window draws with.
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
        _queue.Add(job.RunOnWorker);
        return true;
    }

    /// <summary>
    /// Queues the reading of <paramref name="path"/>'s SVG (checked and parsed, kept by the rasterizer) on the
    /// workers; a file that cannot be read is left for its first draw to report.
    /// </summary>
    public void Load(string path)
    {
        if (_queue.IsAddingCompleted)
        {
            return;
        }
        Interlocked.Increment(ref _pending);
        _queue.Add(() =>
        {
            try
            {
                _svg.Load(path);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or SvgPictureException or UnauthorizedAccessException)
            {
                // Reported, naming the file, by the frame that draws it.
            }
            finally
            {
                Interlocked.Decrement(ref _pending);
            }
        });
    }

    /// <summary>Runs <paramref name="work"/> on a worker, after what is queued already.</summary>
    public void Post(Action work)
    {
        if (!_queue.IsAddingCompleted)
        {
            _queue.Add(work);
        }
    }

    /// <summary>Queued textures not taken yet, ready or not, and pictures still being read.</summary>
    public int Pending => Volatile.Read(ref _pending);

    /// <summary>True when the texture was queued and not yet taken.</summary>
    public bool IsQueued(Texture texture) => _jobs.ContainsKey(texture.Id);

    /// <summary>
    /// The queued pixels of <paramref name="texture"/> with <paramref name="mipmaps"/> levels (a reused buffer: hand
    /// it back with <see cref="Return"/>), drawn now when no worker has got to them yet; false when it was never
    /// queued. Rethrows the rasterizer's error.
    /// </summary>
    public bool TryTake(Texture texture, out PixelBuffer? pixels, out int width, out int height, out int mipmaps)
    {
        if (!_jobs.TryRemove(texture.Id, out var job))
        {
            pixels = null;
            width = height = 0;
            mipmaps = 1;
            return false;
        }
        Interlocked.Decrement(ref _pending);
        job.Run(onWorker: false);
        if (job.Error != null)
        {
            ExceptionDispatchInfo.Throw(job.Error);
        }
        pixels = job.Pixels;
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

    /// <summary>Gives back the buffer of pixels taken with <see cref="TryTake"/>, once they are uploaded.</summary>
    public void Return(PixelBuffer? pixels)
    {
        if (pixels == null)
        {
            return;
        }
        _buffers.Give(pixels);
        lock (_gate)
        {
            _out--;
            Monitor.PulseAll(_gate);
        }
    }

    public void Dispose()
    {
        _queue.CompleteAdding();
        lock (_gate)
        {
            Monitor.PulseAll(_gate);
        }
        foreach (var job in _jobs.Values)
        {
            job.Cancel();
        }
        _jobs.Clear();
        _buffers.ReleaseFree();
    }

    /// <summary>
    /// On a worker, after what is queued before it: lets the idle pixel buffers go and gives the C heap's free
    /// pages back. Posted once the pictures asked for are in and others have been given back.
    /// </summary>
    public void TrimSoon() => Post(_trim);

    private void Trim()
    {
        _buffers.ReleaseFree();
        NativeHeap.Trim();
    }

    // The workers wait while BuffersInFlight buffers are out; the main thread never waits, since the buffers out
    // wait for it to upload them.
    private PixelBuffer TakeBuffer(int length, bool wait)
    {
        lock (_gate)
        {
            while (wait && _out >= BuffersInFlight && !_queue.IsAddingCompleted)
            {
                Monitor.Wait(_gate);
            }
            _out++;
        }
        return _buffers.Take(length);
    }

    private long _workerBytes;

    /// <summary>The managed bytes the workers have allocated, all together, since they started.</summary>
    public long WorkerBytes => Interlocked.Read(ref _workerBytes);

    private void Work()
    {
        BackgroundPriority.LowerCurrentThread();
        var counted = GC.GetAllocatedBytesForCurrentThread();
        foreach (var work in _queue.GetConsumingEnumerable())
        {
            work();
            var now = GC.GetAllocatedBytesForCurrentThread();
            Interlocked.Add(ref _workerBytes, now - counted);
            counted = now;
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

        public PixelBuffer? Pixels { get; private set; }

        /// <summary>How many mipmap levels <see cref="Pixels"/> holds, one after the other.</summary>
        public int Mipmaps { get; private set; } = 1;

        public Exception? Error { get; private set; }

        // A worker waits for a buffer before it takes the job, so the frame that takes the job meanwhile never
        // waits behind a worker that waits for that frame's uploads.
        public void RunOnWorker()
        {
            if (Volatile.Read(ref _done))
            {
                return;
            }
            var buffer = Bytes() is { } bytes ? owner.TakeBuffer(bytes, wait: true) : null;
            Run(buffer, onWorker: true);
        }

        public void Run(bool onWorker) => Run(null, onWorker);

        private void Run(PixelBuffer? buffer, bool onWorker)
        {
            lock (_gate)
            {
                if (_done || _cancelled)
                {
                    _done = true;
                    if (buffer != null)
                    {
                        owner.Return(buffer);
                    }
                    return;
                }
                _done = true;
                try
                {
                    // Smooth pictures get their mipmaps here too: building them on the GPU side would cost the
                    // frame that uploads a picture several milliseconds under software GL.
                    Pixels = buffer;
                    SvgPictureFile.CheckRasterSize(path, width, height);
                    Pixels ??= owner.TakeBuffer(Bytes()!.Value, onWorker);
                    var pixels = Pixels.Span(Bytes()!.Value);
                    svg.RasterizeInto(path, width, height, pixels);
                    if (texture.Smooth)
                    {
                        MipChain.Build(pixels, width, height);
                        Mipmaps = MipChain.LevelCount(width, height);
                    }
                }
                catch (Exception e)
                {
                    if (Pixels != null)
                    {
                        owner.Return(Pixels);
                        Pixels = null;
                    }
                    Error = e;
                }
                owner._ready.Enqueue(this);
            }
        }

        // The buffer length the pixels take, null for a size beyond the bounds (the run reports it).
        private int? Bytes()
        {
            if (width <= 0 || height <= 0 || width > SvgPictureFile.MaxSide || height > SvgPictureFile.MaxSide || (long)width * height > SvgPictureFile.MaxArea)
            {
                return null;
            }
            return texture.Smooth ? MipChain.ChainBytes(width, height) : width * height * 4;
        }

        public void Cancel()
        {
            lock (_gate)
            {
                _cancelled = true;
                if (Pixels != null)
                {
                    owner.Return(Pixels);
                    Pixels = null;
                }
                _done = true;
            }
        }
    }
}
