/*
 * Lays the collection out as a grid in one PNG and returns an exit code for the run. Write drives
 * it: each level is built on its own headless board, drawn, tapped through, drawn again and
 * labelled. DrawBoard turns the board's current draw list into Skia triangles, and ImageOf
 * supplies the textures for them. The texture images sit in one dictionary that Write creates,
 * shares between the levels and disposes once the PNG is saved. A level that fails with a
 * LevelFormatException gets its message in place of the label, and the run goes on to the next.
 */
using System.Numerics;
using System.Text.Json;
using Plicata.Engine.Raylib;
using Plicata.Engine.Rendering;
using SkiaSharp;
using Svg.Skia;

namespace Plicata;

/// <summary>
/// The contact sheet: every level of the collection drawn twice, as it arrives (unfolded) and after its plates were
/// folded in Index order (before the full picture is revealed), with its number, file, theme and plate count.
/// Drawn offscreen with Skia from the engine's own draw list of a headless board, so it shows what the game draws.
/// </summary>
internal static class LevelSheet
{
    /// <summary>
    /// Sizes in pixels. A level takes 2 * 260 + 14 = 534 across and 260 + 34 + 14 = 308 down, gaps
    /// included; the label strip has to hold two lines of text, with baselines 15 and 30 below the
    /// cells.
    /// </summary>
    private const int Cell = 260;
    private const int Label = 34;
    private const int Gap = 14;
    private const int LevelsPerRow = 5;
    /// <summary>
    /// World units across one cell, so 260 / 6.6 is about 39.4 pixels a unit. What lies more than
    /// 3.3 units from the world's origin on either axis is cut off.
    /// </summary>
    private const float WorldSpan = 6.6f;
    /// <summary>
    /// Side of the square raster an SVG picture is drawn into, whatever its own proportions; the
    /// plates' UVs then stretch it back.
    /// </summary>
    private const int PictureSize = 512;

    /// <summary>
    /// Returns 0 when all levels loaded and 1 when at least one did not. A level that loads but is
    /// not completed is only marked in its label and leaves the code at 0.
    /// </summary>
    public static int Write(ContentPaths content, string file, TextWriter output)
    {
        SkiaRuntime.EnsureCompatible();
        var paths = BoardContent.ReadCollection(content);
        var themes = ThemeOfLevel(content);
        // Rounds up so that a part-filled row still gets its height: 11 levels give (11 + 4) / 5 =
        // 3 rows, 10 give 2.
        var rows = (paths.Count + LevelsPerRow - 1) / LevelsPerRow;
        var width = LevelsPerRow * (2 * Cell + Gap) + Gap;
        var height = rows * (Cell + Label + Gap) + Gap;
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0x2b, 0x2d, 0x33));
        using var typeface = LoadTypeface(content);
        using var font = new SKFont(typeface, 13f);
        using var textPaint = new SKPaint { Color = SKColors.White, IsAntialias = true };
        // Shared by all boards, so a texture met again is not converted again. A null value
        // records a texture that gives no image.
        var images = new Dictionary<Texture, SKImage?>();
        var failed = 0;
        for (var i = 0; i < paths.Count; i++)
        {
            // Column from the remainder, row from the quotient: i = 7 is column 2 of row 1, so x =
            // 14 + 2 * 534 = 1082 and y = 14 + 308 = 322.
            var x = Gap + i % LevelsPerRow * (2 * Cell + Gap);
            var y = Gap + i / LevelsPerRow * (Cell + Label + Gap);
            var source = content.Display(paths[i]);
            var board = CheckBoard.Create();
            try
            {
                var file1 = LevelFileReader.Read(content, paths[i]);
                var template = LevelBuilder.Build(board.World, file1, PictureLoader.FromSvgHeader);
                var level = board.Play(template);
                // Has to come before the taps: the draw list shows the board as it stands when
                // asked, and the unfolded state is gone afterwards.
                DrawBoard(canvas, board, new SKRect(x, y, x + Cell, y + Cell), images);
                foreach (var plate in LevelChecker.IndexOrder(level))
                {
                    board.Tap(CheckBoard.Inside(plate));
                }
                DrawBoard(canvas, board, new SKRect(x + Cell, y, x + 2 * Cell, y + Cell), images);
                // Themes are keyed by level id, which is the level's position in the collection
                // counted from 1.
                var theme = themes.TryGetValue(i + 1, out var t) ? t : "no theme";
                var state = board.Completed ? "" : "  NOT COMPLETED";
                canvas.DrawText($"{i + 1}  {source.Replace("levels/", "", StringComparison.Ordinal)}  {theme}", x + 2, y + Cell + 15, SKTextAlign.Left, font, textPaint);
                canvas.DrawText($"{file1.Name}, {file1.Plates.Count} plates, {file1.Attachments.Count} att.{state}", x + 2, y + Cell + 30, SKTextAlign.Left, font, textPaint);
            }
            catch (LevelFormatException e)
            {
                failed++;
                // Uses the first label line's position, so the number still tells which level
                // failed even if its cells stay empty.
                canvas.DrawText($"{i + 1}  {e.Message}", x + 2, y + Cell + 15, SKTextAlign.Left, font, textPaint);
            }
        }
        using (var image = surface.Snapshot())
        using (var data = image.Encode(SKEncodedImageFormat.Png, 100))
        using (var stream = File.Create(file))
        {
            data.SaveTo(stream);
        }
        // Entries are null for textures without an image, hence the conditional call.
        foreach (var image in images.Values)
        {
            image?.Dispose();
        }
        output.WriteLine($"{file}: {paths.Count} levels drawn, {failed} could not be loaded");
        return failed == 0 ? 0 : 1;
    }

    /// <summary>
    /// Paints the board as it is now into one cell. Images made on the way stay in the dictionary
    /// for later calls.
    /// </summary>
    private static void DrawBoard(SKCanvas canvas, CheckBoard board, SKRect cell, Dictionary<Texture, SKImage?> images)
    {
        using (var back = new SKPaint { Color = new SKColor(0x8a, 0x90, 0x99) })
        {
            canvas.DrawRect(cell, back);
        }
        var list = board.World.BuildDrawList();
        var scale = cell.Width / WorldSpan;
        // The world's origin lands in the middle of the cell, and y is negated because it grows
        // upwards in the world but downwards on the canvas. In a cell from 14 to 274, world (1, 1)
        // becomes about (183.4, 104.6).
        SKPoint ToCell(Vector2 w) => new(cell.MidX + w.X * scale, cell.MidY - w.Y * scale);
        canvas.Save();
        // Keeps meshes that reach past the cell out of its neighbour and the label strip; Restore
        // lifts the clip again.
        canvas.ClipRect(cell);
        foreach (var item in list.Items)
        {
            // Only textured-mesh geometry of the scene layer goes on the sheet; items of another
            // kind or layer, or without UVs, are passed over.
            if (item.Kind != DrawKind.Mesh || item.Layer != DrawLayer.Scene || item.Vertices == null || item.Triangles == null || item.Uv == null)
            {
                continue;
            }
            var image = item.Texture != null ? ImageOf(item.Texture, images) : null;
            var positions = new SKPoint[item.Vertices.Length];
            var texs = new SKPoint[item.Vertices.Length];
            for (var k = 0; k < positions.Length; k++)
            {
                // The transform may turn a vertex out of the plane; z is then dropped, so overlap
                // is decided by the order of the draw list alone.
                var w = Vector3.Transform(new Vector3(item.Vertices[k], 0f), item.Transform);
                positions[k] = ToCell(new Vector2(w.X, w.Y));
                var uv = item.Uv[k] + item.UvOffset;
                // Skia wants texture coordinates in image pixels with y down, while v grows
                // upwards: UV (0.25, 0.25) on a 512 image is pixel (128, 384).
                texs[k] = image != null ? new SKPoint(uv.X * image.Width, (1f - uv.Y) * image.Height) : default;
            }
            var c = item.Color;
            var tint = new SKColor(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
            var colors = Enumerable.Repeat(tint, positions.Length).ToArray();
            using var paint = new SKPaint { IsAntialias = true };
            if (image != null)
            {
                // Repeats both ways because UvOffset can push a coordinate outside 0 to 1: u =
                // 1.25 samples the same column as 0.25.
                paint.Shader = image.ToShader(SKShaderTileMode.Repeat, SKShaderTileMode.Repeat);
            }
            canvas.DrawVertices(SKVertexMode.Triangles, positions, image != null ? texs : null, colors, SKBlendMode.Modulate, item.Triangles, paint);
        }
        canvas.Restore();
    }

    /// <summary>
    /// Gets a texture's image from its pixels if it has them, otherwise by rasterising its SVG;
    /// anything else gives null. The dictionary owns the result, so callers must not dispose it.
    /// </summary>
    private static SKImage? ImageOf(Texture texture, Dictionary<Texture, SKImage?> images)
    {
        if (images.TryGetValue(texture, out var cached))
        {
            return cached;
        }
        SKImage? image = null;
        if (texture.Pixels != null)
        {
            var info = new SKImageInfo(texture.Width, texture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            image = SKImage.FromPixelCopy(info, texture.Pixels);
        }
        else if (texture.SourcePath != null && texture.Source == TextureSource.SvgFile)
        {
            // The picture's checked bytes, never the file again: the rules held when the level was loaded.
            var file = PictureLoader.Read(texture.SourcePath);
            using var svg = new SKSvg();
            using var stream = new MemoryStream(file.Bytes, writable: false);
            if (svg.Load(stream) is { } picture)
            {
                var bounds = picture.CullRect;
                using var bitmap = new SKBitmap(new SKImageInfo(PictureSize, PictureSize, SKColorType.Rgba8888, SKAlphaType.Premul));
                using (var c = new SKCanvas(bitmap))
                {
                    c.Clear(SKColors.Transparent);
                    // Scaling is set first but acts last on a point: with bounds from 10 to 110, x
                    // = 60 is moved to 50 and then scaled by 5.12 to 256.
                    c.Scale(PictureSize / bounds.Width, PictureSize / bounds.Height);
                    c.Translate(-bounds.Left, -bounds.Top);
                    c.DrawPicture(picture);
                }
                image = SKImage.FromBitmap(bitmap);
            }
        }
        images[texture] = image;
        return image;
    }

    /// <summary>
    /// Clamps after rounding, so colours outside 0 to 1 do not wrap round in the cast: 1.2 gives
    /// 306 and ends as 255.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static SKTypeface LoadTypeface(ContentPaths content)
    {
        string path;
        try
        {
            path = content.Resolve("fonts/DejaVuSans.ttf", "fonts/DejaVuSans.ttf");
        }
        catch (LevelFormatException e)
        {
            Console.Error.WriteLine(e.Message);
            return SKTypeface.Default;
        }
        // A missing file and one Skia cannot read as a font both end in the default typeface.
        return (File.Exists(path) ? SKTypeface.FromFile(path) : null) ?? SKTypeface.Default;
    }

    /// <summary>Level id to "Theme" or "Theme, special", read from the theme catalogue's lists.</summary>
    private static Dictionary<int, string> ThemeOfLevel(ContentPaths content)
    {
        // Later entries win: an id in both lists of a theme ends as special. After a caught error
        // the entries read so far are still returned.
        var result = new Dictionary<int, string>();
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(content.Resolve(ThemesFileReader.FileName, ThemesFileReader.FileName)));
            var index = 0;
            foreach (var theme in document.RootElement.GetProperty("List").EnumerateArray())
            {
                // Read before theme 0 is skipped, so that theme needs a Name property too; without
                // one the reading stops there.
                var name = theme.GetProperty("Name").GetString() ?? "?";
                // Theme 0's lists never choose a level; the played themes own the ids.
                if (index++ == 0)
                {
                    continue;
                }
                foreach (var id in theme.GetProperty("LevelNormals").EnumerateArray())
                {
                    result[id.GetInt32()] = name;
                }
                foreach (var id in theme.GetProperty("LevelSpecials").EnumerateArray())
                {
                    result[id.GetInt32()] = name + ", special";
                }
            }
        }
        catch (LevelFormatException e)
        {
            Console.Error.WriteLine(e.Message);
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            Console.Error.WriteLine("themes.json: " + e.Message);
        }
        return result;
    }
}
