using System.Numerics;
using Plicata.Engine.Rendering;
using Plicata.Engine.Scene;

/// <summary>
/// The outline-authoring work area: a rectangle of <see cref="Size"/> centred on the world origin, marked on the
/// debug overlay in blue with red corners, and the outlines made on it.
/// </summary>
public class LevelEdit : Component, IOverlayDrawer
{
    public List<Plate> Plates = [];

    public Vector2 Size = new(10.6f, 10.6f);

    /// <summary>Radius of the corner markers, within 0 to 1.</summary>
    public float sizePoint = 0.1f;

    private static readonly Color Blue = new(0f, 0f, 1f, 1f);
    private static readonly Color Red = new(1f, 0f, 0f, 1f);

    /// <summary>Adds a new outline, the default triangle, on a child object named "Plate".</summary>
    public Plate AddPlate()
    {
        var plate = world.CreateObject("Plate").AddComponent<Plate>();
        plate.transform.SetParent(transform, true);
        plate.SetDefault();
        Plates.Add(plate);
        return plate;
    }

    public void OnDrawGizmos(OverlayPen pen)
    {
        var h = Size / 2f;
        var topLeft = new Vector3(-h.X, h.Y, 0f);
        var bottomLeft = new Vector3(-h.X, -h.Y, 0f);
        var topRight = new Vector3(h.X, h.Y, 0f);
        var bottomRight = new Vector3(h.X, -h.Y, 0f);
        pen.color = Blue;
        pen.DrawLine(topLeft, topRight);
        pen.DrawLine(topLeft, bottomLeft);
        pen.DrawLine(topRight, bottomRight);
        pen.DrawLine(bottomLeft, bottomRight);
        pen.color = Red;
        pen.DrawSphere(topLeft, sizePoint);
        pen.DrawSphere(topRight, sizePoint);
        pen.DrawSphere(bottomLeft, sizePoint);
        pen.DrawSphere(bottomRight, sizePoint);
    }
}
