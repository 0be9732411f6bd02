using Plicata.Engine.Rendering;
using Plicata.Engine.Ui;

/// <summary>
/// The pictures the screens use: the SVG files of content/ui and content/themes as sprites, and the few soft shapes
/// (a round mark, a glow, a rounded panel) drawn here into small textures so they need no file.
/// </summary>
public sealed class UiPictures
{
    public required Sprite Logo { get; init; }
    public required Sprite Name { get; init; }
    public required Sprite Lock { get; init; }
    public required Sprite Video { get; init; }
    public required Sprite Notify { get; init; }
    public required Sprite Hint { get; init; }
    public required Sprite Themes { get; init; }
    public required Sprite Retry { get; init; }
    public required Sprite Close { get; init; }
    public required Sprite SoundOn { get; init; }
    public required Sprite SoundOff { get; init; }
    public required Sprite Levels { get; init; }
    public required Sprite Gallery { get; init; }
    public required Sprite Daily { get; init; }
    public required Sprite Settings { get; init; }

    public Sprite Circle { get; } = FromTexture(Disc("circle", 64, 0f));
    public Sprite Glow { get; } = FromTexture(Disc("glow", 128, 1f));
    private readonly Dictionary<int, Sprite> _panels = [];

    /// <summary>
    /// A white rounded rectangle with corners of <paramref name="radius"/> reference units, for an image of any size:
    /// the corners keep their radius however it is stretched, and one small texture serves every panel of a radius.
    /// The texture is half as fine as the reference.
    /// </summary>
    public Sprite Panel(float radius = 36f)
    {
        var key = Math.Max(1, (int)MathF.Round(radius / 2f));
        if (!_panels.TryGetValue(key, out var sprite))
        {
            sprite = RoundedSprite.Create($"panel r{key * 2}", key * 2, 0.5f);
            _panels[key] = sprite;
        }
        return sprite;
    }

    /// <summary>The sprites of the files in content/ui, through the game's picture loader.</summary>
    public static UiPictures Load(ContentPaths content, Func<string, Sprite> picture)
    {
        Sprite Ui(string file) => picture(content.Resolve("ui/" + file, "ui/" + file));
        Sprite Icon(string file) => AsIcon(Ui(file))!;
        return new UiPictures
        {
            Logo = Ui("logo.svg"),
            Name = Ui("name.svg"),
            Lock = Icon("lock.svg"),
            Video = Icon("video.svg"),
            Notify = Icon("notify.svg"),
            Hint = Icon("hint.svg"),
            Themes = Icon("themes.svg"),
            Retry = Icon("retry.svg"),
            Close = Icon("close.svg"),
            SoundOn = Icon("sound-on.svg"),
            SoundOff = Icon("sound-off.svg"),
            Levels = Icon("levels.svg"),
            Gallery = Icon("gallery.svg"),
            Daily = Icon("daily.svg"),
            Settings = Icon("settings.svg"),
        };
    }

    /// <summary>
    /// Marks the sprite's picture as an icon: its file is drawn for the reference screen and the screens never show it
    /// larger, so a window rasterizes it no finer than the UI's scale.
    /// </summary>
    public static Sprite? AsIcon(Sprite? sprite)
    {
        if (sprite?.texture is { } texture)
        {
            texture.UiSized = true;
        }
        return sprite;
    }

    /// <summary>A picture file as a sprite covering its whole texture.</summary>
    public static Sprite FromFile(string fullPath) => FromTexture(PictureLoader.FromSvgHeader(fullPath));

    public static Sprite FromTexture(Texture texture) =>
        Sprite.FromPolygon(texture.Name, texture, [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)], p => p + new System.Numerics.Vector2(0.5f, 0.5f));

    /// <summary>A sprite of one white pixel, for tests and for plain shapes.</summary>
    public static Sprite Blank(string name) => FromTexture(PictureLoader.Solid(name, Color.White));

    // A white disc with an antialiased rim; with softness 1 the alpha falls off from the centre, as a glow.
    private static Texture Disc(string name, int size, float softness)
    {
        var pixels = new byte[size * size * 4];
        var r = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r)) / r;
                var edge = Math.Clamp((1f - d) * r, 0f, 1f);
                var a = softness > 0f ? MathF.Pow(Math.Clamp(1f - d, 0f, 1f), 1.6f) : edge;
                var i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(a * 255f);
            }
        }
        return new Texture(name, size, size, pixels);
    }
}
