/*
 * Checks the geometry that sprites, their edges and sized drawing produce, and which masks act on
 * which renderers. The sprite tests call the factories directly and compare vertices, texture
 * coordinates and triangles with values worked out by hand. The edge test prepares meshes for
 * several objects and compares them by reference to see when they are shared. The mask and sizing
 * tests need a stepped world, because they read the finished draw list.
 */
using System.Numerics;
using Plicata.Engine.Backend;
using Plicata.Engine.Rendering;

namespace Plicata.Engine.Tests.Rendering;

public class SpriteAndMaskTests
{
    [Fact]
    public void A_sprite_from_a_texture_region_is_sized_by_pixels_per_unit_about_its_pivot()
    {
        var texture = new Texture("sheet", 200, 100);

        // The 100 pixel region at 50 pixels per unit is 2 units wide and high. Pivot (0, 0.5) puts
        // the origin midway up the left edge, so y starts at -1. The region begins at pixel 100 of
        // 200, hence u = 0.5, and the pivot is reported in pixels as 0.5 * 100 = 50.
        var sprite = Sprite.Create(texture, new Rect(100, 0, 100, 100), new Vector2(0f, 0.5f), 50f);

        Assert.Equal(new Rect(0f, -1f, 2f, 2f), sprite.bounds);
        Assert.Equal(new Vector2(0.5f, 0f), sprite.uv[0]);
        Assert.Equal(new Vector2(1f, 1f), sprite.uv[2]);
        Assert.Equal(new Vector2(0f, 50f), sprite.pivot);
    }

    [Fact]
    public void A_concave_outline_is_triangulated_inside_itself()
    {
        // An L shape: a fan from its first corner would cover the notch.
        Vector2[] outline = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)];

        var sprite = Sprite.FromPolygon("L", null, outline, p => p / 2f);

        // A simple polygon of n corners splits into n - 2 triangles: six corners give 4 triangles
        // and 12 indices.
        Assert.Equal((outline.Length - 2) * 3, sprite.triangles.Length);
        var area = 0f;
        for (var i = 0; i < sprite.triangles.Length; i += 3)
        {
            var a = sprite.vertices[sprite.triangles[i]];
            var b = sprite.vertices[sprite.triangles[i + 1]];
            var c = sprite.vertices[sprite.triangles[i + 2]];
            var centroid = (a + b + c) / 3f;
            // The notch is the square where x and y both exceed 1, so a triangle centred there has
            // left the outline.
            Assert.False(centroid.X > 1f && centroid.Y > 1f, $"triangle around {centroid} lies in the notch");
            // Half the absolute cross product is the triangle's area whichever way it winds.
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;
        }
        // The L is a 2 x 2 square less a 1 x 1 notch, so 3. A gap or an overlap among triangles
        // inside the outline would change the sum.
        Assert.Equal(3f, area, 4);
    }

    [Fact]
    public void Edges_round_one_outline_share_their_meshes_and_a_width_drawn_before_is_not_built_again()
    {
        var world = new World(new HeadlessBackend());
        Vector2[] square = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];
        var sprite = Sprite.FromPolygon("plate", null, square, p => p);
        // Gives the sprite an object, renderer and edge of its own, so shared meshes must come
        // from the sprite and width. Target and width are set before PrepareMeshes, which builds
        // from them.
        SpriteEdge EdgeOn(Sprite shown)
        {
            var obj = world.CreateObject("plate");
            var edge = obj.AddComponent<SpriteEdge>();
            edge.target = obj.AddComponent<SpriteRenderer>();
            edge.target.sprite = shown;
            edge.outlineWidth = 0.03f;
            edge.PrepareMeshes();
            return edge;
        }

        var first = EdgeOn(sprite);
        var copy = EdgeOn(sprite);
        var plain = first.Meshes!.Ring;
        Assert.Same(plain, copy.Meshes!.Ring);
        Assert.Same(first.Meshes!.Shadow, copy.Meshes!.Shadow);
        // The inner ring stands the outline's width out from each side: a square's corner moves out on both axes.
        var n = square.Length;
        for (var i = 0; i < n; i++)
        {
            // The ring's second run of n vertices is the one checked. With sides at 0.5 and width
            // 0.03 a corner goes to 0.53, which is 0.5 * (1 + 2 * 0.03).
            Assert.True(Vector2.Distance(square[i] * (1f + 2f * 0.03f), plain[n + i]) < 1e-5f, $"corner {i} at {plain[n + i]}");
        }

        // The hint's blink goes wide and back: the plain meshes come back as they were.
        first.outlineWidth = 0.08f;
        // Changing the width is followed by PrepareMeshes before Meshes is read again; here the
        // corner moves out to 0.58.
        first.PrepareMeshes();
        Assert.NotSame(plain, first.Meshes!.Ring);
        Assert.True(Vector2.Distance(square[0] * (1f + 2f * 0.08f), first.Meshes!.Ring[n]) < 1e-5f);
        first.outlineWidth = 0.03f;
        first.PrepareMeshes();
        Assert.Same(plain, first.Meshes!.Ring);

        // Another outline with the same corners is another sprite's: its meshes are its own.
        var other = EdgeOn(Sprite.FromPolygon("other", null, [.. square], p => p));
        // NotSame compares references and Equal compares contents: equal corners alone must not
        // make two sprites share a mesh.
        Assert.NotSame(plain, other.Meshes!.Ring);
        Assert.Equal(plain, other.Meshes!.Ring);
    }

    [Fact]
    public void Masks_act_within_their_sorting_group_and_outside_groups_on_ungrouped_renderers()
    {
        var world = new World(new HeadlessBackend());
        world.CreateObject<Camera>("camera");
        var square = Sprite.Create(Texture.Solid("white", Color.White), 1f);
        var plate = world.CreateObject<SortingGroup>("plate");
        var inner = world.CreateObject("inner", plate.transform).AddComponent<SpriteRenderer>();
        inner.sprite = square;
        inner.maskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        world.CreateObject("plate mask", plate.transform).AddComponent<SpriteMask>().sprite = square;
        var loose = world.CreateObject<SpriteRenderer>("loose");
        loose.sprite = square;
        loose.maskInteraction = SpriteMaskInteraction.VisibleOutsideMask;
        world.CreateObject<SpriteMask>("scene mask").sprite = square;

        world.Step(1f / 60f);

        var list = world.DrawList;
        // Both masks use the same sprite and sit in the same place, so scope is what tells them
        // apart.
        Assert.Equal(2, list.MaskCount);
        var byName = new Dictionary<string, DrawItem>();
        foreach (var item in list.Items)
        {
            byName[item.Source!.name] = item;
        }
        var masks = new Dictionary<string, int>();
        foreach (var mask in list.Masks)
        {
            masks[mask.Source!.name] = mask.MaskScope;
        }
        // Scope numbers are compared with one another and not with fixed values, so the numbering
        // may change as long as a renderer matches its own mask.
        Assert.Equal(masks["plate mask"], byName["inner"].MaskScope);
        Assert.Equal(masks["scene mask"], byName["loose"].MaskScope);
        Assert.NotEqual(masks["plate mask"], masks["scene mask"]);
        Assert.Equal(SpriteMaskInteraction.VisibleOutsideMask, byName["loose"].MaskInteraction);
    }

    /// <summary>
    /// The 32 pixel texture at 32 pixels per unit covers one unit. A width of 3 therefore repeats
    /// it three times when tiled (u reaches 3), while sliced drawing keeps u within 1.
    /// </summary>
    [Theory]
    [InlineData(SpriteDrawMode.Sliced, 3f, 1f, 1f, 1f)]
    [InlineData(SpriteDrawMode.Tiled, 3f, 1f, 3f, 1f)]
    public void Sized_drawing_spans_the_size_and_tiling_repeats_the_texture(SpriteDrawMode mode, float w, float h, float uMax, float vMax)
    {
        var world = new World(new HeadlessBackend());
        world.CreateObject<Camera>("camera");
        var r = world.CreateObject<SpriteRenderer>("line");
        r.sprite = Sprite.Create(new Texture("dash", 32, 32), 32f);
        r.drawMode = mode;
        r.size = new Vector2(w, h);

        world.Step(1f / 60f);

        var item = world.DrawList.Items[0];
        // The quad is centred on the object, so size 3 x 1 runs from (-1.5, -0.5) to the opposite
        // corner (1.5, 0.5).
        Assert.Equal(new Vector2(-w / 2f, -h / 2f), item.Vertices![0]);
        Assert.Equal(new Vector2(w / 2f, h / 2f), item.Vertices![2]);
        Assert.Equal(new Vector2(uMax, vMax), item.Uv![2]);
    }
}
