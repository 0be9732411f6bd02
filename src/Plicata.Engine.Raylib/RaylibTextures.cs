using Plicata.Engine.Diagnostics;
using Plicata.Engine.Rendering;
using Canvas = Plicata.Engine.Ui.Canvas;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Plicata.Engine.Raylib;

/// <summary>
/// The GPU copies of engine textures, uploaded the first time each is drawn and kept by texture id. SVG textures
/// are rasterized no larger than the window can show, ahead of time on worker threads when the game asks for it.
/// A one-pixel texture (a plain colour) gets no copy of its own: it is drawn with raylib's white texture, tinted
/// with its colour. A picture given back leaves its GPU texture for the next picture of the same size, so level
/// after level reuses the same few textures. A texture that cannot be loaded is logged once, naming its file, and
/// drawn as plain white from then on.
/// </summary>
internal sealed class RaylibTextures : IDisposable
{
    /// <summary>How many given-back GPU textures are kept for pictures to come; beyond, the oldest is unloaded.</summary>
    internal const int MaxSpare = 4;

    private readonly Dictionary<int, uint> _ids = [];
    private readonly Dictionary<int, Texture2D> _owned = [];
    private readonly Dictionary<int, Picture> _pictures = [];
    private readonly List<int> _released = [];
    private readonly List<Texture2D> _spare = [];
    private readonly HashSet<int> _kept = [];
    private long _frame;
    private bool _trimDue;
    private readonly SkiaSvgRasterizer _svg;
    private readonly TexturePreparer _preparer;

    public RaylibTextures(SkiaSvgRasterizer svg)
    {
        _svg = svg;
        // Two workers keep ahead of any swap; more would only compete with software GL for the cores.
        _preparer = new TexturePreparer(svg, 2);
    }

    /// <summary>GPU textures made and not unloaded: the ones in use and the spares.</summary>
    public int GpuTextures => _owned.Count + _spare.Count;

    /// <summary>The bytes of RGBA pixels those textures hold, every mipmap level counted.</summary>
    public long GpuBytes
    {
        get
        {
            long total = 0;
            foreach (var t in _owned.Values)
            {
                total += Bytes(t);
            }
            foreach (var t in _spare)
            {
                total += Bytes(t);
            }
            return total;
        }
    }

    private static long Bytes(Texture2D t) => t.Mipmaps > 1 ? MipChain.ChainBytes(t.Width, t.Height) : 4L * t.Width * t.Height;

    /// <summary>The managed bytes the picture workers have allocated since they started.</summary>
    public long WorkerBytes => _preparer.WorkerBytes;

    /// <summary>The GL texture id to draw <paramref name="texture"/> with (raylib's white texture for null or a plain colour).</summary>
    public uint IdOf(Texture? texture)
    {
        if (texture == null || IsSolid(texture))
        {
            return Rlgl.GetTextureIdDefault();
        }
        if (texture.Source == TextureSource.SvgFile)
        {
            // Pictures are the large textures, and the ones a later frame can rasterize again: only they are released.
            _pictures[texture.Id] = new Picture(texture, _frame, Drawn: true);
            _kept.Remove(texture.Id);
        }
        return Ensure(texture);
    }

    /// <summary>
    /// <paramref name="color"/> as drawn with <paramref name="texture"/>: times the colour of a plain-colour texture,
    /// which is drawn with the white one; as it is otherwise.
    /// </summary>
    public static RlColor Tint(Texture? texture, RlColor color)
    {
        if (texture == null || !IsSolid(texture))
        {
            return color;
        }
        var p = texture.Pixels!;
        return new RlColor(Times(color.R, p[0]), Times(color.G, p[1]), Times(color.B, p[2]), Times(color.A, p[3]));
    }

    private static byte Times(byte a, byte b) => (byte)((a * b + 127) / 255);

    private static bool IsSolid(Texture texture) => texture is { Source: TextureSource.Pixels, Width: 1, Height: 1, Pixels.Length: 4 };

    private uint Ensure(Texture texture)
    {
        if (_ids.TryGetValue(texture.Id, out var id))
        {
            return id;
        }
        id = Upload(texture);
        _ids[texture.Id] = id;
        return id;
    }

    /// <summary>How long one frame may spend uploading pictures the workers have finished, in milliseconds.</summary>
    internal const double UploadBudgetMs = 3;

    /// <summary>
    /// A frame that took longer than this, in milliseconds, before it was presented (a level swap's first frame)
    /// leaves the readied pictures to the frames after it.
    /// </summary>
    internal const double BusyFrameMs = 10;

    /// <summary>How many busy frames in a row may put the uploads off, so that a slow machine still gets them.</summary>
    private const int MaxPutOff = 2;

    private int _putOff;

    // Pictures readied ahead go to the GPU between draws, a few per frame, so the frame that first draws one does
    // not pay for the upload either.
    private void UploadReady()
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < UploadBudgetMs && _preparer.TryNextReady(out var texture))
        {
            if (!_pictures.ContainsKey(texture.Id))
            {
                _pictures[texture.Id] = new Picture(texture, _frame, Drawn: false);
            }
            if (_owned.ContainsKey(texture.Id))
            {
                Replace(texture);
            }
            else
            {
                Ensure(texture);
                // Readied before the window last grew: rasterized again at the size it has now.
                RasterizeAgainIfSmall(texture);
            }
        }
    }

    /// <summary>How many frames a picture may go undrawn before its GPU copy is given back.</summary>
    internal const int ReleaseAfterFrames = 600;


    /// <summary>
    /// Called once per drawn frame, <paramref name="busy"/> when the frame was long before it was presented: uploads
    /// readied pictures (unless busy), and now and then gives back the GPU copies of pictures no frame has drawn for
    /// <see cref="ReleaseAfterFrames"/> frames (a theme's old background), except those readied to be kept and not
    /// drawn yet (the next level's). One drawn again later is rasterized again. After pictures have been given back
    /// the C heap is trimmed, on a worker.
    /// </summary>
    public void EndFrame(bool busy = false)
    {
        if (busy && _putOff < MaxPutOff)
        {
            _putOff++;
        }
        else
        {
            _putOff = 0;
            UploadReady();
        }
        _frame++;
        WatchWindowSize();
        if (_frame % 60 != 0)
        {
            return;
        }
        foreach (var (id, entry) in _pictures)
        {
            if (_frame - entry.LastDrawn > ReleaseAfterFrames && (entry.Drawn || !_kept.Contains(id)))
            {
                _released.Add(id);
            }
        }
        foreach (var id in _released)
        {
            Release(_pictures[id].Texture);
        }
        _released.Clear();
        if (_trimDue && _preparer.Pending == 0)
        {
            _trimDue = false;
            _preparer.TrimSoon();
        }
    }

    /// <summary>
    /// Gives back <paramref name="texture"/>'s GPU copy (kept as a spare while a texture in use has its size) and any
    /// readied pixels.
    /// </summary>
    public void Release(Texture texture)
    {
        _preparer.Forget(texture);
        if (_growing.Remove(texture.Id))
        {
            ReportGrown();
        }
        _kept.Remove(texture.Id);
        _pictures.Remove(texture.Id);
        _ids.Remove(texture.Id);
        if (_owned.Remove(texture.Id, out var gpu))
        {
            if (SizeInUse(gpu))
            {
                _spare.Add(gpu);
                if (_spare.Count > MaxSpare)
                {
                    RL.UnloadTexture(_spare[0]);
                    _spare.RemoveAt(0);
                }
            }
            else
            {
                RL.UnloadTexture(gpu);
            }
            _trimDue = true;
        }
        texture.BackendHandle = null;
    }

    // A given-back texture is worth keeping when one in use has its size, as the pictures of the levels all do: a
    // picture of a size of its own (the splash's, a background no longer shown) is not coming back soon.
    private bool SizeInUse(Texture2D gpu)
    {
        foreach (var t in _owned.Values)
        {
            if (t.Width == gpu.Width && t.Height == gpu.Height && t.Mipmaps == gpu.Mipmaps)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Textures queued for the workers and not rasterized yet, and pictures still being read ahead.</summary>
    public int Pending => _preparer.Pending;

    /// <summary>
    /// Queues an SVG texture's rasterization on the workers unless it is uploaded or queued already; with
    /// <paramref name="keep"/> it is kept, once uploaded, until it is drawn or released.
    /// </summary>
    public void Prepare(Texture texture, bool keep = false)
    {
        if (texture.Source != TextureSource.SvgFile)
        {
            return;
        }
        if (keep && !(_pictures.TryGetValue(texture.Id, out var known) && known.Drawn))
        {
            _kept.Add(texture.Id);
        }
        if (_ids.ContainsKey(texture.Id))
        {
            return;
        }
        var (width, height) = RasterSize(texture, RL.GetScreenWidth(), RL.GetScreenHeight());
        _preparer.Prepare(texture, width, height);
    }

    /// <summary>Queues the reading of an SVG texture's file on the workers (once per file for the whole run).</summary>
    public void Load(Texture texture)
    {
        if (texture.Source == TextureSource.SvgFile && texture.SourcePath != null)
        {
            _preparer.Load(texture.SourcePath);
        }
    }

    /// <summary>Trims the C heap on a worker, after the loading has let go of what it used.</summary>
    public void TrimSoon() => _preparer.TrimSoon();

    /// <summary>
    /// The pixel size to rasterize a picture of width × height at: its own size, scaled down (keeping its shape)
    /// until it fits the window, since the game never shows a picture larger than the window; with
    /// <paramref name="uiSized"/>, its size scaled as the UI is (<see cref="Texture.UiSized"/>), within the window too.
    /// </summary>
    internal static (int Width, int Height) RasterSize(int width, int height, int screenWidth, int screenHeight, bool uiSized = false)
    {
        if (screenWidth <= 0 || screenHeight <= 0)
        {
            return (width, height);
        }
        var fits = Math.Min((float)screenWidth / width, (float)screenHeight / height);
        // An icon's file is drawn for the reference screen, and the window shows it scaled as the whole UI is (finer
        // than its file in a window larger than the reference); any other picture at most at its own size.
        var scale = Math.Min(fits, uiSized ? Canvas.ScaleFor(screenWidth, screenHeight, Canvas.DefaultReferenceResolution) : 1f);
        return (Math.Max(1, (int)MathF.Ceiling(width * scale)), Math.Max(1, (int)MathF.Ceiling(height * scale)));
    }

    private static (int Width, int Height) RasterSize(Texture texture, int screenWidth, int screenHeight) =>
        RasterSize(texture.Width, texture.Height, screenWidth, screenHeight, texture.UiSized);

    // The window's size as last seen, since which frame, and the size the pictures were last checked against.
    private (int Width, int Height) _seen;
    private long _seenSince;
    private (int Width, int Height) _sizedFor;
    private readonly HashSet<int> _growing = [];
    private int _grownCount;

    /// <summary>How many frames a new window size must hold before the pictures are checked against it.</summary>
    internal const int SettleFrames = 20;

    /// <summary>
    /// How much larger than its texture the window must now show a picture before it is rasterized again; a window
    /// grown by a few pixels keeps what it has, as one that shrinks does (the mipmaps draw it smaller).
    /// </summary>
    internal const float GrowthToRasterize = 1.15f;

    // Once a resize has settled, every picture on the GPU that the grown window would rasterize larger is queued on
    // the workers at its new size; the old texture is drawn until the new one is uploaded in its place.
    private void WatchWindowSize()
    {
        var now = (RL.GetScreenWidth(), RL.GetScreenHeight());
        if (now.Item1 <= 0 || now.Item2 <= 0)
        {
            // Minimized: nothing is shown, and nothing is rasterized for it.
            return;
        }
        if (_sizedFor == default)
        {
            _seen = _sizedFor = now;
            return;
        }
        if (now != _seen)
        {
            _seen = now;
            _seenSince = _frame;
            return;
        }
        if (now == _sizedFor || _frame - _seenSince < SettleFrames)
        {
            return;
        }
        _sizedFor = now;
        foreach (var entry in _pictures.Values)
        {
            RasterizeAgainIfSmall(entry.Texture);
        }
    }

    private void RasterizeAgainIfSmall(Texture texture)
    {
        if (!_owned.TryGetValue(texture.Id, out var gpu) || _growing.Contains(texture.Id))
        {
            return;
        }
        var (width, height) = RasterSize(texture, _sizedFor.Width, _sizedFor.Height);
        if (width > gpu.Width * GrowthToRasterize || height > gpu.Height * GrowthToRasterize)
        {
            if (_preparer.Prepare(texture, width, height))
            {
                _growing.Add(texture.Id);
            }
        }
    }

    // The picture rasterized again for a grown window takes the place of its old texture, which is unloaded.
    private void Replace(Texture texture)
    {
        var old = _owned[texture.Id];
        try
        {
            var gpu = FromPrepared(texture);
            if (gpu.Id != 0)
            {
                SetSampling(ref gpu, texture);
                _owned[texture.Id] = gpu;
                _ids[texture.Id] = gpu.Id;
                texture.BackendHandle = gpu;
                RL.UnloadTexture(old);
                _trimDue = true;
                _grownCount++;
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or SvgPictureException or ArgumentException or UnauthorizedAccessException)
        {
            Log.Warning($"Texture '{texture.Name}' could not be rasterized again for the window's new size; it keeps its old one: {e.Message}");
        }
        _growing.Remove(texture.Id);
        ReportGrown();
    }

    /// <summary>Begins the line logged once every picture rasterized again for a grown window is on the GPU.</summary>
    public const string GrownLogPrefix = "Pictures rasterized again for the window's new size: ";

    private void ReportGrown()
    {
        if (_growing.Count == 0 && _grownCount > 0)
        {
            Log.Info($"{GrownLogPrefix}{_grownCount} at {_sizedFor.Width} x {_sizedFor.Height}.");
            _grownCount = 0;
        }
    }

    private unsafe uint Upload(Texture texture)
    {
        try
        {
            Texture2D gpu;
            switch (texture.Source)
            {
                case TextureSource.Pixels when texture.Pixels != null:
                    gpu = texture.Smooth ? WithMipmaps(texture.Pixels, texture.Width, texture.Height) : FromPixels(texture.Pixels, texture.Width, texture.Height);
                    break;
                case TextureSource.PngFile when texture.SourcePath != null:
                    gpu = RL.LoadTexture(texture.SourcePath);
                    break;
                case TextureSource.SvgFile when texture.SourcePath != null:
                    gpu = FromPrepared(texture);
                    break;
                default:
                    return Rlgl.GetTextureIdDefault();
            }
            if (gpu.Id == 0)
            {
                Log.Error($"Texture '{texture.Name}' could not be loaded{(texture.SourcePath != null ? $" from '{texture.SourcePath}'" : "")}.");
                return Rlgl.GetTextureIdDefault();
            }
            SetSampling(ref gpu, texture);
            _owned[texture.Id] = gpu;
            texture.BackendHandle = gpu;
            return gpu.Id;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or SvgPictureException or ArgumentException or UnauthorizedAccessException)
        {
            Log.Error($"Texture '{texture.Name}' could not be loaded: {e.Message}");
            return Rlgl.GetTextureIdDefault();
        }
    }

    // An SVG texture from its rasterized pixels: the workers' when they are ready or being drawn, else drawn now.
    private unsafe Texture2D FromPrepared(Texture texture)
    {
        if (!_preparer.TryTake(texture, out var pixels, out var width, out var height, out var mipmaps))
        {
            Prepare(texture);
            _preparer.TryTake(texture, out pixels, out width, out height, out mipmaps);
        }
        if (pixels == null)
        {
            // Nothing could be queued (the workers are stopping): an empty texture, which the caller reports.
            return default;
        }
        try
        {
            return TakeSpare(width, height, mipmaps, pixels) ?? FromPixels(pixels.Data, width, height, mipmaps);
        }
        finally
        {
            _preparer.Return(pixels);
        }
    }

    private static void SetSampling(ref Texture2D gpu, Texture texture)
    {
        if (texture.Smooth)
        {
            if (gpu.Mipmaps <= 1)
            {
                RL.GenTextureMipmaps(ref gpu);
            }
            // A one-pixel texture has no smaller level to blend with; trilinear on it would sample nothing.
            RL.SetTextureFilter(gpu, gpu.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        }
        else
        {
            RL.SetTextureFilter(gpu, TextureFilter.Point);
        }
        RL.SetTextureWrap(gpu, TextureWrap.Repeat);
    }

    // Under software GL the GPU's own mipmap generation took 100 to 150 ms for some of the UI's small textures: the
    // levels are built here on the CPU instead, as the workers do for pictures, and uploaded with the texture. The
    // chain lives in native memory for the upload only: the UI's textures come at their first draw, in play too,
    // where a managed buffer of their size would be garbage.
    private static unsafe Texture2D WithMipmaps(byte[] rgba, int width, int height)
    {
        var bytes = MipChain.ChainBytes(width, height);
        var chain = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)bytes);
        try
        {
            var span = new Span<byte>(chain, bytes);
            rgba.AsSpan(0, width * height * 4).CopyTo(span);
            MipChain.Build(span, width, height);
            return FromPixels(chain, width, height, MipChain.LevelCount(width, height));
        }
        finally
        {
            System.Runtime.InteropServices.NativeMemory.Free(chain);
        }
    }

    // A given-back texture of this very size and level count, filled with the new pixels; null when there is none.
    private unsafe Texture2D? TakeSpare(int width, int height, int mipmaps, PixelBuffer pixels)
    {
        if (!GlTextures.Available)
        {
            return null;
        }
        for (var i = 0; i < _spare.Count; i++)
        {
            var spare = _spare[i];
            if (spare.Width == width && spare.Height == height && spare.Mipmaps == mipmaps)
            {
                _spare.RemoveAt(i);
                GlTextures.Fill(spare.Id, pixels.Data, width, height, mipmaps);
                return spare;
            }
        }
        return null;
    }

    private static unsafe Texture2D FromPixels(byte[] rgba, int width, int height, int mipmaps = 1)
    {
        fixed (byte* data = rgba)
        {
            return FromPixels(data, width, height, mipmaps);
        }
    }

    private static unsafe Texture2D FromPixels(byte* data, int width, int height, int mipmaps)
    {
        var image = new Image { Data = data, Width = width, Height = height, Mipmaps = mipmaps, Format = PixelFormat.UncompressedR8G8B8A8 };
        return RL.LoadTextureFromImage(image);
    }

    public void Dispose()
    {
        _preparer.Dispose();
        foreach (var t in _owned.Values)
        {
            RL.UnloadTexture(t);
        }
        foreach (var t in _spare)
        {
            RL.UnloadTexture(t);
        }
        _owned.Clear();
        _spare.Clear();
        _ids.Clear();
        _pictures.Clear();
    }

    private readonly record struct Picture(Texture Texture, long LastDrawn, bool Drawn);
}
