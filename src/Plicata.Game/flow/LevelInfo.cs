/// <summary>
/// The profile's cursor into one theme's level lists: the normal ids first, then the special ids. The lists are
/// copied from the catalogue when the cursor is made and never changed afterwards, so a stored cursor keeps the
/// lists its theme had at that time.
/// </summary>
[Serializable]
public class LevelInfo
{
    public TypeLevel Type;

    // The id last picked from a list; derived from the other fields, so it is not stored.
    private int CurrentLevel;

    public int IdLevel;

    public List<int> LevelNormals = [];

    public List<int> LevelSpecials = [];

    /// <summary>Set once the index has run past the end of the special list.</summary>
    public bool IsDone;

    /// <summary>The level id at the cursor, from the list <see cref="Type"/> selects.</summary>
    public int GetLevel()
    {
        var list = Type == TypeLevel.Normal ? LevelNormals : LevelSpecials;
        CurrentLevel = list[IdLevel];
        return CurrentLevel;
    }

    /// <summary>Steps to the next id: through the normal list, then the special list, then marks the theme done.</summary>
    public void NextLevel()
    {
        IdLevel += 1;
        if (Type == TypeLevel.Special)
        {
            if (IdLevel >= LevelSpecials.Count)
            {
                IsDone = true;
                IdLevel = 0;
                return;
            }
            CurrentLevel = LevelSpecials[IdLevel];
            return;
        }
        if (IdLevel >= LevelNormals.Count)
        {
            Type = TypeLevel.Special;
            IdLevel = 0;
            CurrentLevel = LevelSpecials[0];
            return;
        }
        CurrentLevel = LevelNormals[IdLevel];
    }

    /// <summary>True while the theme's last special level is the one being played.</summary>
    public bool CheckWin() => Type == TypeLevel.Special && IdLevel >= LevelSpecials.Count - 1;
}
