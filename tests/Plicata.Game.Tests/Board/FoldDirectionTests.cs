using System.Numerics;

namespace Plicata.Game.Tests.Board;

/// <summary>
/// Which way a plate turns. The camera looks along +z at the board, so a plate that swings toward the player has
/// its points at z below 0; the end state alone cannot tell the two ways apart, a half turn either way lands flat.
/// </summary>
public class FoldDirectionTests
{
    // The nearest and farthest z of the plate's outline over every frame until it rests.
    private static (float Near, float Far) TurnDepths(BoardScene scene, PlateRotation plate)
    {
        var near = float.MaxValue;
        var far = float.MinValue;
        do
        {
            scene.Step();
            var m = plate.transform.localToWorldMatrix;
            foreach (var v in plate.SpriteRenderTop!.sprite!.vertices)
            {
                var z = Vector3.Transform(new Vector3(v.X, v.Y, 0f), m).Z;
                near = MathF.Min(near, z);
                far = MathF.Max(far, z);
            }
        }
        while (plate.IsRotate || GamePlayController.IsBusy || scene.Level.isReturn);
        return (near, far);
    }

    [Theory]
    [InlineData(DirectionRotate.Left)]
    [InlineData(DirectionRotate.Right)]
    [InlineData(DirectionRotate.Top)]
    [InlineData(DirectionRotate.Bottom)]
    [InlineData(DirectionRotate.LeftTop)]
    public void Folding_lifts_the_plate_toward_the_player_and_a_side_plate_goes_back_the_same_way(DirectionRotate direction)
    {
        var scene = BoardScene.Create(null);
        TestLevels.Play(scene, TestLevels.FiveWays);
        var plate = scene.Plate(direction);

        scene.Tap(BoardScene.Inside(plate));
        Assert.True(plate.IsRotate);
        var (near, far) = TurnDepths(scene, plate);

        Assert.True(plate.IsDone);
        Assert.True(far < 0.01f, $"the fold went behind the board, to z = {far}");
        Assert.True(near < -0.5f, $"the fold came toward the player only to z = {near}");

        scene.Tap(BoardScene.Inside(plate));
        Assert.True(scene.Level.isReturn);
        (near, far) = TurnDepths(scene, plate);

        Assert.False(plate.IsDone);
        if (direction == DirectionRotate.LeftTop)
        {
            // A diagonal plate always turns the positive way, so its return goes on round, behind the board.
            Assert.True(far > 0.5f, $"the diagonal return stayed in front, at most z = {far}");
        }
        else
        {
            Assert.True(far < 0.01f, $"the return went behind the board, to z = {far}");
            Assert.True(near < -0.5f, $"the return came toward the player only to z = {near}");
        }
    }
}
