/*
 * Checks how folded plates are shaded where they overlap, and how a picture is muted for the
 * board's centre. A small three-plate level in JSON is parsed through the real reader, with a slot
 * that lets a test add or leave out an ordering between two plates. The shading tests first
 * inspect the computed regions, then a built level whose plate is tapped. The remaining tests
 * cover the muted picture, its cached copies and the convex clipping helpers on plain inputs.
 */
using System.Numerics;
using Plicata.Engine.Rendering;
using Plicata.Game.Tests.Board;

namespace Plicata.Game.Tests.Content;

public class ReadableOrderTests
{
    private static ContentPaths Content => new(BoardScene.ContentRoot());

    // Folded, Left and Right overlap over x in [-0.5, 0.5] and y in [-1.5, 0.5]; Top only touches Left.
    private const string Strips = """
        {
          "version": 1, "name": "Strips", "picture": "pictures/board-star.svg", "front": "#c0c0c0", "pictureSize": [6, 6],
          "center": [[-1, -1.5], [1, -1.5], [1, 1.5], [-1, 1.5]],
          "plates": [
            { "direction": "Left", "index": 1, "outline": [[-2.5, -1.5], [-1, -1.5], [-1, 0.5], [-2.5, 0.5]] OTHERS },
            { "direction": "Right", "index": 2, "outline": [[1, -1.5], [2.5, -1.5], [2.5, 0.5], [1, 0.5]] },
            { "direction": "Top", "index": 3, "outline": [[-1, 1.5], [1, 1.5], [1, 2.5], [-1, 2.5]], "otherPlates": ["Left"] }
          ]
        }
        """;

    /// <summary>
    /// The argument lands straight after the first plate's outline, so a non-empty one must start
    /// with its own comma to keep the JSON valid. An empty string gives a level in which Left names
    /// no other plate.
    /// </summary>
    private static LevelFile Read(string others) =>
        LevelFileReader.Parse(Content, "levels/strips.json", Strips.Replace("OTHERS", others, StringComparison.Ordinal));

    [Fact]
    public void Only_the_lower_plate_of_an_ordered_overlap_is_shaded_over_the_shared_part()
    {
        // Left now names Right in its otherPlates, which is what orders the pair. Regions come
        // back in the file's plate order, so index 0 is Left, 1 is Right and 2 is Top.
        var regions = ReadableOrder.SharedRegions(Read(""", "otherPlates": ["Right"]"""));

        var shared = Assert.Single(regions[0]);
        Assert.Empty(regions[1]);
        Assert.Empty(regions[2]);
        Assert.Equal(-0.5f, shared.Min(p => p.X), 4);
        Assert.Equal(0.5f, shared.Max(p => p.X), 4);
        // The shared part is 1 wide and 2 high. Left mirrored over x = -1 spans -1 to 0.5 and
        // Right mirrored over x = 1 spans -0.5 to 1, leaving -0.5 to 0.5.
        Assert.Equal(2f, ConvexClip.Area(shared), 3);
    }

    [Fact]
    public void An_overlap_the_completion_test_does_not_order_stays_unshaded()
    {
        // The plates overlap exactly as in the ordered case; only the ordering is missing, so
        // geometry alone must not produce a region.
        var regions = ReadableOrder.SharedRegions(Read(""));

        Assert.All(regions, Assert.Empty);
    }

    [Fact]
    public void The_shade_rides_on_the_folded_side_and_lands_exactly_over_the_shared_part()
    {
        var board = CheckBoard.Create();
        var file = Read(""", "otherPlates": ["Right"]""");
        var level = board.Play(LevelBuilder.Build(board.World, file, PictureLoader.FromSvgHeader));
        var left = level.Plates.Find(p => p.Direct == DirectionRotate.Left)!;
        var shade = left.transform.Find(ReadableOrder.ShadeName)!.sceneObject.GetComponent<SpriteRenderer>()!;
        Assert.False(shade.enabled);
        // The front colour #c0c0c0 is 192 / 255 = 0.7529412 per channel, darkened by the shade
        // factor. Only the texture's first pixel is compared, and a sprite without a texture falls
        // back to the default colour.
        Assert.Equal(new Color(0.7529412f * ReadableOrder.ShadeFactor, 0.7529412f * ReadableOrder.ShadeFactor, 0.7529412f * ReadableOrder.ShadeFactor, 1f), shade.sprite!.texture is { } t
            ? new Color(t.Pixels![0] / 255f, t.Pixels[1] / 255f, t.Pixels[2] / 255f, 1f) : default, new ColorComparer());

        // The assertions below need the fold to have ended by the time the tap returns.
        board.Tap(CheckBoard.Inside(left));

        Assert.True(left.IsDone);
        Assert.True(shade.enabled);
        Assert.True(shade.sortingOrder > left.SpriteRenderBottom!.sortingOrder);
        var m = shade.transform.localToWorldMatrix;
        // Sprite vertices are local, so they go through the shade's own matrix after the fold.
        // This catches a region that is right in board space but was not carried back correctly
        // onto the unfolded plate.
        var landed = shade.sprite!.vertices.Select(v => Vector3.Transform(new Vector3(v, 0f), m)).ToList();
        Assert.Equal(-0.5f, landed.Min(p => p.X), 3);
        Assert.Equal(0.5f, landed.Max(p => p.X), 3);
        Assert.Equal(-1.5f, landed.Min(p => p.Y), 3);
        Assert.Equal(0.5f, landed.Max(p => p.Y), 3);
    }

    [Fact]
    public void The_centre_shows_the_muted_copy_of_the_picture()
    {
        var world = new Plicata.Engine.World();
        var file = Read("");
        var level = LevelBuilder.Build(world, file, PictureLoader.FromSvgHeader);

        // The texture's name doubles as the path of the file it came from, which lets the test
        // compare the two files' contents. The original image must keep the unmuted path.
        var centre = level.centerImg!.sprite!.texture!;
        Assert.Equal(MutedPicture.PathFor(file.Picture), centre.Name);
        Assert.NotEqual(file.Picture, centre.Name);
        Assert.Equal(MutedPicture.Mute(File.ReadAllText(file.Picture)), File.ReadAllText(centre.Name));
        Assert.Equal(file.Picture, level.originalImg!.sprite!.texture!.Name);
    }

    /// <summary>
    /// The expected greys fit a weighting of 0.299, 0.587 and 0.114 followed by a 45% lift towards
    /// white: #ff0000 gives about 76, then 76 + 0.45 × 179 ≈ 157, which is 9d. Black becomes 115,
    /// or 73, and white stays white. The url(#abc) and id="fade" row guards text that merely looks
    /// like hex digits, and "none" must survive because it is not a colour.
    /// </summary>
    [Theory]
    [InlineData("<rect fill=\"#ff0000\"/>", "<rect fill=\"#9d9d9d\"/>")]
    [InlineData("<rect fill=\"#000\" stroke='#FFFFFF'/>", "<rect fill=\"#737373\" stroke='#ffffff'/>")]
    [InlineData("<stop stop-color=\"#00ff00\"/>", "<stop stop-color=\"#c5c5c5\"/>")]
    [InlineData("<g style=\"fill: #0000ff; opacity: 0.5\"/>", "<g style=\"fill: #838383; opacity: 0.5\"/>")]
    [InlineData("<rect fill=\"url(#abc)\" id=\"fade\"/>", "<rect fill=\"url(#abc)\" id=\"fade\"/>")]
    [InlineData("<rect fill=\"white\" stroke=\"none\"/>", "<rect fill=\"#ffffff\" stroke=\"none\"/>")]
    public void Muting_greys_then_lightens_every_painted_colour_and_nothing_else(string svg, string muted)
    {
        Assert.Equal(muted, MutedPicture.Mute(svg));
    }

    [Fact]
    public void A_changed_picture_gets_a_new_muted_copy()
    {
        var folder = Directory.CreateTempSubdirectory("plicata-muted-");
        try
        {
            // A cache of its own, so that games built by other tests meanwhile keep theirs.
            var cache = Path.Combine(folder.FullName, "cache");
            var svg = Path.Combine(folder.FullName, "p.svg");
            File.WriteAllText(svg, "<svg viewBox=\"0 0 10 10\"><rect fill=\"#ff0000\"/></svg>");
            var first = MutedPicture.PathFor(svg, cache);
            // Unchanged content must give the same path again, while the rewrite below keeps the
            // file's name and changes only its content, so the path has to depend on what the
            // picture holds.
            Assert.Equal(first, MutedPicture.PathFor(svg, cache));
            Assert.StartsWith(cache, first, StringComparison.Ordinal);

            File.WriteAllText(svg, "<svg viewBox=\"0 0 10 10\"><rect fill=\"#0000ff\"/></svg>");
            var second = MutedPicture.PathFor(svg, cache);

            Assert.NotEqual(first, second);
            Assert.Contains("#838383", File.ReadAllText(second), StringComparison.Ordinal);

            // A copy cleared from the cache while the game runs is written again when next asked for.
            File.Delete(second);
            Assert.Equal(second, MutedPicture.PathFor(svg, cache));
            Assert.Contains("#838383", File.ReadAllText(second), StringComparison.Ordinal);
        }
        finally
        {
            folder.Delete(true);
        }
    }

    [Fact]
    public void Convex_clipping_finds_the_common_part_and_nothing_for_outlines_that_only_touch()
    {
        Vector2[] a = [new(0, 0), new(2, 0), new(2, 2), new(0, 2)];
        // This square is listed clockwise and the first one counter-clockwise, so the clip must
        // cope with either winding. They share the unit square from (1, 1) to (2, 2).
        Vector2[] b = [new(1, 1), new(1, 3), new(3, 3), new(3, 1)];
        Vector2[] touching = [new(2, 0), new(4, 0), new(4, 2), new(2, 2)];

        Assert.Equal(1f, ConvexClip.Area(ConvexClip.Intersect(a, b)), 5);
        Assert.True(ConvexClip.Area(ConvexClip.Intersect(a, touching)) < ConvexClip.MinimumArea);
        // Mirroring over the vertical line x = 1 sends x = 3 to 2 × 1 - 3 = -1 and leaves y alone.
        Assert.Equal(new Vector2(-1, 2), ConvexClip.Mirror(new Vector2(3, 2), new Vector2(1, 0), new Vector2(1, 5)));
    }

    /// <summary>
    /// Compares colours within 0.01 per channel, about two and a half steps of a byte, to absorb
    /// rounding to pixels; alpha is ignored. The constant hash keeps the rule that equal values
    /// hash alike, which a hash of the channels would break under a tolerance.
    /// </summary>
    private sealed class ColorComparer : IEqualityComparer<Color>
    {
        public bool Equals(Color x, Color y) => MathF.Abs(x.R - y.R) < 0.01f && MathF.Abs(x.G - y.G) < 0.01f && MathF.Abs(x.B - y.B) < 0.01f;

        public int GetHashCode(Color obj) => 0;
    }
}
