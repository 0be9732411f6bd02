using System.Text;
using Plicata.Engine.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Plicata.Engine.Raylib;

/// <summary>
/// Loaded fonts, one atlas per font and size step (text is drawn from the next step up and scaled down, so it
/// stays sharp at any canvas scale), and the UTF-8 bytes of the strings drawn, so steady text costs no
/// allocation per frame. A font file that cannot be read falls back to Raylib's built-in font, logged once.
/// </summary>
internal sealed class RaylibFonts : IDisposable
{
    private static readonly int[] Steps = [16, 24, 32, 48, 64, 96, 128];
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly Dictionary<(int FontId, int Size), Font> _loaded = [];
    private readonly HashSet<string> _failed = [];
    private readonly Dictionary<string, byte[]> _utf8 = new(StringComparer.Ordinal);

    public Font Get(Plicata.Engine.Rendering.Font? font, float pixelSize)
    {
        var step = Steps[^1];
        foreach (var s in Steps)
        {
            if (s >= pixelSize)
            {
                step = s;
                break;
            }
        }
        if (font == null)
        {
            return RL.GetFontDefault();
        }
        if (_loaded.TryGetValue((font.Id, step), out var loaded))
        {
            return loaded;
        }
        if (!File.Exists(font.Path))
        {
            if (_failed.Add(font.Path))
            {
                Log.Error($"Font file '{font.Path}' was not found; text is drawn in the built-in font.");
            }
            loaded = RL.GetFontDefault();
        }
        else
        {
            loaded = RL.LoadFontEx(font.Path, step, Codepoints, Codepoints.Length);
            if (loaded.Texture.Id == 0)
            {
                if (_failed.Add(font.Path))
                {
                    Log.Error($"Font file '{font.Path}' could not be loaded; text is drawn in the built-in font.");
                }
                loaded = RL.GetFontDefault();
            }
            else
            {
                RL.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
            }
        }
        _loaded[(font.Id, step)] = loaded;
        return loaded;
    }

    /// <summary>The fonts' atlases loaded: how many, and the bytes of their pixels.</summary>
    public (int Count, long Bytes) Atlases
    {
        get
        {
            var defaultId = RL.GetFontDefault().Texture.Id;
            var count = 0;
            long bytes = 0;
            foreach (var f in _loaded.Values)
            {
                if (f.Texture.Id != defaultId)
                {
                    count++;
                    bytes += (long)f.Texture.Width * f.Texture.Height * (f.Texture.Format == PixelFormat.UncompressedGrayAlpha ? 2 : 4);
                }
            }
            return (count, bytes);
        }
    }

    /// <summary>Null-terminated UTF-8 bytes of <paramref name="text"/>, cached.</summary>
    public byte[] Utf8(string text)
    {
        if (!_utf8.TryGetValue(text, out var bytes))
        {
            if (_utf8.Count > 4096)
            {
                _utf8.Clear();
            }
            bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
            Encoding.UTF8.GetBytes(text, bytes);
            _utf8[text] = bytes;
        }
        return bytes;
    }

    public void Dispose()
    {
        var defaultId = RL.GetFontDefault().Texture.Id;
        foreach (var f in _loaded.Values)
        {
            if (f.Texture.Id != defaultId)
            {
                RL.UnloadFont(f);
            }
        }
        _loaded.Clear();
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }
        for (var c = 160; c < 256; c++)
        {
            list.Add(c);
        }
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605, 0x2713, 0x00D7]);
        return [.. list.Distinct()];
    }
}
