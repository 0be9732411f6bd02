/// <summary>
/// The captions of the lessons, their preference keys, and which lessons a level's own records call for: a plate
/// that waits for another, a plate on a diagonal, an attachment, three plates ordered against one another.
/// </summary>
public static class Lessons
{
    /// <summary>The lessons a level can bring, in the order its captions follow one another.</summary>
    public static readonly Lesson[] LevelLessons =
        [Lesson.WaitingPlate, Lesson.DiagonalPlate, Lesson.Attachment, Lesson.ThreePlateOverlap];

    /// <summary>The preference-store key that records the lesson as told: beside the profile, never inside it.</summary>
    public static string Key(Lesson lesson) => (uint)lesson < (uint)Keys.Length ? Keys[(int)lesson] : "Lesson." + lesson;

    // Asked for at every level's arrival: made once.
    private static readonly string[] Keys = [.. Enum.GetValues<Lesson>().Select(l => "Lesson." + l)];

    public static string Caption(Lesson lesson) => lesson switch
    {
        Lesson.TapToFold => "Tap a plate to fold it",
        Lesson.WaitingPlate => "New: some plates wait for others to fold",
        Lesson.DiagonalPlate => "New: corner plates fold on the diagonal",
        Lesson.Attachment => "New: small pieces ride on their plates",
        Lesson.ThreePlateOverlap => "New: three plates overlap: bottom one first",
        Lesson.WrongOrder => "Wrong order: a plate that lies underneath\nmust be folded first",
        _ => "",
    };

    /// <summary>True when the level's plates and attachments hold what the lesson is about.</summary>
    public static bool Holds(LevelCreator level, Lesson lesson) => lesson switch
    {
        Lesson.WaitingPlate => level.Plates.Exists(p => p.PlateCheckEnable.Exists(w => w != null)),
        Lesson.DiagonalPlate => level.Plates.Exists(p => IsDiagonal(p.Direct)),
        Lesson.Attachment => level.Attachments.Exists(a => a.attachment != null),
        Lesson.ThreePlateOverlap => HasOrderedTriple(level.Plates),
        _ => false,
    };

    public static bool IsDiagonal(DirectionRotate direction) => direction is
        DirectionRotate.LeftTop or DirectionRotate.LeftBottom or DirectionRotate.RightTop or DirectionRotate.RightBottom;

    /// <summary>
    /// Three plates of which every two are ordered against each other (either lists the other): a spot where three
    /// sheets lie over one another and their order matters.
    /// </summary>
    internal static bool HasOrderedTriple(List<PlateRotation> plates)
    {
        bool Ordered(PlateRotation a, PlateRotation b) => a.ListPlateOther.Contains(b) || b.ListPlateOther.Contains(a);
        for (var i = 0; i < plates.Count; i++)
        {
            for (var j = i + 1; j < plates.Count; j++)
            {
                if (!Ordered(plates[i], plates[j]))
                {
                    continue;
                }
                for (var k = j + 1; k < plates.Count; k++)
                {
                    if (Ordered(plates[i], plates[k]) && Ordered(plates[j], plates[k]))
                    {
                        return true;
                    }
                }
            }
        }
        return false;
    }
}
