/*
 * Checks that a camera's conversions between pixels, viewport fractions, rays and world points
 * agree with each other and with the projection in the draw list. The tests take a camera from
 * MakeCamera, ten units in front of the board plane z = 0, and compare a converted point with a
 * known value or send it back through the inverse call. Pixel y grows downwards while world y and
 * viewport y grow upwards, so expected values flip there. Tests that read the draw list step the
 * world first.
 */
using System.Numerics;
using Plicata.Engine.Backend;
using Plicata.Engine.Rendering;

namespace Plicata.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The camera keeps its default rotation and so looks along +z at the board; fov is the full
    /// vertical angle in degrees.
    /// </summary>
    private static Camera MakeCamera(int width, int height, float fov = 60f)
    {
        var world = new World(new HeadlessBackend(width, height));
        var camera = world.CreateObject<Camera>("camera");
        camera.transform.position = new Vector3(0f, 0f, -10f);
        camera.fieldOfView = fov;
        return camera;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_centre_ray_meets_the_board_at_the_origin(int width, int height)
    {
        var camera = MakeCamera(width, height);

        Assert.True(camera.ScreenPointToRay(new Vector2(width / 2f, height / 2f)).TryIntersectPlaneZ(0f, out var hit));

        Assert.Equal(0f, hit.X, 4);
        Assert.Equal(0f, hit.Y, 4);
    }

    [Theory]
    [InlineData(100f, 0f, 1, 0)]
    [InlineData(-100f, 0f, -1, 0)]
    [InlineData(0f, -100f, 0, 1)]
    [InlineData(0f, 100f, 0, -1)]
    public void Pixels_right_of_and_above_the_centre_meet_the_board_at_positive_x_and_y(float dx, float dy, int signX, int signY)
    {
        var camera = MakeCamera(540, 960);

        Assert.True(camera.ScreenPointToRay(new Vector2(270f + dx, 480f + dy)).TryIntersectPlaneZ(0f, out var hit));

        // Rounding to four decimals turns float noise on the untouched axis into zero, so
        // Math.Sign can return the expected 0 there.
        Assert.Equal(signX, Math.Sign(MathF.Round(hit.X, 4)));
        Assert.Equal(signY, Math.Sign(MathF.Round(hit.Y, 4)));
    }

    [Theory]
    [InlineData(1f, 2f)]
    [InlineData(-2.5f, -4f)]
    [InlineData(0.3f, 0f)]
    public void World_to_screen_and_back_lands_on_the_same_board_point(float x, float y)
    {
        var camera = MakeCamera(540, 960, 45f);
        var pixel = camera.WorldToScreenPoint(new Vector3(x, y, 0f));

        Assert.True(camera.ScreenPointToRay(pixel).TryIntersectPlaneZ(0f, out var hit));

        Assert.Equal(x, hit.X, 3);
        Assert.Equal(y, hit.Y, 3);
    }

    [Fact]
    public void The_projection_the_backends_draw_with_agrees_with_world_to_screen()
    {
        var camera = MakeCamera(540, 960, 50f);
        camera.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.2f);
        // The step has to follow the rotation, because the draw list takes its projection from the
        // camera when the frame is built.
        camera.world.Step(1f / 60f);
        // A point off the board plane, seen by a turned camera, would expose a difference in depth
        // or rotation that a centred view could hide.
        var point = new Vector3(1.5f, -2f, 3f);

        Assert.True(camera.world.DrawList.WorldToScreen(point, out var drawn));

        var expected = camera.WorldToScreenPoint(point);
        Assert.Equal(expected.X, drawn.X, 2);
        Assert.Equal(expected.Y, drawn.Y, 2);
    }

    /// <summary>
    /// The y fraction is flipped: pixel (135, 240) of 540 x 960 gives 135/540 = 0.25 and 1 -
    /// 240/960 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(540f, 960f, 1f, 0f)]
    [InlineData(135f, 240f, 0.25f, 0.75f)]
    public void Screen_to_viewport_runs_from_the_bottom_left(float px, float py, float vx, float vy)
    {
        var camera = MakeCamera(540, 960);

        var viewport = camera.ScreenToViewportPoint(new Vector2(px, py));

        Assert.Equal(new Vector2(vx, vy), viewport);
        Assert.Equal(new Vector2(px, py), camera.ViewportToScreenPoint(viewport));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1.5f, -2f)]
    [InlineData(-3f, 2.5f)]
    public void A_frame_centres_the_view_on_it_and_spans_the_field_of_view_over_its_height(float x, float y)
    {
        var camera = MakeCamera(1280, 720, 40f);
        // The frame's centre is (600, 300), not the screen's (640, 360), so a conversion that
        // ignored the frame would miss.
        camera.frame = new Rect(300f, 100f, 600f, 400f);
        camera.world.Step(1f / 60f);
        var point = new Vector3(x, y, 0f);

        var pixel = camera.WorldToScreenPoint(point);
        Assert.True(camera.world.DrawList.WorldToScreen(point, out var drawn));
        Assert.True(camera.ScreenPointToRay(pixel).TryIntersectPlaneZ(0f, out var hit));

        // Ten units in front of the camera the frame's 400 pixels span 2 * 10 * tan(20 degrees) units.
        var pixelsPerUnit = 400f / (20f * MathF.Tan(20f * MathF.PI / 180f));
        // The scale is about 54.95 pixels per unit, so the point (1.5, -2) lands near pixel
        // (682.4, 409.9).
        Assert.Equal(600f + x * pixelsPerUnit, pixel.X, 2);
        Assert.Equal(300f - y * pixelsPerUnit, pixel.Y, 2);
        Assert.Equal(pixel.X, drawn.X, 2);
        Assert.Equal(pixel.Y, drawn.Y, 2);
        Assert.Equal(x, hit.X, 3);
        Assert.Equal(y, hit.Y, 3);
    }
}
