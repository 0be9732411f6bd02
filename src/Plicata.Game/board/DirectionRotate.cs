/// <summary>
/// The side or corner of the picture a plate lies on, and so the way it folds. Within one level a direction
/// names at most one plate, which is how the level records refer to plates.
/// </summary>
public enum DirectionRotate
{
    Left = 0,
    Right = 1,
    Top = 2,
    Bottom = 3,
    LeftTop = 4,
    LeftBottom = 5,
    RightTop = 6,
    RightBottom = 7,
}
