/// <summary>Pairs an attachment edge's direction with the fold line made for it when the level arrived.</summary>
[Serializable]
public class Points
{
    public DirectionRotate Direct;

    public Line? Line;
}
