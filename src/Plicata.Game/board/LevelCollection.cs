/// <summary>The level catalogue: level templates in play order. Level ids are 1-based and wrap around its end.</summary>
public class LevelCollection
{
    public List<LevelCreator> Levels = [];

    public LevelCreator GetLevelData(int id)
    {
        if (Levels.Count == 0)
        {
            // Wrapping an empty list would never end; the loader refuses to build one, so this is a wiring fault.
            throw new InvalidOperationException("The level collection holds no level.");
        }
        var index = Math.Max(0, id - 1);
        while (index >= Levels.Count)
        {
            index -= Levels.Count;
        }
        return Levels[index];
    }
}
