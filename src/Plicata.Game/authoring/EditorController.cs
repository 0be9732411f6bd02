using System.Globalization;
using System.Numerics;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Input;
using Plicata.Engine.Rendering;
using Plicata.Engine.Scene;
using Plicata.Engine.Ui;

/// <summary>
/// The outline editor's hands: a corner or a cut end under the pointer is dragged and snapped, outlines are added
/// and selected, the level file is saved. Each frame it lets the authoring tools draw themselves on the debug
/// overlay and adds its own marks on top: corner handles, the selected outline's bounds and the cut's line.
/// </summary>
public class EditorController : Component
{
    /// <summary>How near, in window pixels, the pointer must press to a handle to pick it up.</summary>
    public const float GrabRadiusPixels = 14f;

    public const string NoFileText = "Nothing to save into: start the editor with a level file.";

    public LevelEdit? edit;

    public LineSlice? slice;

    public Camera? editorCamera;

    public Text? infoText;

    public Text? statusText;

    [NonSerialized] public EditorLevelFile? file;

    [NonSerialized] public int selected = -1;

    [NonSerialized] private readonly OverlayPen pen = new();

    [NonSerialized] private Handle dragging = Handle.None;

    [NonSerialized] private Handle hovered = Handle.None;

    [NonSerialized] private bool dirty;

    private static readonly Color HandleColor = new(1f, 1f, 1f, 1f);
    private static readonly Color SelectedHandleColor = new(1f, 0.85f, 0.2f, 1f);
    private static readonly Color BoundColor = new(0.2f, 0.9f, 0.4f, 1f);
    private static readonly Color CutColor = new(1f, 0.55f, 0.1f, 1f);
    private static readonly Color CenterColor = new(0.55f, 0.55f, 0.6f, 1f);

    /// <summary>Something the pointer can pick up: a corner of an outline, or one end of the cut.</summary>
    private readonly record struct Handle(int Plate, int Corner, SceneObject? SliceEnd)
    {
        public static readonly Handle None = new(-1, -1, null);

        public bool IsNone => Plate < 0 && SliceEnd == null;
    }

    /// <summary>The outline being worked on, or null.</summary>
    public Plate? SelectedPlate => edit != null && selected >= 0 && selected < edit.Plates.Count ? edit.Plates[selected] : null;

    /// <summary>True while outlines differ from what was last opened or saved.</summary>
    public bool HasUnsavedChanges => dirty;

    public string StatusLine => statusText?.text ?? "";

    protected override void Start()
    {
        pen.Forward = ForwardMark;
        var fingers = GetComponent<FingerInput>() ?? sceneObject.AddComponent<FingerInput>();
        fingers.onFingerDown.AddListener(OnFingerDown);
        fingers.onFingerMove.AddListener(OnFingerMove);
        fingers.onFingerUp.AddListener(OnFingerUp);
        UpdateInfo();
    }

    protected override void Update()
    {
        var input = world.Input;
        // A key press and its release can both arrive before one frame, so Control counts when it went down this
        // frame as well as when it is still held.
        var control = input.IsHeld(Key.LeftControl) || input.WasPressed(Key.LeftControl);
        if (input.WasPressed(Key.S) && control)
        {
            Save();
        }
        else if (input.WasPressed(Key.A) && !control)
        {
            AddOutline();
        }
        if (input.WasPressed(Key.Tab))
        {
            SelectNext();
        }
        if (input.WasPressed(Key.L) && slice != null)
        {
            slice.sceneObject.SetActive(!slice.sceneObject.activeSelf);
        }
    }

    protected override void LateUpdate()
    {
        DrawOverlay();
        UpdateInfo();
    }

    /// <summary>Adds the default triangle as a new outline and selects it.</summary>
    public Plate? AddOutline()
    {
        if (edit == null)
        {
            return null;
        }
        var plate = edit.AddPlate();
        selected = edit.Plates.Count - 1;
        dirty = true;
        SetStatus($"Added outline {selected + 1}.");
        return plate;
    }

    public void SelectNext()
    {
        if (edit == null || edit.Plates.Count == 0)
        {
            selected = -1;
            return;
        }
        selected = (selected + 1) % edit.Plates.Count;
    }

    /// <summary>Writes every outline's corners into the level file; false, with the reason on the status line, when nothing was written.</summary>
    public bool Save()
    {
        if (edit == null)
        {
            return false;
        }
        if (file == null)
        {
            SetStatus(NoFileText);
            return false;
        }
        try
        {
            file.Save(edit.Plates.ConvertAll(static p => (IReadOnlyList<Vector3>)p.Data.Points));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or LevelFormatException)
        {
            Log.Error($"The editor could not save {file.DisplayName}: {e.Message}");
            SetStatus("Not saved: " + e.Message);
            return false;
        }
        dirty = false;
        var message = $"Saved {file.DisplayName} ({edit.Plates.Count} outlines)";
        Log.Info(message);
        SetStatus(message);
        return true;
    }

    public void SetStatus(string text)
    {
        if (statusText != null)
        {
            statusText.text = text;
        }
    }

    /// <summary>The point of the picture plane (z = 0) under a window pixel.</summary>
    public bool TryPlanePoint(Vector2 pixel, out Vector3 point)
    {
        point = default;
        return editorCamera != null && editorCamera.ScreenPointToRay(pixel).TryIntersectPlaneZ(0f, out point);
    }

    private void OnFingerDown(Vector2 pixel)
    {
        dragging = Handle.None;
        // Buttons take their own presses.
        if (world.EventSystem?.Raycast(pixel) != null)
        {
            return;
        }
        dragging = HandleAt(pixel);
        if (dragging.Plate >= 0)
        {
            selected = dragging.Plate;
        }
        else if (dragging.IsNone && TryPlanePoint(pixel, out var point))
        {
            var inside = PlateContaining(new Vector2(point.X, point.Y));
            if (inside >= 0)
            {
                selected = inside;
            }
        }
    }

    private void OnFingerMove(Vector2 pixel) => MoveDragged(pixel);

    private void OnFingerUp(Vector2 pixel)
    {
        MoveDragged(pixel);
        if (!dragging.IsNone)
        {
            Log.Info(DescribeHandle(dragging));
        }
        dragging = Handle.None;
    }

    private void MoveDragged(Vector2 pixel)
    {
        if (dragging.IsNone || edit == null || !TryPlanePoint(pixel, out var point))
        {
            return;
        }
        if (dragging.SliceEnd is { } end)
        {
            var h = edit.Size / 2f;
            end.transform.position = new Vector3(Math.Clamp(point.X, -h.X, h.X), Math.Clamp(point.Y, -h.Y, h.Y), 0f);
            AlignSlice();
            return;
        }
        var data = edit.Plates[dragging.Plate].Data;
        var old = data.Points[dragging.Corner];
        data.Points[dragging.Corner] = new Vector3(point.X, point.Y, old.Z);
        data.FixPoint(dragging.Corner, edit.Size);
        if (data.Points[dragging.Corner] != old)
        {
            dirty = true;
        }
    }

    /// <summary>
    /// Puts the marker halfway between its two ends, its right direction pointing from the first to the second,
    /// so the line it offers is the cut the overlay shows.
    /// </summary>
    public void AlignSlice()
    {
        if (slice?.p0 == null || slice.p1 == null)
        {
            return;
        }
        var a = slice.p0.transform.position;
        var b = slice.p1.transform.position;
        slice.transform.position = (a + b) / 2f;
        var d = b - a;
        if (d.X * d.X + d.Y * d.Y > 1e-12f)
        {
            slice.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(d.Y, d.X));
        }
    }

    private Handle HandleAt(Vector2 pixel)
    {
        if (editorCamera == null || edit == null)
        {
            return Handle.None;
        }
        var best = Handle.None;
        var bestDistance = GrabRadiusPixels;
        void Consider(Vector3 at, Handle handle, float bias)
        {
            var distance = Vector2.Distance(editorCamera!.WorldToScreenPoint(at), pixel) - bias;
            if (distance <= bestDistance)
            {
                best = handle;
                bestDistance = distance;
            }
        }
        for (var p = 0; p < edit.Plates.Count; p++)
        {
            var points = edit.Plates[p].Data.Points;
            for (var c = 0; c < points.Count; c++)
            {
                // Where outlines share a corner, the selected one's comes up first.
                Consider(points[c], new Handle(p, c, null), p == selected ? 0.5f : 0f);
            }
        }
        if (slice != null && slice.sceneObject.activeInHierarchy)
        {
            foreach (var end in new[] { slice.p0, slice.p1 })
            {
                if (end != null)
                {
                    Consider(end.transform.position, new Handle(-1, -1, end), 0f);
                }
            }
        }
        return best;
    }

    private int PlateContaining(Vector2 point)
    {
        if (edit == null)
        {
            return -1;
        }
        for (var p = edit.Plates.Count - 1; p >= 0; p--)
        {
            var points = edit.Plates[p].Data.Points;
            var inside = false;
            for (int i = 0, j = points.Count - 1; i < points.Count; j = i++)
            {
                var a = points[i];
                var b = points[j];
                if ((a.Y > point.Y) != (b.Y > point.Y) && point.X < (b.X - a.X) * (point.Y - a.Y) / (b.Y - a.Y) + a.X)
                {
                    inside = !inside;
                }
            }
            if (inside)
            {
                return p;
            }
        }
        return -1;
    }

    private void ForwardMark(OverlayMark mark)
    {
        var overlay = world.DebugOverlay;
        switch (mark.Kind)
        {
            case OverlayMarkKind.Line:
                overlay.DrawLine(mark.A, mark.B, mark.Color);
                break;
            case OverlayMarkKind.SolidSphere:
                overlay.DrawSphere(mark.A, mark.Radius, mark.Color);
                break;
            default:
                overlay.DrawIcon(mark.A, mark.Name ?? "", mark.Color, 0f, 3f);
                break;
        }
    }

    private void DrawOverlay()
    {
        if (edit == null)
        {
            return;
        }
        var overlay = world.DebugOverlay;
        if (file != null && file.Center.Count > 1)
        {
            for (var i = 0; i < file.Center.Count; i++)
            {
                var a = file.Center[i];
                var b = file.Center[(i + 1) % file.Center.Count];
                overlay.DrawLine(new Vector3(a, 0f), new Vector3(b, 0f), CenterColor, 0f, 1f);
            }
        }
        // Under the outlines, and wider than their edges, so an edge lying on the bound still shows in red.
        if (SelectedPlate is { Data.Points.Count: > 0 } plate)
        {
            var (minX, maxX, minY, maxY) = plate.Data.GetBound();
            var lo = new Vector2(minX / 100f, minY / 100f);
            var hi = new Vector2(maxX / 100f, maxY / 100f);
            overlay.DrawLine(new Vector3(lo.X, lo.Y, 0f), new Vector3(hi.X, lo.Y, 0f), BoundColor, 0f, 4f);
            overlay.DrawLine(new Vector3(hi.X, lo.Y, 0f), new Vector3(hi.X, hi.Y, 0f), BoundColor, 0f, 4f);
            overlay.DrawLine(new Vector3(hi.X, hi.Y, 0f), new Vector3(lo.X, hi.Y, 0f), BoundColor, 0f, 4f);
            overlay.DrawLine(new Vector3(lo.X, hi.Y, 0f), new Vector3(lo.X, lo.Y, 0f), BoundColor, 0f, 4f);
        }
        pen.DrawScene(world);

        if (editorCamera != null)
        {
            hovered = dragging.IsNone ? HandleAt(world.Input.PointerPosition) : dragging;
        }
        var handleRadius = edit.sizePoint * 0.8f;
        for (var p = 0; p < edit.Plates.Count; p++)
        {
            var points = edit.Plates[p].Data.Points;
            for (var c = 0; c < points.Count; c++)
            {
                var grow = hovered.Plate == p && hovered.Corner == c ? 1.6f : 1f;
                overlay.DrawSphere(points[c], handleRadius * grow, p == selected ? SelectedHandleColor : HandleColor);
            }
        }
        if (slice != null && slice.sceneObject.activeInHierarchy)
        {
            if (CutAcrossArea(slice.GetLine(), edit.Size / 2f) is var (from, to))
            {
                overlay.DrawLine(new Vector3(from, 0f), new Vector3(to, 0f), CutColor, 0f, 1f);
            }
            foreach (var end in new[] { slice.p0, slice.p1 })
            {
                if (end != null)
                {
                    var grow = hovered.SliceEnd == end ? 1.6f : 1f;
                    overlay.DrawSphere(end.transform.position, handleRadius * grow, CutColor);
                }
            }
        }
    }

    /// <summary>The part of a line inside the work area (half size <paramref name="h"/>), or null when it misses it.</summary>
    public static (Vector2 from, Vector2 to)? CutAcrossArea(Line2D line, Vector2 h)
    {
        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        var o = line.origin;
        var d = line.direction;
        for (var axis = 0; axis < 2; axis++)
        {
            var origin = axis == 0 ? o.X : o.Y;
            var dir = axis == 0 ? d.X : d.Y;
            var half = axis == 0 ? h.X : h.Y;
            if (MathF.Abs(dir) < 1e-9f)
            {
                if (origin < -half || origin > half)
                {
                    return null;
                }
                continue;
            }
            var t0 = (-half - origin) / dir;
            var t1 = (half - origin) / dir;
            tMin = MathF.Max(tMin, MathF.Min(t0, t1));
            tMax = MathF.Min(tMax, MathF.Max(t0, t1));
        }
        if (!(tMin <= tMax) || float.IsInfinity(tMin) || float.IsInfinity(tMax))
        {
            return null;
        }
        return (o + d * tMin, o + d * tMax);
    }

    private string DescribeHandle(Handle handle)
    {
        if (handle.SliceEnd is { } end)
        {
            var p = end.transform.position;
            return $"Cut end {end.name} at ({Format(p.X)}, {Format(p.Y)})";
        }
        var point = edit!.Plates[handle.Plate].Data.Points[handle.Corner];
        return $"Outline {handle.Plate + 1} corner {handle.Corner + 1} at ({Format(point.X)}, {Format(point.Y)})";
    }

    private void UpdateInfo()
    {
        if (infoText == null || edit == null)
        {
            return;
        }
        var line = SelectedPlate is { } plate
            ? $"Outline {selected + 1} of {edit.Plates.Count}: {plate.Data.Points.Count} corners, bound x {Bound(plate).x}, y {Bound(plate).y}"
            : $"{edit.Plates.Count} outlines, none selected (Tab selects)";
        if (!hovered.IsNone && (hovered.SliceEnd != null || hovered.Plate < edit.Plates.Count))
        {
            line += "\n" + DescribeHandle(hovered);
        }
        else if (slice != null && slice.sceneObject.activeInHierarchy)
        {
            var cut = slice.GetLine();
            line += $"\nCut through ({Format(cut.origin.X)}, {Format(cut.origin.Y)}) along ({Format(cut.direction.X)}, {Format(cut.direction.Y)})";
        }
        infoText.text = (dirty ? "* " : "") + line;
    }

    private static (string x, string y) Bound(Plate plate)
    {
        var (minX, maxX, minY, maxY) = plate.Data.GetBound();
        return ($"{minX}..{maxX}", $"{minY}..{maxY}");
    }

    private static string Format(float value) => Math.Round(value, 3).ToString(CultureInfo.InvariantCulture);
}
