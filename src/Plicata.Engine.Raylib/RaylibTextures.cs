using Plicata.Engine.Diagnostics;
using Plicata.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Plicata.Engine.Raylib;

/// <summary>
/// The GPU copies of engine textures, uploaded the first time each is drawn and kept by texture id. A texture that
/// cannot be loaded is logged once, naming its file, and drawn as plain white from then on.
/// </summary>
internal sealed class RaylibTextures : IDisposable
{
    private readonly Dictionary<int, uint> _ids = [];
    private readonly List<Texture2D> _owned = [];
    private readonly ISvgRasterizer _svg;

    public RaylibTextures(ISvgRasterizer svg)
    {
        _svg = svg;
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
                    gpu = FromPixels(_svg.Rasterize(texture.SourcePath, texture.Width, texture.Height), texture.Width, texture.Height);
                    break;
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
            _owned.Add(gpu);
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
        foreach (var t in _owned)
        {
            RL.UnloadTexture(t);
        }
        _owned.Clear();
        _ids.Clear();
    }
}
