using System.Globalization;

/// <summary>
/// The daily puzzle's level: generated from the date (the UTC calendar day, so every player has the same puzzle on
/// the same day wherever they are) over the pictures of the level catalogue. The date is the seed; it picks the
/// picture, and the weekday sets the difficulty, from 3 on Mondays to 9 on Sundays.
/// </summary>
public static class DailyLevel
{
    /// <summary>The random stream of the daily puzzle, apart from the level tools' streams.</summary>
    public const ulong Stream = 0xDA11;

    /// <summary>How the date is written in the log, the HUD's source name and prefs.json.</summary>
    public const string DateFormat = "yyyy-MM-dd";

    /// <summary>The daily puzzle's day at <paramref name="utcNow"/>: the UTC calendar date.</summary>
    public static DateOnly Today(DateTime utcNow) => DateOnly.FromDateTime(utcNow.Kind == DateTimeKind.Local ? utcNow.ToUniversalTime() : utcNow);

    /// <summary>The seed of a day: its date as the number yyyymmdd.</summary>
    public static ulong SeedOf(DateOnly date) => (ulong)(date.Year * 10000 + date.Month * 100 + date.Day);

    /// <summary>Mondays 3, rising by one a day to 9 on Sundays.</summary>
    public static int DifficultyOf(DateOnly date) => date.DayOfWeek == DayOfWeek.Sunday ? 9 : 2 + (int)date.DayOfWeek;

    public static string Text(DateOnly date) => date.ToString(DateFormat, CultureInfo.InvariantCulture);

    /// <summary>Reads a date written by <see cref="Text"/>; anything else is null.</summary>
    public static DateOnly? Parse(string? text) =>
        DateOnly.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date) ? date : null;

    /// <summary>
    /// The pictures of the levels the catalogue lists, in catalogue order, each once: the pool a day's picture is
    /// drawn from. A level file that cannot be read adds nothing.
    /// </summary>
    public static List<string> CataloguePictures(ContentPaths content)
    {
        var pictures = new List<string>();
        foreach (var path in BoardContent.ReadCollection(content))
        {
            try
            {
                var picture = content.Display(LevelFileReader.Read(content, path).Picture);
                if (!pictures.Contains(picture))
                {
                    pictures.Add(picture);
                }
            }
            catch (LevelFormatException)
            {
            }
        }
        return pictures;
    }

    /// <summary>The level of <paramref name="date"/>, drawn over <paramref name="pictures"/> (content references, at least one).</summary>
    public static LevelGenerator.Generated Make(ContentPaths content, IReadOnlyList<string> pictures, DateOnly date)
    {
        if (pictures.Count == 0)
        {
            throw new LevelFormatException(BoardContent.CollectionFile, "the catalogue has no picture for the daily puzzle");
        }
        var seed = SeedOf(date);
        var picture = pictures[new Pcg32(seed, Stream).Next(pictures.Count)];
        return LevelGenerator.Generate(content, picture, seed, DifficultyOf(date), "Daily " + Text(date), "daily/" + Text(date), Stream);
    }
}
