using Plicata.Engine.Scene;

namespace Plicata.Engine.Diagnostics;

/// <summary>
/// Calls every enabled <see cref="IGuiDrawer"/> of the loaded scenes once a frame, after the late updates, in scene
/// order (scenes, then roots, then depth first, components in order; a canvas's children too). Each drawer starts
/// from a clean transform and tint; a drawer that throws is logged and the pass goes on. Its list only grows, so a
/// steady scene runs the pass without allocating.
/// </summary>
internal sealed class GuiDrawerPass
{
    private readonly List<IGuiDrawer> _drawers = [];

    public void Run(World world)
    {
        _drawers.Clear();
        for (var s = 0; s < world.DrawSceneCount; s++)
        {
            var scene = world.DrawScene(s);
            if (scene == null)
            {
                continue;
            }
            var roots = scene._roots;
            for (var i = 0; i < roots.Count; i++)
            {
                Collect(roots[i]);
            }
        }
        var gui = world.Gui;
        gui.BeginPass();
        if (_drawers.Count == 0)
        {
            return;
        }
        var outer = DebugOverlayGui.SwapCurrent(gui);
        try
        {
            for (var i = 0; i < _drawers.Count; i++)
            {
                var drawer = _drawers[i];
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
            gui.BeginPass();
            _drawers.Clear();
        }
    }

    private void Collect(SceneObject obj)
    {
        if (!obj.activeSelf || obj.IsDestroyed)
        {
            return;
        }
        var components = obj._components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is IGuiDrawer drawer && c.enabled && !c._destroyed)
            {
                _drawers.Add(drawer);
            }
        }
        var t = obj.transform;
        for (var i = 0; i < t.childCount; i++)
        {
            Collect(t.GetChild(i).sceneObject);
        }
    }
}
