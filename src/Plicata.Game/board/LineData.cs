using System.Numerics;

/// <summary>One edge of an attachment lying along a carrying plate's fold edge, in the attachment's local space.</summary>
[Serializable]
public class LineData
{
    public DirectionRotate Direct;

    public Vector2[] Points = new Vector2[2];

    public Vector3 GetCenter()
    {
        var c = (Points[0] + Points[1]) / 2f;
        return new Vector3(c.X, c.Y, 0f);
    }

    public float GetLength() => Vector2.Distance(Points[0], Points[1]);
}
