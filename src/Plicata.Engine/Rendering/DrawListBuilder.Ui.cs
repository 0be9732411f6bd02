/*
 * Draws the canvases collected by the scene walk, in sorting order, as items already in window
 * pixels. For each canvas VisitUi descends the hierarchy, carrying down the placement, alpha and
 * raycast flags, and hands graphics to AddGraphic and particle effects to AddParticles. AddGraphic
 * applies tint and shadow, emits the items through EmitGraphic, and records a raycast target.
 * Items are appended as they are met, so the order of the walk is both the drawing order and the
 * order of the targets.
 */
using System.Numerics;
using Plicata.Engine.Scene;
using Plicata.Engine.Ui;

namespace Plicata.Engine.Rendering;

/// <summary>The UI part: each canvas laid out and drawn in window pixels, and the raycast targets it leaves.</summary>
internal sealed partial class DrawListBuilder
{
    private void SortCanvases()
    {
        // Insertion sort: stable, so canvases of one order keep the order they were found in.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            // The strict comparison is what keeps ties in place: orders 2, 0, 2 become 0, 2, 2
            // with the two equal canvases unswapped. Using >= would reverse them.
            while (j >= 0 && _canvases[j].sortingOrder > c.sortingOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    /// <summary>
    /// An object's own graphics are added before its children's, so children appear on top. The
    /// inherited values are passed by value and changes reach only descendants. The root is the
    /// canvas object, which takes its size and transform from the canvas and skips layout.
    /// </summary>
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
                // Layout reads the parent's placement and replaces it with this object's. The
                // pivot is updated only afterwards, because Layout needs the parent's. An object
                // without a RectTransform keeps its parent's placement.
                rt.Layout(toScreen, size, pivot01, out toScreen, out size);
                pivot01 = rt.pivot;
            }
        }
        var components = obj._components;
        // Groups are folded in before any graphic is added, so their place in the component list
        // does not matter. An alpha of 0.5 under a parent at 0.5 gives 0.25, or 0.5 when parent
        // groups are ignored.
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
                // There is no break, so with several enabled shadows the last one applies, to
                // every graphic on the object.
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
        // Alpha now includes the graphic, the tint and the inherited groups.
        color = color.WithAlpha(color.A * alpha);
        if (color.A > 0f)
        {
            if (shadow != null)
            {
                var shadowColor = shadow.effectColor;
                // With shadow alpha 0.5, graphic alpha 0.5 and group alpha 0.8, color.A is 0.4 and
                // the shadow gets 0.2; without useGraphicAlpha it gets 0.4. Group fading applies
                // either way.
                shadowColor = shadowColor.WithAlpha(shadowColor.A * (shadow.useGraphicAlpha ? color.A : alpha));
                // The shift is applied before toScreen, so the distance is in the graphic's local
                // units and turns and scales with it. The shadow is emitted first to lie
                // underneath.
                var shifted = Matrix3x2.CreateTranslation(shadow.effectDistance) * toScreen;
                EmitGraphic(graphic, shifted, size, pivot01, shadowColor);
            }
            EmitGraphic(graphic, toScreen, size, pivot01, color);
        }
        // Independent of the alpha test above, so a fully transparent graphic can still be a
        // raycast target. The interactable flag is only recorded, not tested here.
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
            // A button without a targetGraphic tints whichever graphic on its object is asked
            // about. Only buttons on the graphic's own object are searched, so one that targets a
            // graphic elsewhere does not tint it.
            if (components[i] is Button b && !b._destroyed && (b.targetGraphic ?? graphic) == graphic)
            {
                return b.CurrentTint();
            }
        }
        return Color.White;
    }

    private void EmitGraphic(Graphic graphic, in Matrix3x2 toScreen, Vector2 size, Vector2 pivot01, Color color)
    {
        // Places the rectangle with its pivot at the local origin, y up: size (200, 100) with a
        // centred pivot spans (-100, -50) to (100, 50).
        var min = -pivot01 * size;
        var max = min + size;
        if (graphic is Image image)
        {
            var uv = new Rect(0f, 0f, 1f, 1f);
            var sprite = image.sprite;
            if (sprite != null)
            {
                // The sprite's region is the bounding box of its texture coordinates, so even a
                // sprite with a shaped mesh is drawn here as a full rectangle.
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
                    // Fits the sprite inside the rectangle and shares the spare room out by the
                    // pivot. A square sprite in 200 by 100 becomes 100 by 100; with a centred
                    // pivot, min moves right by 50.
                    var fit = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
                    min += (size - fit) * pivot01;
                    max = min + fit;
                }
            }
            if (sprite is { border: > 0f } && !image.preserveAspect)
            {
                AddSliced(image, sprite, color, uv, min, max, toScreen);
            }
            else
            {
                AddImageQuad(image, sprite?.texture, color, uv, min, max, toScreen);
            }
        }
        else if (graphic is Text text)
        {
            if (string.IsNullOrEmpty(text.text))
            {
                return;
            }
            // TransformNormal ignores translation, so the axis lengths are the scale from local
            // units to pixels. A font size of 20 under a vertical scale of 1.5 becomes 30.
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
            // Window y points down, so a positive angle is clockwise: an x axis of (0, 1) on the
            // screen gives 90 degrees.
            item.Rotation = MathF.Atan2(xAxis.Y, xAxis.X) * 180f / MathF.PI;
        }
    }

    /// <summary>
    /// The corners must go out in the order bottom-left, bottom-right, top-right, top-left, since
    /// UvRect is matched to them by position. A null texture leaves a plain quad in the item's
    /// colour.
    /// </summary>
    private void AddImageQuad(Image image, Texture? texture, Color color, Rect uv, Vector2 min, Vector2 max, in Matrix3x2 toScreen)
    {
        ref var item = ref _list.Add();
        item.Kind = DrawKind.Quad;
        item.Layer = DrawLayer.Ui;
        item.Source = image;
        item.Texture = texture;
        item.Color = color;
        item.UvRect = uv;
        item.P0 = Vector2.Transform(min, toScreen);
        item.P1 = Vector2.Transform(new Vector2(max.X, min.Y), toScreen);
        item.P2 = Vector2.Transform(max, toScreen);
        item.P3 = Vector2.Transform(new Vector2(min.X, max.Y), toScreen);
    }

    // Nine quads: the corners at the sprite's own scale, the edges stretched along, the middle both ways. A rect too
    // small for two borders shrinks them alike on both axes, so a rounded corner stays round (a pill at the least).
    private void AddSliced(Image image, Sprite sprite, Color color, Rect uv, Vector2 min, Vector2 max, in Matrix3x2 toScreen)
    {
        var size = max - min;
        var side = sprite.border / sprite.pixelsPerUnit;
        // Half the shorter side is the limit at which opposite borders meet: a border of 20 units
        // in a 30 by 100 rectangle shrinks to 15.
        side = MathF.Min(side, MathF.Min(size.X, size.Y) * 0.5f);
        // A rectangle with no extent on one axis has no room for borders and falls back to a
        // single quad.
        if (side <= 0f)
        {
            AddImageQuad(image, sprite.texture, color, uv, min, max, toScreen);
            return;
        }
        // The border's share of the sprite's region, in texture coordinates.
        var du = uv.width * sprite.border / sprite.rect.width;
        var dv = uv.height * sprite.border / sprite.rect.height;
        // Four cuts per axis bound three spans, and position cuts pair with texture cuts by index.
        // A border of 16 in a 64-pixel sprite covering the whole texture cuts u at 0, 0.25, 0.75
        // and 1. The texture cuts ignore the limit on side, so a shrunken corner still shows its
        // whole artwork.
        Span<float> xs = [min.X, min.X + side, max.X - side, max.X];
        Span<float> ys = [min.Y, min.Y + side, max.Y - side, max.Y];
        Span<float> us = [uv.xMin, uv.xMin + du, uv.xMax - du, uv.xMax];
        Span<float> vs = [uv.yMin, uv.yMin + dv, uv.yMax - dv, uv.yMax];
        for (var row = 0; row < 3; row++)
        {
            // Spans without extent are skipped: when side is half the height, the middle row is
            // empty and at most six quads remain.
            if (ys[row + 1] - ys[row] <= 0f)
            {
                continue;
            }
            for (var column = 0; column < 3; column++)
            {
                if (xs[column + 1] - xs[column] <= 0f)
                {
                    continue;
                }
                AddImageQuad(image, sprite.texture, color, Rect.MinMax(us[column], vs[row], us[column + 1], vs[row + 1]),
                    new Vector2(xs[column], ys[row]), new Vector2(xs[column + 1], ys[row + 1]), toScreen);
            }
        }
    }

    /// <summary>
    /// Adds one quad per particle in index order, so later ones cover earlier ones, and leaves no
    /// raycast targets.
    /// </summary>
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
            // The corners lie half the size either side of the particle's position in the effect's
            // local space, so toScreen moves, turns and scales them with the effect's object.
            item.P0 = Vector2.Transform(p + new Vector2(-h, -h), toScreen);
            item.P1 = Vector2.Transform(p + new Vector2(h, -h), toScreen);
            item.P2 = Vector2.Transform(p + new Vector2(h, h), toScreen);
            item.P3 = Vector2.Transform(p + new Vector2(-h, h), toScreen);
        }
    }
}
