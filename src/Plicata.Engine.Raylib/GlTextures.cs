namespace Plicata.Engine.Raylib;

/// <summary>
/// Fills every mipmap level of a texture that exists already, through the GL pointers raylib's own loader filled
/// in (raylib's own update call fills only the first level), so a picture can take over a texture of its size
/// instead of a new one being made for it.
/// </summary>
internal static unsafe class GlTextures
{
    private const int Texture2D = 0x0DE1;
    private const int Rgba = 0x1908;
    private const int UnsignedByte = 0x1401;

    private static delegate* unmanaged<int, uint, void> _bind;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> _subImage;

    public static bool Available { get; private set; }

    /// <summary>Reads the pointers; call once the window (and so the GL context) exists.</summary>
    public static void Load()
    {
        _bind = (delegate* unmanaged<int, uint, void>)GlProcs.Get("glad_glBindTexture");
        _subImage = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)GlProcs.Get("glad_glTexSubImage2D");
        Available = _bind != null && _subImage != null;
    }

    /// <summary>
    /// Writes <paramref name="mipmaps"/> levels of RGBA pixels, one after the other from level 0 of width × height,
    /// into texture <paramref name="id"/>, which has that size and those levels.
    /// </summary>
    public static void Fill(uint id, byte* data, int width, int height, int mipmaps)
    {
        _bind(Texture2D, id);
        var offset = 0;
        for (var level = 0; level < mipmaps; level++)
        {
            _subImage(Texture2D, level, 0, 0, width, height, Rgba, UnsignedByte, data + offset);
            offset += width * height * 4;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        _bind(Texture2D, 0);
    }
}
