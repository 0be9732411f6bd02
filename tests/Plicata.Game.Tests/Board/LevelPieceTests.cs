/*
 * Checks the turning of a LevelPiece and the click response of a PaperHandler in a real World on a
 * headless backend. SetInfo gives a piece its fold axis as a child object, and RotateIn and
 * RotateOut then run as routines that advance once per World step. PaperHandler is driven both by
 * calling its click method and by backend clicks that pass through the event system. Time moves
 * only when a test calls Step, so frame counts translate directly into angles and tween progress.
 */
using System.Numerics;
using Plicata.Engine;
using Plicata.Engine.Backend;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Ui;

namespace Plicata.Game.Tests.Board;

public sealed class LevelPieceTests
{
    // 12.6 degrees a frame: the half turn is reached at the 15th step, 189 degrees, well past 180.
    private const float FrameSeconds = 0.07f;

    /// <summary>
    /// The backend and Step use the same frame time. Rethrowing hook exceptions makes an error
    /// inside a component fail the test instead of passing unnoticed.
    /// </summary>
    private readonly World _world = new(new HeadlessBackend(frameSeconds: FrameSeconds)) { RethrowHookExceptions = true };

    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            _world.Step(FrameSeconds);
        }
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The piece stands away from the origin, so a turn about the world origin instead of its own
    /// position would show up as a move.
    /// </summary>
    private LevelPiece Piece(DirectionRotate direction)
    {
        var piece = _world.CreateObject<LevelPiece>("piece");
        piece.transform.position = new Vector3(1f, 2f, 0f);
        piece.SetInfo(new PieceInfo { Direct = direction });
        return piece;
    }

    [Theory]
    [InlineData(DirectionRotate.Left, 90f)]
    [InlineData(DirectionRotate.Right, -90f)]
    [InlineData(DirectionRotate.Top, 0f)]
    [InlineData(DirectionRotate.Bottom, 180f)]
    [InlineData(DirectionRotate.LeftTop, 45f)]
    [InlineData(DirectionRotate.LeftBottom, 135f)]
    [InlineData(DirectionRotate.RightTop, -45f)]
    [InlineData(DirectionRotate.RightBottom, -135f)]
    [InlineData((DirectionRotate)8, 0f)]
    [InlineData((DirectionRotate)(-1), 0f)]
    public void Each_direction_has_its_angle_and_values_outside_the_eight_have_none(DirectionRotate direction, float angle)
    {
        Assert.Equal(angle, new PieceInfo { Direct = direction }.Angle());
    }

    [Theory]
    [InlineData(DirectionRotate.Left, 1f, 0f, 0f, -1f)]
    [InlineData(DirectionRotate.Right, -1f, 0f, 0f, 1f)]
    [InlineData(DirectionRotate.Top, 0f, -1f, 1f, 0f)]
    [InlineData(DirectionRotate.Bottom, 0f, 1f, 1f, 0f)]
    [InlineData(DirectionRotate.LeftTop, 0.70710677f, -0.70710677f, -0.70710677f, -0.70710677f)]
    public void Setting_up_a_piece_makes_an_axis_child_whose_up_is_the_fold_normal(DirectionRotate direction, float nx, float ny, float rx, float ry)
    {
        var piece = Piece(direction);

        Near(new Vector3(nx, ny, 0f), piece.axis);
        var axisGo = piece.axisGo!;
        Assert.Equal("axis", axisGo.name);
        Assert.Same(piece.transform, axisGo.transform.parent);
        Assert.Equal(Vector3.Zero, axisGo.transform.localPosition);
        Near(piece.axis, axisGo.transform.up);
        // The child's right is the line the piece turns about, so its sign decides the side it
        // folds over. Top keeps +x, although a turn in the plane from up to down would give -x.
        Near(new Vector3(rx, ry, 0f), axisGo.transform.right);
        Assert.Equal(direction, piece.pieceInfo!.Direct);
    }

    [Fact]
    public void The_inward_turn_stops_at_the_first_step_past_the_half_turn_and_keeps_it()
    {
        var piece = Piece(DirectionRotate.Left);
        // One frame passes before the capture opens, so nothing logged in it can enter the count
        // of 15 below.
        Step();
        using var log = Log.Capture();

        piece.RotateIn();
        // Five steps more than the turn needs: a turn that failed to stop would log more than 15
        // angles.
        Step(20);

        var angles = log.Texts(LogLevel.Info).ToList();
        Assert.Equal(15, angles.Count);
        Assert.Equal("angle = -12.6", angles[0]);
        // Fourteen steps reach 176.4 degrees, still short of 180, so a fifteenth runs and the
        // total is -189. The 9 degrees too many are kept, not snapped back.
        var total = -12.6f * 15f;
        Assert.StartsWith("angle = -189", angles[^1]);
        // The piece turned by the whole accumulated angle about the axis child's right, through its own position.
        var expected = Quaternion.CreateFromAxisAngle(new Vector3(0f, -1f, 0f), total * MathF.PI / 180f);
        Near(Vector3.Transform(Vector3.UnitX, expected), piece.transform.right, 1e-3f);
        Near(Vector3.Transform(Vector3.UnitY, expected), piece.transform.up, 1e-3f);
        Near(new Vector3(1f, 2f, 0f), piece.transform.position);
    }

    [Fact]
    public void Turning_in_then_out_brings_the_piece_back()
    {
        var piece = Piece(DirectionRotate.RightTop);
        Step();
        piece.RotateIn();
        Step(20);
        // Guards against a false pass: if RotateIn did nothing, the checks after RotateOut would
        // hold as well.
        Assert.True(Vector3.Distance(Vector3.UnitX, piece.transform.right) > 0.5f);

        piece.RotateOut();
        Step(20);

        // Both turns overshoot by the same 9 degrees, so -189 and +189 cancel. Snapping only one
        // of them to 180 would leave the piece 9 degrees off.
        Near(Vector3.UnitX, piece.transform.right, 1e-3f);
        Near(Vector3.UnitY, piece.transform.up, 1e-3f);
        // Both turns have ended and left no routine running in the world.
        Assert.Equal(0, _world.Routines.Count);
    }

    [Fact]
    public void Two_turns_started_together_add_up()
    {
        var piece = Piece(DirectionRotate.Top);
        Step();
        piece.RotateOut();
        // The second call neither replaces the first nor waits for it: both routines add their
        // 12.6 degrees in each frame.
        piece.RotateOut();
        Step(20);

        // Twice 189 degrees about +x: 378, a full turn and 18 degrees.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 2f * 189f * MathF.PI / 180f);
        Near(Vector3.Transform(Vector3.UnitY, expected), piece.transform.up, 1e-3f);
    }

    [Fact]
    public void A_click_hides_the_subs_and_tweens_to_the_rotation_the_shortest_way_over_one_second()
    {
        var sheet = _world.CreateObject<PaperHandler>("sheet");
        sheet.transform.eulerAngles = new Vector3(0f, 0f, 10f);
        var a = _world.CreateObject("a");
        var b = _world.CreateObject("b");
        sheet.subs = [a, b];
        sheet._Rotation = new Vector3(0f, 0f, 350f);
        using var log = Log.Capture();

        sheet.OnPointerClick();
        // Seven frames are 0.49 s, about half of the tween; the eight after them bring it to 1.05
        // s, just past its end.
        Step(7);
        var halfway = sheet.transform.eulerAngles.Z;
        Step(8);

        Assert.False(a.activeSelf);
        Assert.False(b.activeSelf);
        Assert.Contains("sheet", log.Texts(LogLevel.Info));
        // From 10 to 350 the short way is down through 0, never up through 180.
        Assert.True(halfway < 10f || halfway > 340f, $"half way at {halfway}");
        var end = sheet.transform.eulerAngles.Z;
        // The same rotation may be read back as -10 or as 350, so a negative angle is lifted by
        // 360 before comparing.
        Assert.Equal(350f, end < 0 ? end + 360f : end, 2);

        // A second click logs the name again, even though the subs are already hidden and the
        // rotation is reached.
        sheet.OnPointerClick();
        Assert.Equal(2, log.Texts(LogLevel.Info).Count(t => t == "sheet"));
    }

    /// <summary>A canvas with an event system, a sheet in its middle holding a child picture, and a control beside it.</summary>
    private (PaperHandler Sheet, Image Picture, Image Beside) ClickableSheet()
    {
        var canvas = _world.CreateObject<Canvas>("Canvas");
        _world.CreateObject<EventSystem>("EventSystem");
        var sheetImage = _world.CreateObject("sheet", canvas.transform).AddComponent<Image>();
        sheetImage.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(300f, 300f), Vector2.Zero);
        var sheet = sheetImage.sceneObject.AddComponent<PaperHandler>();
        var picture = _world.CreateObject("picture", sheetImage.transform).AddComponent<Image>();
        // The picture shares the sheet's centre and covers it, so a click there lands on the child
        // first and must find its way up to the handler.
        picture.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(100f, 100f), Vector2.Zero);
        var beside = _world.CreateObject("beside", canvas.transform).AddComponent<Image>();
        beside.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(200f, 100f), new Vector2(0f, 100f));
        sheet.subs = [_world.CreateObject("a"), _world.CreateObject("b")];
        sheet._Rotation = new Vector3(0f, 0f, 90f);
        // One frame drawn, so the event system knows where each graphic is.
        Step();
        return (sheet, picture, beside);
    }

    /// <summary>
    /// The cast holds because the world above is built with a HeadlessBackend.
    /// </summary>
    private HeadlessBackend Backend => (HeadlessBackend)_world.Backend;

    private void ClickOn(Graphic graphic)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        graphic.rectTransform.GetScreenCorners(corners);
        // The mean of the four screen corners is the centre of the graphic. The click is only
        // queued with the backend; the step after it lets the event system deliver it.
        Backend.Click((corners[0] + corners[1] + corners[2] + corners[3]) / 4f);
        Step();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pointer_click_on_the_sheet_or_a_picture_on_it_reaches_the_handler_through_the_event_system(bool onChild)
    {
        var (sheet, picture, _) = ClickableSheet();
        using var log = Log.Capture();

        ClickOn(onChild ? picture : sheet.GetComponent<Image>()!);
        Step(15);

        Assert.All(sheet.subs, s => Assert.False(s.activeSelf));
        // Exactly one entry: the click on the child must not reach the handler twice.
        Assert.Equal(["sheet"], log.Texts(LogLevel.Info));
        Assert.Equal(90f, sheet.transform.eulerAngles.Z, 2);
    }

    [Fact]
    public void A_click_beside_the_sheet_leaves_it_alone()
    {
        var (sheet, _, beside) = ClickableSheet();
        using var log = Log.Capture();

        ClickOn(beside);
        // Waits as long as the test that does hit the sheet, so a tween started by mistake would
        // have moved it towards 90 degrees by now.
        Step(15);

        Assert.All(sheet.subs, s => Assert.True(s.activeSelf));
        Assert.DoesNotContain("sheet", log.Texts(LogLevel.Info));
        Assert.Equal(0f, sheet.transform.eulerAngles.Z, 2);
    }
}
