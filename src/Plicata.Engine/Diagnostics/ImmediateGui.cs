using System.Numerics;
using Plicata.Engine.Rendering;
using Plicata.Engine.Scene;

namespace Plicata.Engine.Diagnostics;

/// <summary>One texture drawn by the immediate-mode GUI: its rectangle in GUI pixels, the transform and the tint in force.</summary>
public readonly record struct GuiTextureCommand(Vector2 Position, Vector2 Size, Texture Texture, Matrix3x2 Matrix, Color Tint);

/// <summary>A component that draws on the immediate-mode GUI; called once each time the GUI pass runs.</summary>
public interface IImmediateGuiDrawer
{
    void OnGUI(ImmediateGui gui);
}

/// <summary>
/// The immediate-mode GUI layer drawn over everything: GUI pixels, x to the right and y down. Drawing uses the
/// transform <see cref="matrix"/> (row vectors, as System.Numerics has it: a point is multiplied on the left) and
/// the tint <see cref="color"/>; <see cref="contentColor"/> is the colour controls draw their content in. While
/// a GUI pass runs, <see cref="Current"/> is the layer being drawn, so static drawing helpers can reach it.
/// </summary>
public sealed class ImmediateGui
{
    [ThreadStatic] private static ImmediateGui? _current;

    private readonly List<GuiTextureCommand> _commands = [];

    public Matrix3x2 matrix { get; set; } = Matrix3x2.Identity;

    public Color color { get; set; } = Color.White;

    public Color contentColor { get; set; } = Color.White;

    /// <summary>The layer of the GUI pass running on this thread, or null outside one.</summary>
    public static ImmediateGui? Current => _current;

    public IReadOnlyList<GuiTextureCommand> Commands => _commands;

    public void DrawTexture(Vector2 position, Vector2 size, Texture texture) =>
        _commands.Add(new GuiTextureCommand(position, size, texture, matrix, color));

    // Both below act in the coordinates of the transform in force: what is drawn next is scaled or turned about
    // the pivot first, then placed by the earlier transform.

    /// <summary>Scales what is drawn next about a pivot, inside the transform in force.</summary>
    public void ScaleAroundPivot(Vector2 scale, Vector2 pivot) => matrix = Matrix3x2.CreateScale(scale, pivot) * matrix;

    /// <summary>Turns what is drawn next by <paramref name="angleDegrees"/> about a pivot, inside the transform in force; positive turns x toward y (clockwise on screen).</summary>
    public void RotateAroundPivot(float angleDegrees, Vector2 pivot) => matrix = Matrix3x2.CreateRotation(angleDegrees * MathF.PI / 180f, pivot) * matrix;

    /// <summary>Makes this layer <see cref="Current"/> until the returned scope is disposed.</summary>
    public IDisposable MakeCurrent()
    {
        var previous = _current;
        _current = this;
        return new Scope(previous);
    }

    /// <summary>Clears the commands and the state, then runs every drawer component on an active object, in scene search order.</summary>
    public void Run(World world)
    {
        _commands.Clear();
        using var _ = MakeCurrent();
        foreach (var drawer in world.FindObjectsOfType<IImmediateGuiDrawer>())
        {
            matrix = Matrix3x2.Identity;
            color = Color.White;
            contentColor = Color.White;
            if (drawer is Component c)
            {
                if (c.enabled)
                {
                    world.Guard(c, x => ((IImmediateGuiDrawer)x).OnGUI(this));
                }
            }
            else
            {
                drawer.OnGUI(this);
            }
        }
        matrix = Matrix3x2.Identity;
        color = Color.White;
        contentColor = Color.White;
    }

    private sealed class Scope(ImmediateGui? previous) : IDisposable
    {
        public void Dispose() => _current = previous;
    }
}
