/*
 * Appends the last two layers of the frame's draw list. AddOverlay projects world-space debug
 * shapes to window pixels through the list's own matrix, so Build must have set the camera state
 * first; without a camera it adds nothing. AddGui then copies the items gathered by the
 * immediate-mode GUI and empties that collection.
 */
using System.Numerics;
using Plicata.Engine.Diagnostics;

namespace Plicata.Engine.Rendering;

/// <summary>
/// The overlay part: the debug overlay's shapes when it is on, then what was drawn on the immediate-mode GUI this
/// frame, on top of everything.
/// </summary>
internal sealed partial class DrawListBuilder
{
    private void AddOverlay(DebugOverlay overlay)
    {
        var shapes = overlay.Shapes;
        // The fallbacks for a missing camera never reach a result, because WorldToScreen then
        // rejects every shape.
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
                    // Both ends must be in front of the camera; a line with one end behind it is
                    // dropped whole, not clipped.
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
                        // Perspective size: at depth 10, with a 90-degree view (tan 1) and a
                        // 1000-pixel frame, size 1 gives 1000 / 20 = 50 pixels. WorldToScreen has
                        // already rejected depths near zero.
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
        var items = gui.Items;
        for (var i = 0; i < items.Count; i++)
        {
            _list.Add() = items[i];
        }
        // Emptied only after the copy; items left here would be drawn again by the next build.
        items.Clear();
        gui.BeginPass();
    }
}
