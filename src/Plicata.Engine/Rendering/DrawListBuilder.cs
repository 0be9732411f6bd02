using System.Numerics;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Input;
using Plicata.Engine.Scene;
using Plicata.Engine.Ui;

namespace Plicata.Engine.Rendering;

/// <summary>
/// Walks the loaded scenes once per frame and fills the world's draw list. Its scratch arrays only grow, so a
/// steady scene builds its list without allocating.
/// </summary>
internal sealed class DrawListBuilder
{
    private readonly World _world;
    private readonly DrawList _list;
    private readonly SortKeyComparer _comparer = new();
    private readonly List<Canvas> _canvases = [];
    private readonly List<IGuiDrawer> _guiDrawers = [];
    private SortKey[] _keys = new SortKey[256];
    private DrawItem[] _scene = new DrawItem[256];
    private int _sceneCount;
    private int _scopes;
    private Camera? _camera;

    public DrawListBuilder(World world, DrawList list)
    {
        _world = world;
        _list = list;
    }

    private readonly record struct GroupContext(int Scope, bool Grouped, int Order, long Creation);

    // Sub orders what one renderer brings: its edge's shadow and underlay below its sprite, its outline above.
    private readonly record struct SortKey(int Primary, long Secondary, int Order, long Creation, int Sub = 0);

    private sealed class SortKeyComparer : IComparer<SortKey>
    {
        public int Compare(SortKey a, SortKey b)
        {
            var c = a.Primary.CompareTo(b.Primary);
            if (c != 0)
            {
                return c;
            }
            c = a.Secondary.CompareTo(b.Secondary);
            if (c != 0)
            {
                return c;
            }
            c = a.Order.CompareTo(b.Order);
            if (c != 0)
            {
                return c;
            }
            c = a.Creation.CompareTo(b.Creation);
            return c != 0 ? c : a.Sub.CompareTo(b.Sub);
        }
    }

    public void Build()
    {
        var overlay = _world.DebugOverlay;
        if (_world.Input.WasPressed(Key.F3))
        {
            overlay.Toggle();
        }
        _list.Clear();
        _list.Frame = _world.Time.FrameCount;
        _list.ScreenWidth = _world.ScreenWidth;
        _list.ScreenHeight = _world.ScreenHeight;
        _list.OverlayEnabled = overlay.Enabled;
        Array.Clear(_scene, 0, _sceneCount);
        _sceneCount = 0;
        _scopes = 0;
        _camera = null;
        _canvases.Clear();
        _guiDrawers.Clear();

        for (var s = 0; s < _world.DrawSceneCount; s++)
        {
            var scene = _world.DrawScene(s);
            if (scene == null)
            {
                continue;
            }
            var roots = scene._roots;
            for (var i = 0; i < roots.Count; i++)
            {
                VisitScene(roots[i], new GroupContext(0, false, 0, 0));
            }
        }

        if (_camera != null)
        {
            _list.HasCamera = true;
            _list.ViewProjection = _camera.viewProjectionMatrix;
            _list.ClearColor = _camera.backgroundColor;
        }
        else
        {
            _list.ClearColor = Color.Black;
        }

        Array.Sort(_keys, _scene, 0, _sceneCount, _comparer);
        for (var i = 0; i < _sceneCount; i++)
        {
            _list.Add() = _scene[i];
        }

        SortCanvases();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            VisitUi(canvas.sceneObject, canvas, canvas.CanvasToScreen(), canvas.size, Vector2.Zero, 1f, true, true, true);
        }

        if (overlay.Enabled)
        {
            AddOverlay(overlay);
        }
        AddGui();
        overlay.Expire();
    }

    private void VisitScene(SceneObject obj, GroupContext group)
    {
        if (!obj.activeSelf || obj.IsDestroyed)
        {
            return;
        }
        var components = obj._components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is SortingGroup sg && sg.isActiveAndEnabled)
            {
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
                    _camera ??= cam;
                    break;
                case Canvas canvas:
                    _canvases.Add(canvas);
                    isCanvas = true;
                    break;
            }
            if (c is IGuiDrawer drawer)
            {
                _guiDrawers.Add(drawer);
            }
        }
        if (isCanvas)
        {
            // UI objects are drawn by the canvas pass; GUI drawers below a canvas are still called.
            CollectGuiDrawers(obj.transform);
            return;
        }
        var t = obj.transform;
        for (var i = 0; i < t.childCount; i++)
        {
            VisitScene(t.GetChild(i).sceneObject, group);
        }
    }

    private void CollectGuiDrawers(Transform t)
    {
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).sceneObject;
            if (!child.activeSelf)
            {
                continue;
            }
            var components = child._components;
            for (var j = 0; j < components.Count; j++)
            {
                if (components[j] is IGuiDrawer d && components[j].enabled && !components[j]._destroyed)
                {
                    _guiDrawers.Add(d);
                }
            }
            CollectGuiDrawers(child.transform);
        }
    }

    private void AddRenderer(SpriteRenderer r, in GroupContext group)
    {
        var sprite = r.sprite;
        if (sprite == null)
        {
            return;
        }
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

    private static readonly ushort[] QuadTriangles = [0, 1, 2, 0, 2, 3];

    private const int ShadowSub = -2;
    private const int UnderlaySub = -1;
    private const int OutlineSub = 1;
    private const int HaloSub = 2;

    private void AddEdge(SpriteEdge e, in GroupContext group)
    {
        if (!e.ShouldDraw || !e.EnsureMeshes())
        {
            return;
        }
        var r = e.target!;
        var sprite = r.sprite!;
        var world = r.transform.localToWorldMatrix;
        if (e.shadowColor.A > 0f)
        {
            var layerAlpha = 1f - MathF.Pow(1f - MathF.Min(e.shadowColor.A, 0.99f), 1f / SpriteEdge.ShadowLayers);
            var shifted = world * Matrix4x4.CreateTranslation(e.shadowOffset.X, e.shadowOffset.Y, 0f);
            foreach (var layer in e._shadowVertices!)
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
            EdgeItem(e, r, group, OutlineSub, e.outlineColor, world, e._ringVertices!, e._outlineTriangles!);
        }
        if (e.haloColor.A > 0f && e.haloWidth > 0f)
        {
            EdgeItem(e, r, group, HaloSub, e.haloColor, world, e._ringVertices!, e._haloTriangles!);
        }
    }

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
        item.Uv = e._zeroUv;
        item.Triangles = triangles;
        item.MaskScope = group.Scope;
        item.MaskInteraction = SpriteMaskInteraction.None;
        item.SortingGroupOrder = group.Grouped ? group.Order : 0;
        item.SortingOrder = r.sortingOrder;
        item.CreationIndex = r._creationIndex;
    }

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
            var repeats = r.size * sprite.pixelsPerUnit / sprite.rect.size;
            uvSize *= repeats;
        }
        uv[0] = uvMin;
        uv[1] = new Vector2(uvMin.X + uvSize.X, uvMin.Y);
        uv[2] = uvMin + uvSize;
        uv[3] = new Vector2(uvMin.X, uvMin.Y + uvSize.Y);
    }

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

    private void SortCanvases()
    {
        // Insertion sort: stable, so canvases of one order keep the order they were found in.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && _canvases[j].sortingOrder > c.sortingOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    private void VisitUi(SceneObject obj, Canvas canvas, Matrix3x2 toScreen, Vector2 size, Vector2 pivot01, float alpha, bool interactable, bool blocks, bool isRoot)
    {
        if (!obj.activeSelf || obj.IsDestroyed)
        {
            return;
        }
        if (!isRoot)
        {
            var rt = obj.GetComponent<RectTransform>();
            if (rt != null)
            {
                rt.Layout(toScreen, size, pivot01, out toScreen, out size);
                pivot01 = rt.pivot;
            }
        }
        var components = obj._components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup g && g.isActiveAndEnabled)
            {
                alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                interactable = g.ignoreParentGroups ? g.interactable : interactable && g.interactable;
                blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
            }
        }
        Shadow? shadow = null;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Shadow s && s.enabled && !s._destroyed)
            {
                shadow = s;
            }
        }
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c._destroyed || !c.enabled)
            {
                continue;
            }
            if (c is Graphic graphic)
            {
                AddGraphic(graphic, shadow, toScreen, size, pivot01, alpha, interactable, blocks);
            }
            else if (c is ParticleEffect effect)
            {
                AddParticles(effect, toScreen, alpha);
            }
        }
        var t = obj.transform;
        for (var i = 0; i < t.childCount; i++)
        {
            VisitUi(t.GetChild(i).sceneObject, canvas, toScreen, size, pivot01, alpha, interactable, blocks, false);
        }
    }

    private void AddGraphic(Graphic graphic, Shadow? shadow, in Matrix3x2 toScreen, Vector2 size, Vector2 pivot01, float alpha, bool interactable, bool blocks)
    {
        var color = graphic.color * TintFor(graphic);
        color = color.WithAlpha(color.A * alpha);
        if (color.A > 0f)
        {
            if (shadow != null)
            {
                var shadowColor = shadow.effectColor;
                shadowColor = shadowColor.WithAlpha(shadowColor.A * (shadow.useGraphicAlpha ? color.A : alpha));
                var shifted = Matrix3x2.CreateTranslation(shadow.effectDistance) * toScreen;
                EmitGraphic(graphic, shifted, size, pivot01, shadowColor);
            }
            EmitGraphic(graphic, toScreen, size, pivot01, color);
        }
        if (graphic.raycastTarget && blocks)
        {
            Span<Vector2> corners = stackalloc Vector2[4];
            RectTransform.Corners(toScreen, size, pivot01, corners);
            _list.AddTarget(new RaycastTarget(graphic, corners[0], corners[1], corners[2], corners[3], interactable));
        }
    }

    private static Color TintFor(Graphic graphic)
    {
        var components = graphic.sceneObject._components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Button b && !b._destroyed && (b.targetGraphic ?? graphic) == graphic)
            {
                return b.CurrentTint();
            }
        }
        return Color.White;
    }

    private void EmitGraphic(Graphic graphic, in Matrix3x2 toScreen, Vector2 size, Vector2 pivot01, Color color)
    {
        var min = -pivot01 * size;
        var max = min + size;
        if (graphic is Image image)
        {
            var uv = new Rect(0f, 0f, 1f, 1f);
            var sprite = image.sprite;
            if (sprite != null)
            {
                var uvMin = new Vector2(float.MaxValue);
                var uvMax = new Vector2(float.MinValue);
                foreach (var p in sprite.uv)
                {
                    uvMin = Vector2.Min(uvMin, p);
                    uvMax = Vector2.Max(uvMax, p);
                }
                uv = Rect.MinMax(uvMin.X, uvMin.Y, uvMax.X, uvMax.Y);
                if (image.preserveAspect && sprite.rect.height > 0 && size.Y > 0)
                {
                    var aspect = sprite.rect.width / sprite.rect.height;
                    var fit = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
                    min += (size - fit) * pivot01;
                    max = min + fit;
                }
            }
            ref var item = ref _list.Add();
            item.Kind = DrawKind.Quad;
            item.Layer = DrawLayer.Ui;
            item.Source = image;
            item.Texture = sprite?.texture;
            item.Color = color;
            item.UvRect = uv;
            item.P0 = Vector2.Transform(min, toScreen);
            item.P1 = Vector2.Transform(new Vector2(max.X, min.Y), toScreen);
            item.P2 = Vector2.Transform(max, toScreen);
            item.P3 = Vector2.Transform(new Vector2(min.X, max.Y), toScreen);
        }
        else if (graphic is Text text)
        {
            if (string.IsNullOrEmpty(text.text))
            {
                return;
            }
            var xAxis = Vector2.TransformNormal(Vector2.UnitX, toScreen);
            var yAxis = Vector2.TransformNormal(Vector2.UnitY, toScreen);
            ref var item = ref _list.Add();
            item.Kind = DrawKind.Text;
            item.Layer = DrawLayer.Ui;
            item.Source = text;
            item.Color = color;
            item.Text = text.text;
            item.Font = text.font ?? Font.Default;
            item.FontSize = text.fontSize * yAxis.Length();
            item.Alignment = text.alignment;
            item.P3 = Vector2.Transform(new Vector2(min.X, max.Y), toScreen);
            item.Size = new Vector2(size.X * xAxis.Length(), size.Y * yAxis.Length());
            item.Rotation = MathF.Atan2(xAxis.Y, xAxis.X) * 180f / MathF.PI;
        }
    }

    private void AddParticles(ParticleEffect effect, in Matrix3x2 toScreen, float alpha)
    {
        var count = effect.particleCount;
        var texture = effect.sprite?.texture ?? ParticleEffect.DefaultDot;
        for (var i = 0; i < count; i++)
        {
            effect.GetParticle(i, out var p, out var s, out var color);
            var h = s * 0.5f;
            ref var item = ref _list.Add();
            item.Kind = DrawKind.Quad;
            item.Layer = DrawLayer.Ui;
            item.Source = effect;
            item.Texture = texture;
            item.Color = color.WithAlpha(color.A * alpha);
            item.UvRect = new Rect(0f, 0f, 1f, 1f);
            item.P0 = Vector2.Transform(p + new Vector2(-h, -h), toScreen);
            item.P1 = Vector2.Transform(p + new Vector2(h, -h), toScreen);
            item.P2 = Vector2.Transform(p + new Vector2(h, h), toScreen);
            item.P3 = Vector2.Transform(p + new Vector2(-h, h), toScreen);
        }
    }

    private void AddOverlay(DebugOverlay overlay)
    {
        var shapes = overlay.Shapes;
        var tan = _camera != null ? MathF.Tan(_camera.fieldOfView * 0.5f * MathF.PI / 180f) : 1f;
        var spanPixels = _camera != null ? _camera.frameHeightPixels : _list.ScreenHeight;
        for (var i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            if (!_list.WorldToScreen(shape.A, out var a))
            {
                continue;
            }
            switch (shape.Kind)
            {
                case DebugOverlay.ShapeKind.Line:
                    if (_list.WorldToScreen(shape.B, out var b))
                    {
                        ref var line = ref _list.Add();
                        line.Kind = DrawKind.Line;
                        line.Layer = DrawLayer.Overlay;
                        line.Color = shape.Color;
                        line.P0 = a;
                        line.P1 = b;
                        line.Width = shape.Size;
                    }
                    break;
                case DebugOverlay.ShapeKind.Sphere:
                    {
                        var depth = Vector4.Transform(new Vector4(shape.A, 1f), _list.ViewProjection).W;
                        ref var disc = ref _list.Add();
                        disc.Kind = DrawKind.Disc;
                        disc.Layer = DrawLayer.Overlay;
                        disc.Color = shape.Color;
                        disc.P0 = a;
                        disc.Width = shape.Size * spanPixels / (2f * depth * tan);
                        break;
                    }
                default:
                    {
                        ref var icon = ref _list.Add();
                        icon.Kind = DrawKind.Icon;
                        icon.Layer = DrawLayer.Overlay;
                        icon.Color = shape.Color;
                        icon.P0 = a;
                        icon.Width = shape.Size;
                        icon.Text = shape.Label;
                        icon.Font = Font.Default;
                        icon.FontSize = 16f;
                        break;
                    }
            }
        }
    }

    private void AddGui()
    {
        var gui = _world.Gui;
        gui.BeginPass();
        var outer = DebugOverlayGui.SwapCurrent(gui);
        try
        {
            for (var i = 0; i < _guiDrawers.Count; i++)
            {
                var drawer = _guiDrawers[i];
                // Each drawer starts from a clean transform and tint, whatever the one before left.
                gui.BeginPass();
                try
                {
                    drawer.OnGUI(gui);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Log.Error($"OnGUI of {drawer} failed: {e}");
                }
            }
        }
        finally
        {
            DebugOverlayGui.SwapCurrent(outer);
        }
        var items = gui.Items;
        for (var i = 0; i < items.Count; i++)
        {
            _list.Add() = items[i];
        }
        items.Clear();
        gui.BeginPass();
    }
}
