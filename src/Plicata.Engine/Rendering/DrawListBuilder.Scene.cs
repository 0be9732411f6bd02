/*
 * Walks the object tree depth first and turns what it finds into scene-layer items. Sprites and
 * edges go into the parallel arrays _scene and _keys, which Build sorts together and copies to the
 * draw list once the walk is over. Masks go straight into the list's separate mask array,
 * unsorted. The walk also picks the camera and collects the canvases, so Build can set up the
 * projection and start the UI pass only after it.
 */
using System.Numerics;
using Plicata.Engine.Scene;
using Plicata.Engine.Ui;

namespace Plicata.Engine.Rendering;

/// <summary>The scene part: the renderers, edges and masks of the scene objects, sorted into the scene layer.</summary>
internal sealed partial class DrawListBuilder
{
    /// <summary>
    /// The group is passed by value, so a sorting group met here affects this object and its
    /// descendants but not its siblings. An inactive or destroyed object hides its whole subtree.
    /// </summary>
    private void VisitScene(SceneObject obj, GroupContext group)
    {
        if (!obj.activeSelf || obj.IsDestroyed)
        {
            return;
        }
        var components = obj._components;
        // The group is looked up before the components are handled, so a renderer listed ahead of
        // its SortingGroup still falls inside it. The first active group wins, and a nested group
        // replaces the outer one entirely.
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is SortingGroup sg && sg.isActiveAndEnabled)
            {
                // Build resets _scopes to 0, so the first group gets scope 1 and 0 stays reserved
                // for objects outside every group.
                group = new GroupContext(++_scopes, true, sg.sortingOrder, sg._creationIndex);
                break;
            }
        }
        var isCanvas = false;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c._destroyed || !c.enabled)
            {
                continue;
            }
            switch (c)
            {
                case SpriteRenderer r:
                    AddRenderer(r, group);
                    break;
                case SpriteMask m:
                    AddMask(m, group);
                    break;
                case SpriteEdge e:
                    AddEdge(e, group);
                    break;
                case Camera cam:
                    // The first enabled camera in walk order is the one used for the frame.
                    _camera ??= cam;
                    break;
                case Canvas canvas:
                    _canvases.Add(canvas);
                    isCanvas = true;
                    break;
            }
        }
        // The return comes after the component loop, so a sprite on the canvas object itself is
        // still added. Children are left out, so a canvas nested below is not collected and its
        // graphics are drawn with the outer canvas.
        if (isCanvas)
        {
            // UI objects are drawn by the canvas pass.
            return;
        }
        var t = obj.transform;
        for (var i = 0; i < t.childCount; i++)
        {
            VisitScene(t.GetChild(i).sceneObject, group);
        }
    }

    private void AddRenderer(SpriteRenderer r, in GroupContext group)
    {
        var sprite = r.sprite;
        if (sprite == null)
        {
            return;
        }
        // A grouped renderer leads with the group's order and creation index, which keeps the
        // group contiguous. In a group of order 1, renderers of order -3 and 9 both sort between
        // ungrouped renderers of order 0 and 2, and only then against each other.
        ref var item = ref NextSceneItem(group.Grouped
            ? new SortKey(group.Order, group.Creation, r.sortingOrder, r._creationIndex)
            : new SortKey(r.sortingOrder, r._creationIndex, r.sortingOrder, r._creationIndex));
        var material = r.sharedMaterial;
        item.Kind = DrawKind.Mesh;
        item.Layer = DrawLayer.Scene;
        item.Source = r;
        item.Texture = material?.mainTexture ?? sprite.texture;
        item.Color = material != null ? r.color * material.color : r.color;
        item.UvOffset = material?.mainTextureOffset ?? Vector2.Zero;
        var world = r.transform.localToWorldMatrix;
        // With row vectors the left matrix applies first, so the flip mirrors the sprite about its
        // local origin before it is placed in the world.
        item.Transform = r.flipX || r.flipY ? Matrix4x4.CreateScale(r.flipX ? -1f : 1f, r.flipY ? -1f : 1f, 1f) * world : world;
        item.Triangles = sprite.triangles;
        if (r.drawMode == SpriteDrawMode.Simple)
        {
            item.Vertices = sprite.vertices;
            item.Uv = sprite.uv;
        }
        else
        {
            FillSizedQuad(r, sprite);
            item.Vertices = r._sizedVertices;
            item.Uv = r._sizedUv;
            item.Triangles = QuadTriangles;
        }
        item.MaskScope = group.Scope;
        item.MaskInteraction = r.maskInteraction;
        item.SortingGroupOrder = group.Grouped ? group.Order : 0;
        item.SortingOrder = r.sortingOrder;
        item.CreationIndex = r._creationIndex;
    }

    /// <summary>
    /// Two triangles sharing the diagonal from corner 0 to corner 2, for corners ordered
    /// bottom-left, bottom-right, top-right, top-left. The items share this one array, so it must
    /// not be written to.
    /// </summary>
    private static readonly ushort[] QuadTriangles = [0, 1, 2, 0, 2, 3];

    /// <summary>
    /// Draw positions relative to the sprite, whose key keeps the default 0. Only the sign and
    /// order of these values matter.
    /// </summary>
    private const int ShadowSub = -2;
    private const int UnderlaySub = -1;
    private const int OutlineSub = 1;
    private const int HaloSub = 2;

    private void AddEdge(SpriteEdge e, in GroupContext group)
    {
        // The target, its sprite and the meshes are read as non-null below, so these two checks
        // have to guarantee them.
        if (!e.ShouldDraw || !e.EnsureMeshes())
        {
            return;
        }
        var r = e.target!;
        var sprite = r.sprite!;
        var meshes = e.Meshes!;
        var world = r.transform.localToWorldMatrix;
        if (e.shadowColor.A > 0f)
        {
            // Gives each layer the alpha that adds up to the requested one where all layers
            // overlap: with two layers, 0.75 becomes 0.5 each, as 1 - 0.5 * 0.5 = 0.75. The cap at
            // 0.99 matters because an alpha of 1 would make each layer opaque and lose the
            // gradation.
            var layerAlpha = 1f - MathF.Pow(1f - MathF.Min(e.shadowColor.A, 0.99f), 1f / SpriteEdge.ShadowLayers);
            // The translation follows the world matrix, so the offset is in world units and does
            // not turn or scale with the object.
            var shifted = world * Matrix4x4.CreateTranslation(e.shadowOffset.X, e.shadowOffset.Y, 0f);
            foreach (var layer in meshes.Shadow)
            {
                EdgeItem(e, r, group, ShadowSub, e.shadowColor.WithAlpha(layerAlpha), shifted, layer, sprite.triangles);
            }
        }
        if (e.underlayColor.A > 0f)
        {
            EdgeItem(e, r, group, UnderlaySub, e.underlayColor, world, sprite.vertices, sprite.triangles);
        }
        if (e.outlineColor.A > 0f && e.outlineWidth > 0f)
        {
            EdgeItem(e, r, group, OutlineSub, e.outlineColor, world, meshes.Ring, meshes.OutlineTriangles);
        }
        if (e.haloColor.A > 0f && e.haloWidth > 0f)
        {
            EdgeItem(e, r, group, HaloSub, e.haloColor, world, meshes.Ring, meshes.HaloTriangles);
        }
    }

    /// <summary>
    /// Uses the target renderer's key plus a sub order, so the edge sorts directly beside its
    /// sprite. That holds while both are in the same group, because the group comes from the edge's
    /// object and the orders from the renderer.
    /// </summary>
    private void EdgeItem(SpriteEdge e, SpriteRenderer r, in GroupContext group, int sub, Color color, in Matrix4x4 transform, Vector2[] vertices, ushort[] triangles)
    {
        ref var item = ref NextSceneItem(group.Grouped
            ? new SortKey(group.Order, group.Creation, r.sortingOrder, r._creationIndex, sub)
            : new SortKey(r.sortingOrder, r._creationIndex, r.sortingOrder, r._creationIndex, sub));
        item.Kind = DrawKind.Mesh;
        item.Layer = DrawLayer.Scene;
        item.Source = e;
        item.Texture = null;
        item.Color = color;
        item.Transform = transform;
        item.Vertices = vertices;
        item.Uv = e.Meshes!.ZeroUv;
        item.Triangles = triangles;
        item.MaskScope = group.Scope;
        item.MaskInteraction = SpriteMaskInteraction.None;
        item.SortingGroupOrder = group.Grouped ? group.Order : 0;
        item.SortingOrder = r.sortingOrder;
        item.CreationIndex = r._creationIndex;
    }

    /// <summary>
    /// Builds the four corners and texture coordinates for a renderer drawn at its own size. The
    /// arrays belong to the renderer and are overwritten on each build, so an item that refers to
    /// them is good only for the current frame.
    /// </summary>
    private static void FillSizedQuad(SpriteRenderer r, Sprite sprite)
    {
        var vertices = r._sizedVertices ??= new Vector2[4];
        var uv = r._sizedUv ??= new Vector2[4];
        var pivot01 = sprite.rect.width > 0 && sprite.rect.height > 0
            ? new Vector2(sprite.pivot.X / sprite.rect.width, sprite.pivot.Y / sprite.rect.height)
            : new Vector2(0.5f, 0.5f);
        if (sprite.pivot == Vector2.Zero && sprite.bounds.width > 0 && sprite.bounds.height > 0)
        {
            // Meshes made from outlines carry no pivot; their origin's place in the bounds stands for it.
            pivot01 = new Vector2(-sprite.bounds.x / sprite.bounds.width, -sprite.bounds.y / sprite.bounds.height);
        }
        // Keeps the pivot at the local origin: pivot (0.5, 0.25) and size (4, 2) give min (-2,
        // -0.5) and max (2, 1.5).
        var min = -pivot01 * r.size;
        var max = min + r.size;
        vertices[0] = min;
        vertices[1] = new Vector2(max.X, min.Y);
        vertices[2] = max;
        vertices[3] = new Vector2(min.X, max.Y);
        var uvMin = new Vector2(float.MaxValue);
        var uvMax = new Vector2(float.MinValue);
        foreach (var p in sprite.uv)
        {
            uvMin = Vector2.Min(uvMin, p);
            uvMax = Vector2.Max(uvMax, p);
        }
        var uvSize = uvMax - uvMin;
        if (r.drawMode == SpriteDrawMode.Tiled && sprite.rect.width > 0 && sprite.rect.height > 0)
        {
            // The number of times the sprite fits into the size: 4 by 2 units at 100 pixels per
            // unit with a 200 by 100 sprite gives 2 by 2. Coordinates then run past the region and
            // rely on the texture wrapping. Other sized modes stretch the region once.
            var repeats = r.size * sprite.pixelsPerUnit / sprite.rect.size;
            uvSize *= repeats;
        }
        uv[0] = uvMin;
        uv[1] = new Vector2(uvMin.X + uvSize.X, uvMin.Y);
        uv[2] = uvMin + uvSize;
        uv[3] = new Vector2(uvMin.X, uvMin.Y + uvSize.Y);
    }

    /// <summary>
    /// Masks need no sort key; the scope ties them to the renderers they act on.
    /// </summary>
    private void AddMask(SpriteMask m, in GroupContext group)
    {
        var sprite = m.sprite;
        if (sprite == null)
        {
            return;
        }
        ref var item = ref _list.AddMask();
        item.Kind = DrawKind.Mesh;
        item.Layer = DrawLayer.Scene;
        item.Source = m;
        item.Texture = sprite.texture;
        item.Color = Color.White;
        item.Transform = m.transform.localToWorldMatrix;
        item.Vertices = sprite.vertices;
        item.Uv = sprite.uv;
        item.Triangles = sprite.triangles;
        item.MaskScope = group.Scope;
        item.AlphaCutoff = m.alphaCutoff;
        item.CreationIndex = m._creationIndex;
    }

    /// <summary>
    /// Keys and items share an index and must grow together, or the paired sort in Build would
    /// mismatch them. Growth replaces the array, so a returned reference must be filled before the
    /// next call.
    /// </summary>
    private ref DrawItem NextSceneItem(SortKey key)
    {
        if (_sceneCount == _scene.Length)
        {
            Array.Resize(ref _scene, _scene.Length * 2);
            Array.Resize(ref _keys, _keys.Length * 2);
        }
        _keys[_sceneCount] = key;
        ref var item = ref _scene[_sceneCount++];
        item = default;
        return ref item;
    }
}
