/*
 * Tests the immediate-mode debug GUI in two ways. The first steps a headless world whose
 * MessyDrawer components record the GUI state they receive, draw once and then spoil that state,
 * so any leak shows up in the next drawer's record. The second composes pivot operations on a
 * standalone GUI and follows one point through the resulting matrix.
 */
using System.Numerics;
using Plicata.Engine.Backend;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Rendering;
using Plicata.Engine.Scene;

namespace Plicata.Engine.Tests.Diagnostics;

/// <summary>Leaves the GUI and overlay state changed, to show the next drawer starts clean.</summary>
public sealed class MessyDrawer : Component, IGuiDrawer
{
    public static readonly Texture Pixel = new("pixel", 1, 1, [255, 255, 255, 255]);
    /// <summary>
    /// One entry per OnGUI call, taken before the drawer changes anything, so it holds the state as
    /// the pass handed it over.
    /// </summary>
    public readonly List<(Matrix3x2 Matrix, Color Tint, Color Content, bool IsCurrent)> seen = [];

    public void OnGUI(DebugOverlayGui gui)
    {
        seen.Add((gui.matrix, gui.color, gui.contentColor, ReferenceEquals(DebugOverlayGui.Current, gui)));
        // Exactly one draw per call, which lets the test count drawers by counting GUI draw
        // commands.
        gui.DrawTexture(new Rect(0f, 0f, 1f, 1f), Pixel);
        gui.matrix = Matrix3x2.CreateScale(3f);
        gui.color = Color.Black;
        gui.contentColor = Color.Gray;
    }
}

public sealed class OverlayAndGuiTests
{
    private readonly World _world = new(new HeadlessBackend());

    [Fact]
    public void A_gui_pass_runs_each_enabled_drawer_from_a_clean_state_and_ends_outside_any_pass()
    {
        var first = _world.CreateObject<MessyDrawer>("first");
        var second = _world.CreateObject<MessyDrawer>("second");
        var off = _world.CreateObject<MessyDrawer>("off");
        off.enabled = false;
        _world.Step(1f / 60f);
        var list = _world.DrawList;

        foreach (var drawer in new[] { first, second })
        {
            // A single entry also proves that one step calls each drawer once.
            Assert.Equal([(Matrix3x2.Identity, Color.White, Color.White, true)], drawer.seen);
        }
        Assert.Empty(off.seen);
        // One texture from each of the two enabled drawers.
        Assert.Equal(2, list.Range(DrawLayer.Gui).Count);
        Assert.Null(DebugOverlayGui.Current);
        // The last drawer left a scale of 3 behind, so the pass must also reset the state after
        // its final drawer.
        Assert.Equal(Matrix3x2.Identity, _world.Gui.matrix);
    }

    [Fact]
    public void Pivot_operations_act_inside_the_transform_in_force()
    {
        var gui = new DebugOverlayGui { matrix = Matrix3x2.CreateTranslation(10f, 0f) };

        // The later call acts on the point first. Scaling before rotating would take (1, 0) to (2,
        // 0) and then (0, 2), giving y = 2 instead of 1; moving first would rotate (11, 0) to (0,
        // 11).
        gui.ScaleAroundPivot(new Vector2(2f, 1f), Vector2.Zero);
        gui.RotateAroundPivot(90f, Vector2.Zero);

        // (1, 0) turned x toward y to (0, 1), then scaled (x only, so unchanged), then moved by the earlier 10.
        var p = Vector2.Transform(Vector2.UnitX, gui.matrix);
        Assert.Equal(10f, p.X, 4);
        Assert.Equal(1f, p.Y, 4);
    }
}
