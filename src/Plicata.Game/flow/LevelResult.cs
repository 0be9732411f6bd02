/// <summary>
/// How one finished play of a level went: the folds made, the wrong orders the board shook off, and whether a
/// hint was used. Kept, the best one per level, in the preference store beside the profile; shown as stars.
/// </summary>
[Serializable]
public class LevelResult
{
    public int Folds;

    public int WrongOrders;

    public bool Hint;

    /// <summary>The rule the level select shows under its list, in the same words as <see cref="Stars"/>.</summary>
    public const string StarsRule = "★★★ no wrong order and no hint\n★★ one wrong order or the hint  ·  ★ finished";

    /// <summary>
    /// Three with no wrong order and no hint; two with one slip, a single wrong order or the hint; one otherwise.
    /// </summary>
    public int Stars => (WrongOrders + (Hint ? 1 : 0)) switch
    {
        0 => 3,
        1 => 2,
        _ => 1,
    };

    /// <summary>More stars; at as many, fewer folds, then fewer wrong orders.</summary>
    public bool IsBetterThan(LevelResult other)
    {
        if (Stars != other.Stars)
        {
            return Stars > other.Stars;
        }
        if (Folds != other.Folds)
        {
            return Folds < other.Folds;
        }
        return WrongOrders < other.WrongOrders;
    }

    /// <summary>What makes a stored result one the game could not have written, or null for a sound one.</summary>
    internal string? Fault()
    {
        if (Folds < 1)
        {
            return $"{Folds} folds";
        }
        return WrongOrders < 0 ? $"{WrongOrders} wrong orders" : null;
    }

    public override string ToString() =>
        $"{Folds} folds, {WrongOrders} wrong orders, {(Hint ? "a hint" : "no hint")}, {Stars} stars";
}
