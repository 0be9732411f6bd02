/*
 * Checks what the world puts into its draw list and in which order. The tests build a small scene
 * in a headless world, let a step or BuildDrawList fill the list, then read the items back, mostly
 * as names through SceneNames. The ordering cases are written as short strings that the test
 * parses into groups and renderers, so the order of the entries is also the order of creation.
 */
using System.Numerics;
using Plicata.Engine.Backend;
using Plicata.Engine.Rendering;
using Plicata.Engine.Tests.Diagnostics;

namespace Plicata.Engine.Tests.Rendering;

/// <summary>
/// Sorting compares whole groups with loose renderers first; a member's own order counts inside its
/// group.
/// </summary>
public class DrawListOrderTests
{
    private static readonly Sprite Square = Sprite.Create(Texture.Solid("white", Color.White), 1f);

    /// <summary>
    /// Each entry is "name:order" for a renderer outside any group or "name:order@group" for one inside the
    /// group of that name; groups are "group=order" and are made where they appear, in creation order.
    /// </summary>
    [Theory]
    [InlineData("a:0 b:0 c:0", "a b c")]
    [InlineData("a:5 b:1 c:3", "b c a")]
    [InlineData("late:-1 early:0", "late early")]
    [InlineData("g=1 a:100@g b:-5@g free:0", "free b a")]
    [InlineData("g=5 h=2 a:0@g b:1@h c:0@h free:3", "c b free a")]
    [InlineData("g=0 a:9@g free:0 b:1@g", "b a free")]
    public void Scene_meshes_are_drawn_by_group_order_then_own_order_then_creation(string scene, string expected)
    {
        // Worked case "g=5 h=2 a:0@g b:1@h c:0@h free:3": group h (2) comes first with c before b,
        // then free (3), then group g (5) with a, giving "c b free a".
        var world = new World(new HeadlessBackend());
        world.CreateObject<Camera>("camera").transform.position = new Vector3(0, 0, -10);
        var groups = new Dictionary<string, Plicata.Engine.Scene.Transform>();
        foreach (var entry in scene.Split(' '))
        {
            if (entry.Contains('='))
            {
                var parts = entry.Split('=');
                var group = world.CreateObject<SortingGroup>(parts[0]);
                group.sortingOrder = int.Parse(parts[1]);
                groups[parts[0]] = group.transform;
                continue;
            }
            var nameOrder = entry.Split('@');
            var name = nameOrder[0].Split(':');
            // A group has to stand before its members in the string, since the lookup throws for a
            // name not yet made.
            var parent = nameOrder.Length > 1 ? groups[nameOrder[1]] : null;
            var r = world.CreateObject(name[0], parent).AddComponent<SpriteRenderer>();
            r.sprite = Square;
            r.sortingOrder = int.Parse(name[1]);
        }

        world.Step(1f / 60f);

        Assert.Equal(expected, string.Join(' ', SceneNames(world.DrawList)));
    }

    /// <summary>
    /// Covers three separate ways to be left out: a disabled component, an inactive object and a
    /// missing sprite.
    /// </summary>
    [Fact]
    public void Hidden_renderers_and_renderers_without_a_sprite_are_left_out()
    {
        var world = new World(new HeadlessBackend());
        world.CreateObject<Camera>("camera");
        var shown = world.CreateObject<SpriteRenderer>("shown");
        shown.sprite = Square;
        var disabled = world.CreateObject<SpriteRenderer>("disabled");
        disabled.sprite = Square;
        disabled.enabled = false;
        var inactive = world.CreateObject<SpriteRenderer>("inactive");
        inactive.sprite = Square;
        inactive.sceneObject.SetActive(false);
        world.CreateObject<SpriteRenderer>("empty");

        world.Step(1f / 60f);

        Assert.Equal(["shown"], SceneNames(world.DrawList));
    }

    [Fact]
    public void A_renderer_carries_its_colour_times_its_material_tint_and_the_texture_offset()
    {
        var world = new World(new HeadlessBackend());
        world.CreateObject<Camera>("camera");
        var r = world.CreateObject<SpriteRenderer>("r");
        r.sprite = Square;
        r.color = new Color(1f, 0.5f, 1f, 1f);
        r.material.color = new Color(0.5f, 1f, 1f, 0.5f);
        r.material.mainTextureOffset = new Vector2(0.25f, 0f);

        world.Step(1f / 60f);

        // Colour and tint multiply channel by channel, alpha included: (1, 0.5, 1, 1) times (0.5,
        // 1, 1, 0.5) is (0.5, 0.5, 1, 0.5).
        var item = world.DrawList.Items[0];
        Assert.Equal(new Color(0.5f, 0.5f, 1f, 0.5f), item.Color);
        Assert.Equal(new Vector2(0.25f, 0f), item.UvOffset);
        Assert.Same(Square.texture, item.Texture);
    }

    [Fact]
    public void A_steady_scene_rebuilds_its_draw_list_without_allocating()
    {
        var world = new World(new HeadlessBackend());
        world.CreateObject<Camera>("camera");
        for (var i = 0; i < 200; i++)
        {
            var r = world.CreateObject<SpriteRenderer>("r" + i);
            r.sprite = Square;
            // Seven orders over 200 renderers leave many ties, so the build has real sorting to
            // do.
            r.sortingOrder = i % 7;
        }
        // These builds come before the measurement so that buffers which grow on first use do not
        // count as allocations of a steady scene.
        world.BuildDrawList();
        world.BuildDrawList();

        var allocated = ThreadAllocations.Least(() => world.BuildDrawList());

        Assert.Equal(0, allocated);
        Assert.Equal(200, world.DrawList.Count);
    }

    /// <summary>
    /// Keeps the list's own order and skips other layers. An item in the scene layer must have a
    /// source, or reading its name throws.
    /// </summary>
    internal static List<string> SceneNames(DrawList list)
    {
        var names = new List<string>();
        foreach (var item in list.Items)
        {
            if (item.Layer == DrawLayer.Scene)
            {
                names.Add(item.Source!.name);
            }
        }
        return names;
    }
}
