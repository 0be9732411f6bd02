/*
 * Builds a five-plate level, gives each plate a key, sorts a copy of the plate list with
 * LevelCreator.StableSort and compares it with the order expected from the level's own list.
 */
namespace Plicata.Game.Tests.Board;

/// <summary>The in-place sort behind tap picking and the hint order: complete, and equal keys keep their order.</summary>
public class StableSortTests
{
    /// <summary>
    /// Keys 2, 1, 2, 0, 1 give position 3 first, then 1 and 4 (key 1), then 0 and 2 (key 2).
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 1, 2, 0, 1 }, new[] { 3, 1, 4, 0, 2 })]
    [InlineData(new[] { 1, 1, 1, 1, 0 }, new[] { 4, 0, 1, 2, 3 })]
    [InlineData(new[] { 0, 1, 2, 3, 4 }, new[] { 0, 1, 2, 3, 4 })]
    [InlineData(new[] { 4, 3, 2, 1, 0 }, new[] { 4, 3, 2, 1, 0 })]
    public void Plates_are_sorted_by_key_and_equal_keys_keep_the_level_order(int[] keys, int[] expectedOrder)
    {
        var scene = BoardScene.Create(null);
        var level = TestLevels.Play(scene, TestLevels.FiveWays);
        var plates = level.Plates.ToList();
        var key = plates.Select((p, i) => (p, keys[i])).ToDictionary(x => x.p, x => x.Item2);

        LevelCreator.StableSort(plates, (a, b) => key[a].CompareTo(key[b]));

        Assert.Equal(expectedOrder.Select(i => level.Plates[i]), plates);
    }
}
