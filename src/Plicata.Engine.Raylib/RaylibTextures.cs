using Plicata.Engine.Diagnostics;
using Plicata.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Plicata.Engine.Raylib;

/// <summary>
/// The GPU copies of engine textures, uploaded the first time each is drawn and kept by texture id. SVG textures
/// are rasterized no larger than the window can show, ahead of time on worker threads when the game asks for it.
/// A texture that cannot be loaded is logged once, naming its file, and drawn as plain white from then on.
/// </summary>
internal sealed class RaylibTextures : IDisposable
{
    private readonly Dictionary<int, uint> _ids = [];
    private readonly Dictionary<int, Texture2D> _owned = [];
    private readonly SkiaSvgRasterizer _svg;
    private readonly TexturePreparer _preparer;

    public RaylibTextures(SkiaSvgRasterizer svg)
    {
        _svg = svg;
        // Two workers keep ahead of any swap; more would only compete with software GL for the cores.
        _preparer = new TexturePreparer(svg, 2);
    }

    /// <summary>The GL texture id to draw <paramref name="texture"/> with (raylib's white texture for null).</summary>
    public uint IdOf(Texture? texture)
    {
        if (texture == null)
        {
            return Rlgl.GetTextureIdDefault();
        }
        if (_ids.TryGetValue(texture.Id, out var id))
        {
            return id;
        }
        id = Upload(texture);
        _ids[texture.Id] = id;
        return id;
    }

    /// <summary>Textures queued for the workers and not rasterized yet.</summary>
    public int Pending => _preparer.Pending;

    /// <summary>Queues an SVG texture's rasterization on the workers unless it is uploaded or queued already.</summary>
    public void Prepare(Texture texture)
    {
        if (texture.Source != TextureSource.SvgFile || _ids.ContainsKey(texture.Id))
        {
            return;
        }
        var (width, height) = RasterSize(texture.Width, texture.Height, RL.GetScreenWidth(), RL.GetScreenHeight());
        _preparer.Prepare(texture, width, height);
    }

    /// <summary>
    /// The pixel size to rasterize a picture of width × height at: its own size, scaled down (keeping its shape)
    /// until it is no larger than needed to cover the whole window, since it is never shown bigger than that.
    /// </summary>
    internal static (int Width, int Height) RasterSize(int width, int height, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0)
        {
            return (width, height);
        }
        var scale = Math.Min(1f, Math.Max((float)screenWidth / width, (float)screenHeight / height));
        return (Math.Max(1, (int)MathF.Ceiling(width * scale)), Math.Max(1, (int)MathF.Ceiling(height * scale)));
    }

    private unsafe uint Upload(Texture texture)
    {
        try
        {
            Texture2D gpu;
            switch (texture.Source)
            {
                case TextureSource.Pixels when texture.Pixels != null:
                    gpu = FromPixels(texture.Pixels, texture.Width, texture.Height);
                    break;
                case TextureSource.PngFile when texture.SourcePath != null:
                    gpu = RL.LoadTexture(texture.SourcePath);
                    break;
                case TextureSource.SvgFile when texture.SourcePath != null:
                    {
                        if (!_preparer.TryTake(texture, out var pixels, out var width, out var height))
                        {
                            Prepare(texture);
                            _preparer.TryTake(texture, out pixels, out width, out height);
                        }
                        try
                        {
                            gpu = FromPixels(pixels, width, height);
                        }
                        finally
                        {
                            TexturePreparer.Return(pixels);
                        }
                        break;
                    }
                default:
                    return Rlgl.GetTextureIdDefault();
            }
            if (gpu.Id == 0)
            {
                Log.Error($"Texture '{texture.Name}' could not be loaded{(texture.SourcePath != null ? $" from '{texture.SourcePath}'" : "")}.");
                return Rlgl.GetTextureIdDefault();
            }
            if (texture.Smooth)
            {
                RL.GenTextureMipmaps(ref gpu);
                RL.SetTextureFilter(gpu, TextureFilter.Trilinear);
            }
            else
            {
                RL.SetTextureFilter(gpu, TextureFilter.Point);
            }
            RL.SetTextureWrap(gpu, TextureWrap.Repeat);
            _owned[texture.Id] = gpu;
            texture.BackendHandle = gpu;
            return gpu.Id;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or UnauthorizedAccessException)
        {
            Log.Error($"Texture '{texture.Name}' could not be loaded: {e.Message}");
            return Rlgl.GetTextureIdDefault();
        }
    }

    private static unsafe Texture2D FromPixels(byte[] rgba, int width, int height)
    {
        fixed (byte* data = rgba)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return RL.LoadTextureFromImage(image);
        }
    }

    public void Dispose()
    {
        _preparer.Dispose();
        foreach (var t in _owned.Values)
        {
            RL.UnloadTexture(t);
        }
        _owned.Clear();
        _ids.Clear();
    }
}
