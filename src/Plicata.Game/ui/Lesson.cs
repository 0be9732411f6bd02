/// <summary>
/// What the game teaches a new player, one caption each: how to fold, the four things later levels bring, and why a
/// finished board can shake. Each is told once per player; <see cref="Lessons.Key"/> names its preference.
/// </summary>
public enum Lesson
{
    TapToFold,
    WaitingPlate,
    DiagonalPlate,
    Attachment,
    ThreePlateOverlap,
    WrongOrder,
}
