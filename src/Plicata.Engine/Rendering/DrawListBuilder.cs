using System.Numerics;
using Plicata.Engine.Ui;

namespace Plicata.Engine.Rendering;

/// <summary>
/// Walks the loaded scenes once per frame and fills the world's draw list: the scene layer (this file and
/// DrawListBuilder.Scene.cs), the canvases (DrawListBuilder.Ui.cs), then the debug overlay and the GUI
/// (DrawListBuilder.Overlay.cs). It only translates: the overlay's F3 toggle, the GUI drawers and the overlay's
/// expiry are stages of the frame around the draw step (World.Frame.cs). Its scratch arrays only grow, so a steady
/// scene builds its list without allocating.
/// </summary>
internal sealed partial class DrawListBuilder
{
    private readonly World _world;
    private readonly DrawList _list;
    private readonly SortKeyComparer _comparer = new();
    private readonly List<Canvas> _canvases = [];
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
    }
}
