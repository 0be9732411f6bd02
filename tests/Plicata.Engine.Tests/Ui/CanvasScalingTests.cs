using System.Numerics;
using Plicata.Engine.Ui;

namespace Plicata.Engine.Tests.Ui;

public class CanvasScalingTests
{
    // The reference is 1080 x 1920: at 540 x 960 a canvas unit is half a pixel; at 1080 x 960 the height limits
    // the scale to 0.5 too and the canvas is 2160 units wide, centred content staying in the middle.
    [Theory]
    [InlineData(540, 960, 0.5f, 0.5f, 100f, 200f, 320f, 380f)]
    [InlineData(1080, 960, 0.5f, 0.5f, 100f, 200f, 590f, 380f)]
    [InlineData(540, 960, 1f, 1f, -100f, -100f, 490f, 50f)]
    [InlineData(1080, 960, 1f, 1f, -100f, -100f, 1030f, 50f)]
    [InlineData(1080, 960, 0f, 0f, 0f, 0f, 0f, 960f)]
    [InlineData(270, 960, 0.5f, 0f, 0f, 300f, 135f, 885f)]
    public void Anchored_positions_land_on_the_window_pixels_of_the_fitted_canvas(int width, int height, float ax, float ay, float px, float py, float sx, float sy)
    {
        var stage = new UiStage(width, height);
        var image = stage.Image("dot", new Vector2(ax, ay), new Vector2(10f, 10f), new Vector2(px, py));
        image.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        var expected = new Vector2(sx, sy);
        // The pivot is the centre; the anchor point plus the offset is where the centre sits.
        stage.Step();

        var at = image.rectTransform.screenPosition;

        Assert.Equal(expected.X, at.X, 3);
        Assert.Equal(expected.Y, at.Y, 3);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void A_stretched_element_covers_the_whole_window_and_hands_back_local_points(int width, int height)
    {
        var stage = new UiStage(width, height);
        var image = stage.FullScreen("all");
        stage.Step();

        Span<Vector2> corners = stackalloc Vector2[4];
        image.rectTransform.GetScreenCorners(corners);

        Assert.Equal(new Vector2(0f, height), corners[0]);
        Assert.Equal(new Vector2(width, 0f), corners[2]);
        Assert.True(image.rectTransform.TryScreenPointToLocalPoint(new Vector2(width, 0f), out var local));
        Assert.Equal(image.rectTransform.rect.xMax, local.X, 2);
        Assert.Equal(image.rectTransform.rect.yMax, local.Y, 2);
    }

    [Fact]
    public void Scale_and_turn_of_the_transform_apply_about_the_pivot()
    {
        var stage = new UiStage();
        var image = stage.Image("card", new Vector2(0.5f, 0.5f), new Vector2(200f, 100f), Vector2.Zero);
        image.transform.localScale = new Vector3(2f, 2f, 1f);
        image.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

        Span<Vector2> corners = stackalloc Vector2[4];
        image.rectTransform.GetScreenCorners(corners);

        // 200 x 100 units, doubled, at half a pixel per unit, turned a quarter: 100 wide, 200 tall about the centre.
        Assert.Equal(new Vector2(270f, 480f), image.rectTransform.screenPosition);
        Assert.Equal(100f, MathF.Abs(corners[0].X - corners[2].X), 3);
        Assert.Equal(200f, MathF.Abs(corners[0].Y - corners[2].Y), 3);
    }
}
