using System.Numerics;

namespace Plicata.Game.Tests.Board;

/// <summary>A hint on a plate that carries an attachment: the attachment blinks with it and a tap on it folds the plate.</summary>
public class HintOnAttachmentTests
{
    private static readonly Vector2 OnAttachment = new(-2f, 2f);

    [Fact]
    public void The_hinted_plate_blinks_with_its_attachment_and_a_tap_on_the_attachment_folds_it()
    {
        // The shared-attachment level: Left (index 1) and Top (index 2) both carry the attachment.
        var scene = BoardScene.Create(3);
        var left = scene.Plate(DirectionRotate.Left);
        var top = scene.Plate(DirectionRotate.Top);
        var attachment = scene.Level.Attachments[0].attachment!;
        Assert.Contains(attachment, left.ListChildren);
        Assert.False(GameManager.PointInPolygon(OnAttachment, left.GetPoint()));

        scene.Controller.Hint();
        scene.Settle();
        scene.Step(2);
        Assert.Same(left, scene.Level.currentHint);

        float[] Alphas() =>
        [
            left.SpriteRenderTop!.color.A, left.SpriteRenderBottom!.color.A,
            attachment.spriteRender!.color.A, attachment.spriteRenderView!.color.A,
        ];
        Assert.All(Alphas(), a => Assert.Equal(LevelCreator.HintAlphaHigh, a));
        scene.Step(18);
        Assert.All(Alphas(), a => Assert.Equal(LevelCreator.HintAlphaLow, a));

        // Outside a hint the first enabled plate under a tap folds; in a hint only the hinted one does.
        scene.Tap(BoardScene.Inside(top));
        Assert.False(top.IsRotate);
        Assert.False(left.IsRotate);
        scene.Tap(OnAttachment);
        Assert.True(left.IsRotate);
        Assert.False(top.IsRotate);
        scene.Settle();
        Assert.True(left.IsDone);
        scene.Step(20);
        Assert.Same(top, scene.Level.currentHint);
        Assert.Equal(1f, left.SpriteRenderBottom!.color.A);
    }
}
