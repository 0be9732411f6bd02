using System.Numerics;
using Plicata.Engine.Rendering;
using Plicata.Engine.Scene;
using Plicata.Engine.Ui;

/// <summary>
/// Frames the board in the part of the window the HUD leaves free. The camera keeps its place and its field of
/// view moves as the level swap moves it; what this sets is the window rectangle that field of view spans, chosen
/// so that at the level's own field of view the level's frame (the whole level, every plate unfolded) stands as
/// large as the board area allows, centred in it. While a new level slides in, the framing passes from the old
/// level's to the new one's as far as the new level has come. Runs before the other late updates, so the
/// background and the frame's drawing follow it.
/// </summary>
[ExecutionOrder(-50)]
public class BoardFraming : Component
{
    /// <summary>Share of the board area's width and height kept free on each side of the level.</summary>
    public float margin = 0.04f;

    public Camera? viewCamera;

    /// <summary>The canvas rectangle the HUD leaves free for the board.</summary>
    public RectTransform? boardArea;

    [NonSerialized] private LevelCreator? _level;
    [NonSerialized] private (float Height, Vector2 Centre)? _shown;
    [NonSerialized] private (float Height, Vector2 Centre) _from;

    /// <summary>The board area in window pixels (y down), or null when there is none.</summary>
    public Rect? AreaPixels
    {
        get
        {
            if (boardArea == null || boardArea.IsDestroyed)
            {
                return null;
            }
            Span<Vector2> corners = stackalloc Vector2[4];
            boardArea.GetScreenCorners(corners);
            var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
            var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
            return max.X > min.X && max.Y > min.Y ? Rect.MinMax(min.X, min.Y, max.X, max.Y) : null;
        }
    }

    protected override void LateUpdate()
    {
        var camera = viewCamera;
        var level = GamePlayController.CurrentLevel;
        if (camera == null || camera.IsDestroyed || level == null || AreaPixels is not { } area || level.frame.width <= 0f || level.frame.height <= 0f)
        {
            return;
        }
        var target = FrameFor(camera, level, area);
        if (!ReferenceEquals(level, _level))
        {
            _from = _shown ?? target;
            _level = level;
        }
        var t = Arrival(level);
        var shown = (float.Lerp(_from.Height, target.Height, t), Vector2.Lerp(_from.Centre, target.Centre, t));
        _shown = shown;
        camera.frame = new Rect(shown.Item2.X - shown.Item1 / 2f, shown.Item2.Y - shown.Item1 / 2f, shown.Item1, shown.Item1);
    }

    /// <summary>How far the level has come on its slide in: 0 where it starts, 1 at rest.</summary>
    private static float Arrival(LevelCreator level)
    {
        var span = LevelCreator.SlideDistance - level.restPosition.X;
        if (MathF.Abs(span) < 1e-4f)
        {
            return 1f;
        }
        return Math.Clamp((LevelCreator.SlideDistance - level.transform.position.X) / span, 0f, 1f);
    }

    /// <summary>The frame height and centre (window pixels) that fit the level's frame into the area at the level's field of view.</summary>
    private (float Height, Vector2 Centre) FrameFor(Camera camera, LevelCreator level, Rect area)
    {
        var frame = level.frame;
        var rest = level.restPosition;
        var centre = new Vector3(rest.X + frame.center.X, rest.Y + frame.center.Y, rest.Z);
        var eye = camera.transform.position;
        var offset = centre - eye;
        var depth = MathF.Max(1e-3f, Vector3.Dot(offset, camera.transform.forward));
        var keep = 1f - 2f * margin;
        var pixelsPerUnit = MathF.Min(area.width * keep / frame.width, area.height * keep / frame.height);
        var height = pixelsPerUnit * 2f * depth * MathF.Tan(level.fieldOfView * MathF.PI / 360f);
        var shift = new Vector2(Vector3.Dot(offset, camera.transform.right), -Vector3.Dot(offset, camera.transform.up)) * pixelsPerUnit;
        return (height, area.center - shift);
    }
}
