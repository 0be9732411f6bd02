using System.Numerics;
using Plicata.Engine.Rendering;
using Plicata.Engine.Ui;

namespace Plicata.Engine.Tests.Ui;

public sealed class SlicedImageTests
{
    // A rounded panel of radius 40 units at half a texel to the unit: a 22 x 22 texture with a 20-texel border.
    private static readonly Sprite Panel = RoundedSprite.Create("panel", 40f, 0.5f);

    [Theory]
    // Room for both borders each way: nine pieces, corners 40 units a side.
    [InlineData(300f, 200f, 9, 40f, 40f)]
    // Exactly two borders tall: the edges' middle row is empty, six pieces.
    [InlineData(300f, 80f, 6, 40f, 40f)]
    // Too short for two borders: both shrink to half the height, alike on both axes, so the ends stay round.
    [InlineData(300f, 50f, 6, 25f, 25f)]
    // A square of two borders: the four corners alone, a disc.
    [InlineData(80f, 80f, 4, 40f, 40f)]
    public void A_sliced_image_keeps_its_corners_and_tiles_its_rect(float width, float height, int pieces, float cornerWidth, float cornerHeight)
    {
        var stage = new UiStage();
        var image = stage.Image("panel", new Vector2(0.5f, 0.5f), new Vector2(width, height), Vector2.Zero);
        image.sprite = Panel;
        stage.Step();

        var quads = Quads(stage, image);
        Span<Vector2> corners = stackalloc Vector2[4];
        image.rectTransform.GetScreenCorners(corners);
        var min = Vector2.Min(corners[0], corners[2]);
        var max = Vector2.Max(corners[0], corners[2]);
        var unit = (max.X - min.X) / width;

        Assert.Equal(pieces, quads.Count);
        // Together the pieces cover the rect once: their areas add up to it and none leaves it.
        Assert.Equal((max.X - min.X) * (max.Y - min.Y), quads.Sum(q => Size(q).X * Size(q).Y), 0.5f);
        Assert.All(quads, q => Assert.True(Lo(q).X >= min.X - 0.01f && Lo(q).Y >= min.Y - 0.01f && Hi(q).X <= max.X + 0.01f && Hi(q).Y <= max.Y + 0.01f));
        // The corner pieces show the texture's whole border, at the corner size asked for.
        var border = Panel.border / Panel.texture!.Width;
        var corner = quads.Single(q => Near(Lo(q), min));
        Assert.Equal(cornerWidth * unit, Size(corner).X, 0.01f);
        Assert.Equal(cornerHeight * unit, Size(corner).Y, 0.01f);
        Assert.Equal(border, corner.UvRect.width, 1e-5f);
        Assert.Equal(border, corner.UvRect.height, 1e-5f);
        // The texture's left and right ends land on the rect's left and right.
        Assert.Equal(0f, quads.Where(q => MathF.Abs(Lo(q).X - min.X) < 0.01f).Min(q => q.UvRect.xMin), 1e-5f);
        Assert.Equal(1f, quads.Where(q => MathF.Abs(Hi(q).X - max.X) < 0.01f).Max(q => q.UvRect.xMax), 1e-5f);
    }

    [Fact]
    public void An_image_that_keeps_its_aspect_or_a_sprite_with_no_border_is_one_quad()
    {
        var stage = new UiStage();
        var kept = stage.Image("kept", new Vector2(0.5f, 0.5f), new Vector2(300f, 200f), Vector2.Zero);
        kept.sprite = Panel;
        kept.preserveAspect = true;
        var plain = stage.Image("plain", new Vector2(0.5f, 0.5f), new Vector2(300f, 200f), Vector2.Zero);
        plain.sprite = Sprite.Create(Panel.texture!, 0.5f);
        stage.Step();

        Assert.Single(Quads(stage, kept));
        Assert.Single(Quads(stage, plain));
    }

    [Fact]
    public void The_rounded_texture_stretches_without_change_between_its_corners()
    {
        var texture = Panel.texture!;
        var pixels = texture.Pixels!;
        byte Alpha(int x, int y) => pixels[(y * texture.Width + x) * 4 + 3];
        var r = (int)Panel.border;

        Assert.Equal(2 * r + 2, texture.Width);
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(255, Alpha(r, r));
        // The columns and rows the edges and middle stretch are alike, so stretching them draws the same edge.
        for (var i = 0; i < texture.Height; i++)
        {
            Assert.Equal(Alpha(r, i), Alpha(r + 1, i));
            Assert.Equal(Alpha(i, r), Alpha(i, r + 1));
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Sliced(texture, r + 2, 0.5f));
    }

    private static List<DrawItem> Quads(UiStage stage, Image image)
    {
        var found = new List<DrawItem>();
        foreach (var item in stage.World.DrawList.Items)
        {
            if (item.Source == image && item.Kind == DrawKind.Quad)
            {
                found.Add(item);
            }
        }
        return found;
    }

    private static Vector2 Lo(DrawItem q) => Vector2.Min(Vector2.Min(q.P0, q.P1), Vector2.Min(q.P2, q.P3));

    private static Vector2 Hi(DrawItem q) => Vector2.Max(Vector2.Max(q.P0, q.P1), Vector2.Max(q.P2, q.P3));

    private static Vector2 Size(DrawItem q) => Hi(q) - Lo(q);

    private static bool Near(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.01f;
}
