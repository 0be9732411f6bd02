using Plicata.Engine.Scene;

/// <summary>The level record of one plate. Other plates are named by direction, since a direction names one plate per level.</summary>
[Serializable]
public class PieceInfo
{
    public Transform? pieceTrans;

    public int Index;

    // Hidden from the inspector: filled by authoring, never edited by hand.
    public PlateRotation? PlateRotation;

    public DirectionRotate Direct;

    public List<DirectionRotate> OtherPlates = [];

    public List<DirectionRotate> PlatesCheckEnable = [];

    /// <summary>The counter-clockwise turn about the view axis that takes (0, -1) onto the direction's fold normal, in degrees.</summary>
    public float Angle() => Direct switch
    {
        DirectionRotate.Left => 90f,
        DirectionRotate.Right => -90f,
        DirectionRotate.Top => 0f,
        DirectionRotate.Bottom => 180f,
        DirectionRotate.LeftTop => 45f,
        DirectionRotate.LeftBottom => 135f,
        DirectionRotate.RightTop => -45f,
        DirectionRotate.RightBottom => -135f,
        _ => 0f,
    };
}
