using Plicata.Engine.Rendering;

namespace Plicata.Engine.Ui;

/// <summary>
/// A white rounded rectangle as a sliced sprite: a texture just big enough for its four corners and a strip between
/// them, which an <see cref="Image"/> stretches to any size while the corners keep their radius. Tinted by the
/// image's colour, one texture per radius serves every panel, button and pill of the screens.
/// </summary>
public static class RoundedSprite
{
    /// <summary>
    /// A rounded rectangle of <paramref name="radius"/> rect units, drawn at <paramref name="pixelsPerUnit"/> texture
    /// pixels to the unit; its edge is antialiased over one pixel.
    /// </summary>
    public static Sprite Create(string name, float radius, float pixelsPerUnit)
    {
        var r = Math.Max(1, (int)MathF.Round(radius * pixelsPerUnit));
        // Two pixels between the corners: the edges and the middle stretch a run of equal columns and rows.
        var side = 2 * r + 2;
        var pixels = new byte[side * side * 4];
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                var cx = Math.Clamp(x + 0.5f, r, side - r);
                var cy = Math.Clamp(y + 0.5f, r, side - r);
                var d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                var i = (y * side + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(Math.Clamp(r - d + 0.5f, 0f, 1f) * 255f);
            }
        }
        return Sprite.Sliced(Texture.FromPixels(name, side, side, pixels), r, pixelsPerUnit);
    }
}
