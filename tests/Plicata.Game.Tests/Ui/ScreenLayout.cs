using System.Buffers.Binary;
using System.Numerics;
using Plicata.Engine.Rendering;
using Plicata.Engine.Scene;
using Plicata.Engine.Ui;

namespace Plicata.Game.Tests.Ui;

/// <summary>
/// What a frame's UI shows, read from the draw list the game built: every visible text (the box its glyphs take,
/// measured from the bundled font as the window's backend measures it) and every visible button, in drawing order,
/// with the colours beneath each text composed from the quads drawn before it. The scene under the canvases (board
/// and background) is not known here, so a colour beneath a text is a range, from what it would be over black to
/// what it would be over white; a picture with no pixels in memory (an icon file) counts as any colour.
/// </summary>
internal sealed class ScreenLayout
{
    public sealed record Element(string Name, Component Source, int Order, Rect Box, bool IsText, Color Color);

    public required List<Element> Elements { get; init; }

    private DrawItem[] _items = [];

    public static ScreenLayout Read(DrawList list)
    {
        var items = list.Items.ToArray();
        var ui = items.Select((item, i) => (item, i)).Where(p => p.item.Layer == DrawLayer.Ui).ToList();
        var elements = new List<Element>();
        foreach (var (item, i) in ui)
        {
            if (item.Kind == DrawKind.Text && item.Source is Text text && item.Color.A > 0.05f)
            {
                elements.Add(new Element(Path(text.transform) + " \"" + item.Text + "\"", text, i, GlyphBox(item), true, item.Color));
            }
        }
        // A button is drawn by its target graphic (the last quad of it: a shadow comes first); a clear one by its label.
        foreach (var target in list.RaycastTargets)
        {
            var button = target.Graphic.sceneObject.GetComponent<Button>();
            if (button == null || !button.enabled)
            {
                continue;
            }
            var order = Array.FindLastIndex(items, it => it.Kind == DrawKind.Quad && ReferenceEquals(it.Source, target.Graphic));
            if (order < 0)
            {
                order = Array.FindIndex(items, it => it.Source is Component c && Under(c.transform, button.transform));
            }
            if (order < 0)
            {
                continue;
            }
            var min = Vector2.Min(Vector2.Min(target.P0, target.P1), Vector2.Min(target.P2, target.P3));
            var max = Vector2.Max(Vector2.Max(target.P0, target.P1), Vector2.Max(target.P2, target.P3));
            elements.Add(new Element(Path(button.transform), button, order, Rect.MinMax(min.X, min.Y, max.X, max.Y), false, Color.White));
        }
        var layout = new ScreenLayout { Elements = [] , _items = items };
        layout.Elements.AddRange(elements.Where(e => !layout.Hidden(e)).OrderBy(e => e.Order));
        return layout;
    }

    /// <summary>Pairs of visible texts and buttons whose boxes cross, a label inside its own button aside.</summary>
    public List<string> Overlaps()
    {
        var found = new List<string>();
        for (var a = 0; a < Elements.Count; a++)
        {
            for (var b = a + 1; b < Elements.Count; b++)
            {
                var x = Elements[a];
                var y = Elements[b];
                if (Under(x.Source.transform, y.Source.transform) || Under(y.Source.transform, x.Source.transform))
                {
                    continue;
                }
                var w = MathF.Min(x.Box.xMax, y.Box.xMax) - MathF.Max(x.Box.xMin, y.Box.xMin);
                var h = MathF.Min(x.Box.yMax, y.Box.yMax) - MathF.Max(x.Box.yMin, y.Box.yMin);
                if (w > 1f && h > 1f)
                {
                    found.Add($"{x.Name} {Show(x.Box)} and {y.Name} {Show(y.Box)}");
                }
            }
        }
        return found;
    }

    /// <summary>Texts and buttons under <paramref name="upper"/> that cross anything drawn of <paramref name="lower"/> (cards, marks, icons).</summary>
    public List<string> Intrusions(Transform upper, Transform lower)
    {
        var found = new List<string>();
        foreach (var e in Elements.Where(e => Under(e.Source.transform, upper)))
        {
            foreach (var item in _items)
            {
                if (item.Layer != DrawLayer.Ui || item.Source is not Graphic g || !Under(g.transform, lower) || item.Color.A < 0.05f)
                {
                    continue;
                }
                var lo = item.Kind == DrawKind.Text ? item.P3 : Vector2.Min(Vector2.Min(item.P0, item.P1), Vector2.Min(item.P2, item.P3));
                var hi = item.Kind == DrawKind.Text ? item.P3 + item.Size : Vector2.Max(Vector2.Max(item.P0, item.P1), Vector2.Max(item.P2, item.P3));
                if (MathF.Min(hi.X, e.Box.xMax) - MathF.Max(lo.X, e.Box.xMin) > 1f && MathF.Min(hi.Y, e.Box.yMax) - MathF.Max(lo.Y, e.Box.yMin) > 1f)
                {
                    found.Add($"{e.Name} {Show(e.Box)} over {Path(g.transform)} {Show(Rect.MinMax(lo.X, lo.Y, hi.X, hi.Y))}");
                }
            }
        }
        return found;
    }

    /// <summary>The lowest contrast of each visible text against what lies beneath it, over the scene's whole range.</summary>
    public List<(Element Text, float Contrast)> Contrasts() =>
        [.. Elements.Where(e => e.IsText).Select(e => (e, LowestContrast(e)))];

    private float LowestContrast(Element text)
    {
        var lowest = float.MaxValue;
        const int columns = 9;
        const int rows = 3;
        for (var i = 0; i < columns; i++)
        {
            for (var j = 0; j < rows; j++)
            {
                var p = new Vector2(text.Box.x + text.Box.width * (i + 0.5f) / columns, text.Box.y + text.Box.height * (j + 0.5f) / rows);
                var (lo, hi) = Beneath(p, text.Order);
                lowest = MathF.Min(lowest, Contrast(text.Color, lo, hi));
            }
        }
        return lowest;
    }

    /// <summary>WCAG contrast of a text colour drawn over either end of a background range; 1 when the range reaches the text.</summary>
    public static float Contrast(Color text, Vector3 lo, Vector3 hi)
    {
        var t = new Vector3(text.R, text.G, text.B);
        var overLo = Luminance(t * text.A + lo * (1f - text.A));
        var overHi = Luminance(t * text.A + hi * (1f - text.A));
        var bgLo = Luminance(lo);
        var bgHi = Luminance(hi);
        if (MathF.Sign(overLo - bgLo) != MathF.Sign(overHi - bgHi))
        {
            return 1f;
        }
        return MathF.Min(Ratio(overLo, bgLo), Ratio(overHi, bgHi));
    }

    private static float Ratio(float a, float b) => (MathF.Max(a, b) + 0.05f) / (MathF.Min(a, b) + 0.05f);

    public static float Luminance(Vector3 srgb)
    {
        static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Linear(Math.Clamp(srgb.X, 0f, 1f)) + 0.7152f * Linear(Math.Clamp(srgb.Y, 0f, 1f)) + 0.0722f * Linear(Math.Clamp(srgb.Z, 0f, 1f));
    }

    /// <summary>The colour range at a pixel after every quad drawn before item <paramref name="order"/>, starting from the scene's black-to-white.</summary>
    private (Vector3 Lo, Vector3 Hi) Beneath(Vector2 p, int order)
    {
        var lo = Vector3.Zero;
        var hi = Vector3.One;
        for (var i = 0; i < order; i++)
        {
            ref readonly var item = ref _items[i];
            if (item.Layer != DrawLayer.Ui || item.Kind != DrawKind.Quad || item.Source is ParticleEffect || !TryUv(item, p, out var uv))
            {
                continue;
            }
            // A sliced image's quads meet edge to edge: a point on a seam is drawn by one of them, not by both.
            if (DrawnByEarlierPiece(i, p))
            {
                continue;
            }
            var (texLo, texHi, alphaMax, alphaMin) = Texel(item.Texture, item.UvRect, uv);
            var c = new Vector3(item.Color.R, item.Color.G, item.Color.B);
            var aMax = item.Color.A * alphaMax;
            var aMin = item.Color.A * alphaMin;
            var srcLo = c * texLo;
            var srcHi = c * texHi;
            lo = Vector3.Min(srcLo * aMax + lo * (1f - aMax), srcLo * aMin + lo * (1f - aMin));
            hi = Vector3.Max(srcHi * aMax + hi * (1f - aMax), srcHi * aMin + hi * (1f - aMin));
        }
        return (lo, hi);
    }

    /// <summary>The texel's colour range and alpha range at a point of the quad.</summary>
    private static (Vector3 Lo, Vector3 Hi, float AlphaMax, float AlphaMin) Texel(Texture? texture, Rect uvRect, Vector2 uv)
    {
        if (texture == null)
        {
            return (Vector3.One, Vector3.One, 1f, 1f);
        }
        if (texture.Pixels is not { } pixels)
        {
            return (Vector3.Zero, Vector3.One, 1f, 0f);
        }
        var u = uvRect.x + uv.X * uvRect.width;
        var v = uvRect.y + uv.Y * uvRect.height;
        var x = Math.Clamp((int)(u * texture.Width), 0, texture.Width - 1);
        var y = Math.Clamp((int)((1f - v) * texture.Height), 0, texture.Height - 1);
        var k = (y * texture.Width + x) * 4;
        var c = new Vector3(pixels[k], pixels[k + 1], pixels[k + 2]) / 255f;
        var a = pixels[k + 3] / 255f;
        return (c, c, a, a);
    }

    /// <summary>Where a pixel falls in a quad, 0..1 from its bottom-left corner; false outside it.</summary>
    private static bool TryUv(in DrawItem q, Vector2 p, out Vector2 uv)
    {
        var ex = q.P1 - q.P0;
        var ey = q.P3 - q.P0;
        var d = p - q.P0;
        var det = ex.X * ey.Y - ex.Y * ey.X;
        uv = default;
        if (MathF.Abs(det) < 1e-6f)
        {
            return false;
        }
        uv = new Vector2((d.X * ey.Y - d.Y * ey.X) / det, (ex.X * d.Y - ex.Y * d.X) / det);
        return uv.X >= 0f && uv.X <= 1f && uv.Y >= 0f && uv.Y <= 1f;
    }

    /// <summary>
    /// An element is hidden when a later graphic, nearly opaque over the whole of its box, covers it: one quad, or the
    /// quads of one sliced image together (they tile its rect, which is convex).
    /// </summary>
    private bool Hidden(Element e)
    {
        var start = e.Order + 1;
        while (start < _items.Length)
        {
            var end = start + 1;
            while (end < _items.Length && SamePiece(_items[end - 1], _items[end]))
            {
                end++;
            }
            ref readonly var first = ref _items[start];
            if (first.Layer == DrawLayer.Ui && first.Kind == DrawKind.Quad && first.Color.A >= 0.9f && first.Source is not ParticleEffect && Covers(start, end, e.Box))
            {
                return true;
            }
            start = end;
        }
        return false;
    }

    private bool Covers(int start, int end, Rect box)
    {
        foreach (var corner in (ReadOnlySpan<Vector2>)[box.position, new(box.xMax, box.y), new(box.xMax, box.yMax), new(box.x, box.yMax), box.center])
        {
            var covered = false;
            for (var i = start; i < end && !covered; i++)
            {
                ref readonly var item = ref _items[i];
                covered = TryUv(item, corner, out var uv) && Texel(item.Texture, item.UvRect, uv).AlphaMin * item.Color.A >= 0.9f;
            }
            if (!covered)
            {
                return false;
            }
        }
        return true;
    }

    private bool DrawnByEarlierPiece(int index, Vector2 p)
    {
        for (var i = index - 1; i >= 0 && SamePiece(_items[i], _items[i + 1]); i--)
        {
            if (TryUv(_items[i], p, out _))
            {
                return true;
            }
        }
        return false;
    }

    // Two quads in a row from one graphic, texture and colour: pieces of one sliced image (a shadow differs in colour).
    private static bool SamePiece(in DrawItem a, in DrawItem b) =>
        a.Kind == DrawKind.Quad && b.Kind == DrawKind.Quad && a.Source != null && ReferenceEquals(a.Source, b.Source)
        && ReferenceEquals(a.Texture, b.Texture) && a.Color == b.Color;

    /// <summary>True when <paramref name="t"/> is <paramref name="ancestor"/> or lies below it.</summary>
    public static bool Under(Transform? t, Transform ancestor)
    {
        for (; t != null; t = t.parent)
        {
            if (ReferenceEquals(t, ancestor))
            {
                return true;
            }
        }
        return false;
    }

    private static Rect GlyphBox(DrawItem item)
    {
        var size = item.FontSize;
        var lines = item.Text!.Split('\n');
        var width = lines.Max(l => FontMetrics.Default.Width(l, size));
        var height = lines.Length * item.FontSize;
        var column = (int)item.Alignment % 3;
        var row = (int)item.Alignment / 3;
        var x = column == 0 ? 0f : column == 1 ? (item.Size.X - width) * 0.5f : item.Size.X - width;
        var y = row == 0 ? 0f : row == 1 ? (item.Size.Y - height) * 0.5f : item.Size.Y - height;
        return new Rect(item.P3.X + x, item.P3.Y + y, width, height);
    }

    private static string Path(Transform t) => t.parent == null ? t.sceneObject.name : Path(t.parent) + "/" + t.sceneObject.name;

    private static string Show(Rect r) => $"({r.x:0},{r.y:0} {r.width:0}x{r.height:0})";
}

/// <summary>Advance widths of a TrueType font, scaled as the window's backend scales them (to the pixel height of ascent minus descent).</summary>
internal sealed class FontMetrics
{
    public static readonly FontMetrics Default = new(Font.Default.Path);

    private readonly Dictionary<int, int> _glyphOf = [];
    private readonly ushort[] _advance;
    private readonly float _unitsPerPixelHeight;

    public FontMetrics(string path)
    {
        var data = File.ReadAllBytes(path);
        var tables = new Dictionary<string, int>();
        var count = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            var at = 12 + i * 16;
            tables[System.Text.Encoding.ASCII.GetString(data, at, 4)] = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at + 8));
        }
        var hhea = tables["hhea"];
        var ascent = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 4));
        var descent = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 6));
        _unitsPerPixelHeight = ascent - descent;
        var metrics = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(hhea + 34));
        var hmtx = tables["hmtx"];
        _advance = new ushort[metrics];
        for (var i = 0; i < metrics; i++)
        {
            _advance[i] = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(hmtx + i * 4));
        }
        var cmap = tables["cmap"];
        var subtables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(cmap + 2));
        for (var i = 0; i < subtables; i++)
        {
            var platform = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(cmap + 4 + i * 8));
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(cmap + 6 + i * 8));
            var offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(cmap + 8 + i * 8));
            if (platform == 3 && encoding == 1 && BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(offset)) == 4)
            {
                ReadFormat4(data, offset);
                break;
            }
        }
    }

    private void ReadFormat4(byte[] data, int at)
    {
        var segments = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at + 6)) / 2;
        var ends = at + 14;
        var starts = ends + segments * 2 + 2;
        var deltas = starts + segments * 2;
        var ranges = deltas + segments * 2;
        for (var s = 0; s < segments; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(ends + s * 2));
            int start = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(starts + s * 2));
            var delta = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(deltas + s * 2));
            int range = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(ranges + s * 2));
            for (var c = start; c <= end && c < 0x3000; c++)
            {
                int glyph;
                if (range == 0)
                {
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    var g = ranges + s * 2 + range + (c - start) * 2;
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(g));
                    glyph = glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
                }
                _glyphOf[c] = glyph;
            }
        }
    }

    /// <summary>The width in pixels of one line at <paramref name="pixelHeight"/>.</summary>
    public float Width(string line, float pixelHeight)
    {
        var scale = pixelHeight / _unitsPerPixelHeight;
        var width = 0f;
        foreach (var rune in line.EnumerateRunes())
        {
            var glyph = _glyphOf.GetValueOrDefault(rune.Value);
            width += MathF.Round(_advance[Math.Min(glyph, _advance.Length - 1)] * scale);
        }
        return width;
    }
}
