using Plicata.Engine.Diagnostics;
using Plicata.Engine.Input;
using Plicata.Engine.Rendering;
using Plicata.Engine.Ui;

namespace Plicata.Engine;

public sealed partial class World
{
    private DrawList? _drawList;
    private DrawListBuilder? _drawListBuilder;
    private DebugOverlay? _debugOverlay;
    private DebugOverlayGui? _gui;
    private GuiDrawerPass? _guiDrawerPass;

    /// <summary>The draw list of the last draw step (empty before the first).</summary>
    public DrawList DrawList => _drawList ??= new DrawList();

    /// <summary>World-space tool drawings, shown when the overlay is on (F3 toggles it).</summary>
    public DebugOverlay DebugOverlay => _debugOverlay ??= new DebugOverlay { Clock = () => _time.UnscaledTime };

    /// <summary>The immediate-mode GUI layer drawn on top of everything.</summary>
    public DebugOverlayGui Gui => _gui ??= new DebugOverlayGui();

    /// <summary>The enabled event system that delivers this world's UI clicks, if any.</summary>
    public EventSystem? EventSystem { get; internal set; }

    /// <summary>
    /// Rebuilds <see cref="DrawList"/> from the scene as it stands: backends call it from their Render, once per
    /// frame. It translates and nothing more; the GUI drawers ran before it (<see cref="RunGuiDrawers"/>), and what
    /// they drew is taken into the list and cleared from <see cref="Gui"/>.
    /// </summary>
    public DrawList BuildDrawList()
    {
        _drawListBuilder ??= new DrawListBuilder(this, DrawList);
        _drawListBuilder.Build();
        return DrawList;
    }

    /// <summary>The frame's GUI stage: every enabled <see cref="IGuiDrawer"/> records its drawing on <see cref="Gui"/>.</summary>
    private void RunGuiDrawers() => (_guiDrawerPass ??= new GuiDrawerPass()).Run(this);

    /// <summary>The F3 key turns the debug overlay on and off, read with the frame's input.</summary>
    private void ToggleOverlayOnKey()
    {
        if (Input.WasPressed(Key.F3))
        {
            DebugOverlay.Toggle();
        }
    }

    /// <summary>The loaded scenes, then the scene of objects kept across loads.</summary>
    internal int DrawSceneCount => _scenes.Count + 1;

    internal Scene.Scene? DrawScene(int index)
    {
        if (index < _scenes.Count)
        {
            return _scenes[index].isLoaded ? _scenes[index] : null;
        }
        return _dontDestroyScene;
    }
}
