/*
 * Checks the exact sequence of sound names the game plays while plates are tapped on a two-plate
 * level. A test builds its own scene through Start, folds plates with Tap, which clicks at a
 * plate's on-screen centre and steps frames, then compares the whole list kept by the silent audio
 * output. That list grows for the life of a scene, so later expectations repeat the earlier
 * sounds, and the second tapping order gets a fresh scene.
 */
using System.Numerics;
using Plicata.Engine.Audio;
using Plicata.Engine.Rendering;
using Plicata.Game.Tests.Flow;

namespace Plicata.Game.Tests.Ui;

public sealed class SoundTests
{
    // Level id 1 is the first garden level: a left plate to fold first, then a right one over the same middle.
    private static FlowScene Start()
    {
        var scene = FlowScene.Start(FlowScene.Themes(([1], [2]), ([1], [2])));
        scene.UntilPlayable();
        return scene;
    }

    private static void Tap(FlowScene scene, DirectionRotate direction)
    {
        var plate = scene.Level.Plates.Find(p => p.Direct == direction)!;
        var points = plate.GetPoint();
        // The mean of the outline's points: corners (0,0), (2,0), (2,2) and (0,2) sum to (4,4),
        // and dividing by 4 gives (1,1).
        var centre = points.Aggregate(Vector2.Zero, (a, b) => a + b) / points.Count;
        var camera = scene.World.FindObjectOfType<Camera>()!;
        scene.Backend.Click(camera.WorldToScreenPoint(new Vector3(centre, 0f)));
        scene.Step(60);
    }

    private static IReadOnlyList<string> Played(FlowScene scene) => ((SilentAudioOutput)scene.World.Audio).Played;

    [Fact]
    public void Folding_and_unfolding_a_plate_each_make_their_sound()
    {
        using var scene = Start();

        Tap(scene, DirectionRotate.Left);
        Assert.Equal(["fold"], Played(scene));

        Tap(scene, DirectionRotate.Left);
        Assert.Equal(["fold", "unfold"], Played(scene));
    }

    [Fact]
    public void The_right_order_ends_with_the_completion_chime_and_a_wrong_one_with_the_buzz()
    {
        using (var scene = Start())
        {
            Tap(scene, DirectionRotate.Left);
            Tap(scene, DirectionRotate.Right);
            scene.Step(60);
            Assert.Equal(["fold", "fold", "complete"], Played(scene));
        }
        using (var wrong = Start())
        {
            Tap(wrong, DirectionRotate.Right);
            Tap(wrong, DirectionRotate.Left);
            wrong.Step(180);
            // The second fold still sounds as a fold; the buzz comes after it as a third entry.
            Assert.Equal(["fold", "fold", "wrong"], Played(wrong));
        }
    }
}
