using System.Numerics;
using Plicata.Engine.Scene;

/// <summary>
/// The "axis" child a plate or a loose piece turns about. Its up vector is the fold normal of the record's direction
/// (the owner's down vector turned by <see cref="PieceInfo.Angle"/> about the view axis), so its right vector is the
/// fold axis.
/// </summary>
internal static class FoldAxis
{
    /// <summary>Creates the axis child under <paramref name="owner"/> and gives back the fold normal in world space.</summary>
    public static SceneObject Attach(Component owner, PieceInfo info, out Vector3 normal)
    {
        var axisObject = owner.world.CreateObject("axis", owner.transform);
        axisObject.transform.localPosition = Vector3.Zero;
        var a = info.Angle() * (MathF.PI / 180f);
        var down = -owner.transform.up;
        normal = Vector3.Transform(down, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a));
        axisObject.transform.rotation = Line.FromToRotation(Vector3.UnitY, Vector3.Normalize(normal));
        return axisObject;
    }
}
