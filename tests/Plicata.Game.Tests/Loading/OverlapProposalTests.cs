/*
 * Tests how OverlapProposal finds the plates that cover each other once folded over their inner
 * edges onto the centre. A test passes pairs of direction and corners, and the entry at index i of
 * the result lists the directions that overlap plate i. The hand-made cases use rectangles whose
 * folded footprints are easy to work out; the last test compares the proposals with the overlaps
 * written in the shipped levels.
 */
using System.Numerics;
using Plicata.Game.Tests.Board;

namespace Plicata.Game.Tests.Loading;

public sealed class OverlapProposalTests
{
    private static ContentPaths Content => new(BoardScene.ContentRoot());

    /// <summary>
    /// Takes the corners as a flat run of x, y pairs. The count must be even, since an odd one
    /// would read past the end of the array; no numbers at all give an empty outline.
    /// </summary>
    private static (DirectionRotate, IReadOnlyList<Vector2>) Plate(DirectionRotate direction, params float[] xy)
    {
        var corners = new List<Vector2>();
        for (var i = 0; i < xy.Length; i += 2)
        {
            corners.Add(new Vector2(xy[i], xy[i + 1]));
        }
        return (direction, corners);
    }

    [Fact]
    public void Two_doors_folding_onto_the_same_centre_name_each_other()
    {
        // Left spans x from -3 to -1 and folds over x = -1 onto [-1, 1]; Right spans 1 to 3 and
        // folds over x = 1 onto the same strip.
        var proposal = OverlapProposal.Propose(
        [
            Plate(DirectionRotate.Left, -3, -2, -1, -2, -1, 2, -3, 2),
            Plate(DirectionRotate.Right, 1, -2, 3, -2, 3, 2, 1, 2),
        ]);

        Assert.Equal([DirectionRotate.Right], proposal[0]);
        Assert.Equal([DirectionRotate.Left], proposal[1]);
    }

    [Theory]
    // The Left door folds onto x in [-1, 0]; the Right door folds onto [2 * inner - outer, inner].
    [InlineData(1f, 2f, false)]     // onto [0, 1]: the two meet along x = 0 and share no area
    [InlineData(1.5f, 2f, false)]   // onto [1, 1.5]: apart
    [InlineData(1f, 2.5f, true)]    // onto [-0.5, 1]: half a unit over the Left door
    [InlineData(1f, 2.02f, true)]   // onto [-0.02, 1]: a sliver, still an overlap
    public void Doors_are_listed_only_when_their_footprints_share_an_area(float inner, float outer, bool listed)
    {
        var proposal = OverlapProposal.Propose(
        [
            Plate(DirectionRotate.Left, -2, -1, -1, -1, -1, 1, -2, 1),
            Plate(DirectionRotate.Right, inner, -1, outer, -1, outer, 1, inner, 1),
        ]);

        // In the sliver case the shared area is 0.02 wide and 2 high, so 0.04; an overlap
        // threshold above that would drop it and fail the case.
        Assert.Equal(listed ? [DirectionRotate.Right] : [], proposal[0]);
        Assert.Equal(listed ? [DirectionRotate.Left] : [], proposal[1]);
    }

    [Fact]
    public void A_plate_crossing_two_others_names_both_while_they_name_only_it()
    {
        // Left and Right fold onto the two halves of the centre; Top folds across both.
        var proposal = OverlapProposal.Propose(
        [
            Plate(DirectionRotate.Left, -4, -1, -2, -1, -2, 1, -4, 1),
            Plate(DirectionRotate.Right, 2, -1, 4, -1, 4, 1, 2, 1),
            Plate(DirectionRotate.Top, -2, 1, 2, 1, 2, 3, -2, 3),
        ]);

        Assert.Equal([DirectionRotate.Top], proposal[0]);
        Assert.Equal([DirectionRotate.Top], proposal[1]);
        Assert.Equal([DirectionRotate.Left, DirectionRotate.Right], proposal[2]);
    }

    [Fact]
    public void Outlines_still_being_drawn_overlap_nothing()
    {
        // Left has two corners, Top none, and Bottom three in one spot, so none of them encloses
        // an area. Right is a whole door that folds onto [-1, 1], which gives the others a real
        // footprint to be compared with.
        var proposal = OverlapProposal.Propose(
        [
            Plate(DirectionRotate.Left, -3, -2, -1, -2),
            Plate(DirectionRotate.Right, 1, -2, 3, -2, 3, 2, 1, 2),
            Plate(DirectionRotate.Top),
            Plate(DirectionRotate.Bottom, 0, 0, 0, 0, 0, 0),
        ]);

        Assert.All(proposal, Assert.Empty);
    }

    [Fact]
    public void Every_overlap_a_shipped_level_checks_is_proposed()
    {
        var collection = Path.Combine(Content.Root, "levels");
        var checkedPairs = 0;
        // Two files are passed over by the end of their names, so a level whose name ended the
        // same way would be skipped as well.
        foreach (var path in Directory.GetFiles(collection, "*.json").Where(p => !p.EndsWith("collection.json", StringComparison.Ordinal) && !p.EndsWith("examples.json", StringComparison.Ordinal)))
        {
            var file = LevelFileReader.Read(Content, path);
            var proposal = OverlapProposal.Propose(file.Plates);
            for (var i = 0; i < file.Plates.Count; i++)
            {
                // Symmetric, and never the plate itself.
                Assert.DoesNotContain(file.Plates[i].Direction, proposal[i]);
                foreach (var other in proposal[i])
                {
                    // Finding the plate by direction works because the reader refuses two plates
                    // with the same direction.
                    var j = file.Plates.ToList().FindIndex(p => p.Direction == other);
                    Assert.Contains(file.Plates[i].Direction, proposal[j]);
                }
                foreach (var listed in file.Plates[i].OtherPlates)
                {
                    // Checked one way only: a proposal may hold more directions than the level
                    // lists, but not fewer.
                    Assert.True(proposal[i].Contains(listed), $"{file.Source}: {file.Plates[i].Direction} lists {listed}, proposal [{string.Join(", ", proposal[i])}]");
                    checkedPairs++;
                }
            }
        }
        // With no levels found, or none that list overlaps, the loops would pass without checking
        // anything; this count prevents that.
        Assert.True(checkedPairs > 50, $"{checkedPairs} listed overlaps");
    }
}
