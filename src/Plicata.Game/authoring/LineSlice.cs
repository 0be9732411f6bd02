using System.Numerics;
using Plicata.Engine.Scene;

/// <summary>An infinite line in the picture plane: a point on it and a unit direction.</summary>
public readonly record struct Line2D(Vector2 origin, Vector2 direction);

/// <summary>
/// A slicing marker: the overlay shows the cut between <see cref="p0"/> and <see cref="p1"/>, and
/// <see cref="GetLine"/> offers the marker's own position and right direction as the cut line.
/// </summary>
public class LineSlice : Component, IOverlayDrawer
{
    public SceneObject? p0;

    public SceneObject? p1;

    public Line2D GetLine()
    {
        var position = transform.position;
        var right = transform.right;
        var direction = new Vector2(right.X, right.Y);
        // A marker turned edge-on to the picture plane has no direction in it; keep what is there rather than divide by zero.
        var length = direction.Length();
        return new Line2D(new Vector2(position.X, position.Y), length > 1e-6f ? direction / length : direction);
    }

    public void OnDrawGizmos(OverlayPen pen)
    {
        if (p0 == null || p1 == null)
        {
            return;
        }
        pen.DrawLine(p0.transform.position, p1.transform.position);
    }
}
