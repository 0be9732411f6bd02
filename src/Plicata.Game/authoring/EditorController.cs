using System.Numerics;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Input;
using Plicata.Engine.Rendering;
using Plicata.Engine.Scene;
using Plicata.Engine.Ui;

/// <summary>
/// The level editor's hands. Mouse and keys become operations of <see cref="LevelEditing"/> (the model, with its
/// undo history); after each change the outlines on the work area are brought in line with the draft and the
/// level checker gives its verdict. Each frame it lets the authoring tools draw themselves on the debug overlay,
/// adds its own marks on top (corner handles, the selected outline's bounds, the fault's outline, the picture's
/// frame, the cut) and lays out the edge-length labels so that none covers another.
/// </summary>
public partial class EditorController : Component, IGuiDrawer
{
    /// <summary>How near, in window pixels, the pointer must press to a handle to pick it up.</summary>
    public const float GrabRadiusPixels = 14f;

    public const string NoFileText = "Nothing to save into: start the editor with a level file.";

    /// <summary>The editor's controls in one line, as the window shows them.</summary>
    public const string HelpText =
        "Drag a corner · Shift+click adds a corner · Del deletes the corner under the pointer or the outline · Tab selects\n" +
        "A plate · T attachment · C colour · D direction · 1-9 index · O propose overlaps · W wait\n" +
        "Ctrl+click a plate: overlap or carrier · Left/Right picture · Up/Down view · Shift+arrows size · F fit\n" +
        "Ctrl+Z/Y undo/redo · Ctrl+S save · P play, then P or Esc back to editing";

    public LevelEdit? edit;

    public LineSlice? slice;

    public Camera? editorCamera;

    public Text? infoText;

    public Text? statusText;

    public Text? verdictText;

    [NonSerialized] public EditorLevelFile? file;

    [NonSerialized] public ContentPaths? content;

    [NonSerialized] public LevelEditing? editing;

    [NonSerialized] public SpriteRenderer? picture;

    [NonSerialized] private readonly OverlayPen pen = new();

    [NonSerialized] private readonly List<ShapeRef> shapes = [];

    [NonSerialized] private Handle dragging = Handle.None;

    [NonSerialized] private Handle hovered = Handle.None;

    [NonSerialized] private LevelDraft? saved;

    [NonSerialized] private int shownVersion = -1;

    [NonSerialized] private int checkedVersion = -1;

    [NonSerialized] private string shownPicture = "";

    [NonSerialized] private Rect?[] labelBoxes = [];

    [NonSerialized] private readonly List<LabelLayout.Request> labelRequests = [];

    private static readonly Color HandleColor = new(1f, 1f, 1f, 1f);
    private static readonly Color SelectedHandleColor = new(1f, 0.85f, 0.2f, 1f);
    private static readonly Color BoundColor = new(0.2f, 0.9f, 0.4f, 1f);
    private static readonly Color CutColor = new(1f, 0.55f, 0.1f, 1f);
    private static readonly Color CenterColor = new(0.75f, 0.75f, 0.8f, 1f);
    private static readonly Color AttachmentColor = new(0.35f, 0.8f, 1f, 1f);
    private static readonly Color FaultColor = new(1f, 0.2f, 0.9f, 1f);
    private static readonly Color PictureFrameColor = new(0.5f, 0.5f, 0.55f, 1f);
    private static readonly Color ValidColor = new(0.75f, 0.95f, 0.8f, 1f);
    private static readonly Color FaultTextColor = new(1f, 0.7f, 0.75f, 1f);
    private static readonly Color LabelBack = new(0.08f, 0.08f, 0.1f, 0.85f);
    private static readonly Color LabelColor = new(0.97f, 0.95f, 0.85f, 1f);

    /// <summary>Something the pointer can pick up: a corner of an outline, or one end of the cut.</summary>
    private readonly record struct Handle(ShapeRef? Shape, int Corner, SceneObject? SliceEnd)
    {
        public static readonly Handle None = new(null, -1, null);

        public bool IsNone => Shape == null && SliceEnd == null;
    }

    /// <summary>The place of the selected outline among the work area's outlines (plates, attachments, then the centre), or -1.</summary>
    public int selected => editing == null ? -1 : shapes.IndexOf(editing.Selected);

    /// <summary>The outline being worked on, or null.</summary>
    public Plate? SelectedPlate => edit != null && selected >= 0 && selected < edit.Plates.Count ? edit.Plates[selected] : null;

    /// <summary>The outlines on the work area, in the order of <see cref="LevelEdit.Plates"/>.</summary>
    public IReadOnlyList<ShapeRef> Shapes => shapes;

    /// <summary>True while the draft differs from what was last opened or saved.</summary>
    public bool HasUnsavedChanges => editing != null && saved != null && !EditHistory.Same(saved, editing.Draft);

    public string StatusLine => statusText?.text ?? "";

    /// <summary>The checker's last verdict on the draft, or null before the first.</summary>
    public LevelVerdict? Verdict { get; private set; }

    /// <summary>The label boxes drawn in the last frame, in window pixels.</summary>
    public IReadOnlyList<(string Text, Rect Box)> Labels =>
        [.. labelRequests.Zip(labelBoxes).Where(static p => p.Second != null).Select(static p => (p.First.Text, p.Second!.Value))];

    /// <summary>Starts editing <paramref name="draft"/>, as opened from the file (or new).</summary>
    public void Begin(LevelDraft draft, IReadOnlyList<string> pictures)
    {
        editing = new LevelEditing(draft, edit?.Size ?? new Vector2(10.6f), pictures);
        saved = draft.Clone();
        Refresh();
    }

    protected override void Start()
    {
        pen.Forward = ForwardMark;
        var fingers = GetComponent<FingerInput>() ?? sceneObject.AddComponent<FingerInput>();
        fingers.onFingerDown.AddListener(OnFingerDown);
        fingers.onFingerMove.AddListener(OnFingerMove);
        fingers.onFingerUp.AddListener(OnFingerUp);
        Refresh();
    }

    protected override void Update()
    {
        var input = world.Input;
        // A key press and its release can both arrive before one frame, so a modifier counts when it went down
        // this frame as well as when it is still held.
        var control = input.IsHeld(Key.LeftControl) || input.WasPressed(Key.LeftControl);
        var shift = input.IsHeld(Key.LeftShift) || input.WasPressed(Key.LeftShift);
        if (IsPlaying)
        {
            if (input.WasPressed(Key.Escape) || input.WasPressed(Key.P))
            {
                StopPlaying();
            }
            return;
        }
        if (editing == null)
        {
            return;
        }
        if (control)
        {
            if (input.WasPressed(Key.S))
            {
                Save();
            }
            if (input.WasPressed(Key.Z))
            {
                Report(shift ? editing.Redo() : editing.Undo());
            }
            if (input.WasPressed(Key.Y))
            {
                Report(editing.Redo());
            }
        }
        else
        {
            KeyCommands(input, shift);
        }
        if (input.WasPressed(Key.Tab))
        {
            SelectNext();
        }
        if (input.WasPressed(Key.L) && slice != null)
        {
            slice.sceneObject.SetActive(!slice.sceneObject.activeSelf);
        }
        Refresh();
    }

    private void KeyCommands(InputState input, bool shift)
    {
        var e = editing!;
        if (input.WasPressed(Key.A))
        {
            AddOutline();
        }
        if (input.WasPressed(Key.T))
        {
            Report(e.AddAttachment());
        }
        if (input.WasPressed(Key.C))
        {
            Report(e.CycleAttachmentColor());
        }
        if (input.WasPressed(Key.Delete) || input.WasPressed(Key.Backspace))
        {
            var under = HandleAt(input.PointerPosition);
            Report(under.Shape is { } shape ? e.DeleteCorner(shape, under.Corner) : e.DeleteOutline(e.Selected));
        }
        if (input.WasPressed(Key.D))
        {
            Report(e.CycleDirection(shift ? -1 : 1));
        }
        for (var k = 1; k <= 9; k++)
        {
            if (input.WasPressed(Key.Digit0 + k))
            {
                Report(e.SetIndex(k));
            }
        }
        if (input.WasPressed(Key.O))
        {
            Report(e.ProposeOverlaps());
        }
        if (input.WasPressed(Key.W))
        {
            Report(e.ToggleWait(PlateUnder(input.PointerPosition)));
        }
        if (input.WasPressed(Key.F))
        {
            Report(e.FitPictureSize());
        }
        var horizontal = (input.WasPressed(Key.Right) ? 1 : 0) - (input.WasPressed(Key.Left) ? 1 : 0);
        var vertical = (input.WasPressed(Key.Up) ? 1 : 0) - (input.WasPressed(Key.Down) ? 1 : 0);
        if (shift && (horizontal != 0 || vertical != 0))
        {
            Report(e.ChangePictureSize(new Vector2(horizontal, vertical) * 0.5f));
        }
        else
        {
            if (horizontal != 0)
            {
                Report(e.CyclePicture(horizontal));
            }
            if (vertical != 0)
            {
                Report(e.ChangeFieldOfView(vertical));
            }
        }
        if (input.WasPressed(Key.P))
        {
            StartPlaying();
        }
    }

    protected override void LateUpdate()
    {
        Refresh();
        if (!IsPlaying)
        {
            DrawOverlay();
        }
        else
        {
            labelRequests.Clear();
            labelBoxes = [];
        }
    }

    /// <summary>Adds a plate (the next free direction and index, beside the centre) and selects it.</summary>
    public Plate? AddOutline()
    {
        if (editing == null || edit == null || IsPlaying)
        {
            return null;
        }
        Report(editing.AddPlate());
        Refresh();
        return SelectedPlate;
    }

    /// <summary>The Undo button: takes back the last change.</summary>
    public void UndoFromButton()
    {
        if (editing != null && !IsPlaying)
        {
            Report(editing.Undo());
            Refresh();
        }
    }

    /// <summary>The Play button: plays the draft, or goes back to editing.</summary>
    public void TogglePlay()
    {
        if (IsPlaying)
        {
            StopPlaying();
        }
        else
        {
            StartPlaying();
        }
    }

    public void SelectNext()
    {
        editing?.SelectNext();
        Refresh();
    }

    /// <summary>Writes the whole draft into the level file; false, with the reason on the status line, when nothing was written.</summary>
    public bool Save()
    {
        if (editing == null)
        {
            return false;
        }
        if (file == null)
        {
            SetStatus(NoFileText);
            return false;
        }
        editing.EndDrag();
        try
        {
            file.Save(editing.Draft);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or LevelFormatException)
        {
            Log.Error($"The editor could not save {file.DisplayName}: {e.Message}");
            SetStatus("Not saved: " + e.Message);
            return false;
        }
        saved = editing.Draft.Clone();
        var d = editing.Draft;
        var message = $"Saved {file.DisplayName} ({d.Plates.Count} plates, {d.Attachments.Count} attachments)";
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

    /// <summary>Runs the checker on the draft now (it otherwise runs once a change has settled) and gives its verdict.</summary>
    public LevelVerdict? CheckNow()
    {
        if (editing == null || content == null)
        {
            return null;
        }
        var source = file?.DisplayName ?? "levels/unsaved.json";
        var text = file != null ? file.Text(editing.Draft) : EditorLevelFile.TextWithoutFile(editing.Draft);
        // The checker's board is a world of its own; this one stays current for what follows, in or out of a frame.
        using (world.MakeCurrent())
        {
            Verdict = LevelVerdict.Of(content, source, text, editing.Draft);
        }
        checkedVersion = editing.History.Version;
        if (verdictText != null)
        {
            verdictText.text = string.Join("\n", Verdict.Lines(editing.Describe));
            verdictText.color = Verdict.Valid ? ValidColor : FaultTextColor;
        }
        Log.Info("Verdict: " + (Verdict.Valid ? "valid" : Verdict.Result.Fault));
        return Verdict;
    }

    private void Report(bool done)
    {
        if (editing != null)
        {
            SetStatus(editing.Message);
        }
        _ = done;
    }

    /// <summary>Brings the work area's outlines, the picture and the texts in line with the draft, and checks a settled change.</summary>
    private void Refresh()
    {
        if (editing == null || edit == null)
        {
            return;
        }
        var version = editing.History.Version;
        if (version != shownVersion)
        {
            shownVersion = version;
            SyncOutlines();
            SyncPicture();
        }
        if (!editing.IsDragging && checkedVersion != version)
        {
            CheckNow();
        }
        UpdateInfo();
    }

    private void SyncOutlines()
    {
        var draft = editing!.Draft;
        shapes.Clear();
        shapes.AddRange(draft.Shapes());
        while (edit!.Plates.Count < shapes.Count)
        {
            edit.AddPlate();
        }
        while (edit.Plates.Count > shapes.Count)
        {
            var last = edit.Plates[^1];
            edit.Plates.RemoveAt(edit.Plates.Count - 1);
            world.Destroy(last.sceneObject);
        }
        for (var i = 0; i < shapes.Count; i++)
        {
            edit.Plates[i].Data.Points = [.. draft.Corners(shapes[i])!.Select(static c => new Vector3(c, 0f))];
        }
    }

    private void SyncPicture()
    {
        if (picture == null || content == null)
        {
            return;
        }
        var draft = editing!.Draft;
        var half = draft.PictureSize / 2f;
        if (shownPicture != draft.Picture || picture.sprite == null || picture.sprite.vertices.Length == 0
            || Vector2.Abs(picture.sprite.vertices[2]) != half)
        {
            shownPicture = draft.Picture;
            Texture? texture = null;
            try
            {
                texture = draft.Picture.Length > 0 ? PictureLoader.FromSvgHeader(content.Resolve(file?.DisplayName ?? "the level", draft.Picture)) : null;
            }
            catch (LevelFormatException e)
            {
                Log.Warning("The editor cannot show the picture: " + e.Message);
            }
            Vector2[] rect = [new(-half.X, -half.Y), new(half.X, -half.Y), new(half.X, half.Y), new(-half.X, half.Y)];
            picture.sprite = texture == null ? null : Sprite.FromPolygon("editor picture", texture, rect, p => new Vector2(p.X / draft.PictureSize.X + 0.5f, p.Y / draft.PictureSize.Y + 0.5f));
        }
    }

    private void OnFingerDown(Vector2 pixel)
    {
        dragging = Handle.None;
        // Buttons take their own presses.
        if (IsPlaying || editing == null || world.EventSystem?.Raycast(pixel) != null)
        {
            return;
        }
        var input = world.Input;
        var shift = input.IsHeld(Key.LeftShift) || input.WasPressed(Key.LeftShift);
        var control = input.IsHeld(Key.LeftControl) || input.WasPressed(Key.LeftControl);
        if (!TryPlanePoint(pixel, out var point))
        {
            return;
        }
        var at = new Vector2(point.X, point.Y);
        if (shift)
        {
            Report(editing.AddCorner(editing.Selected, at));
            return;
        }
        if (control)
        {
            var plate = PlateUnder(pixel);
            Report(editing.Selected.Kind == ShapeKind.Attachment ? editing.ToggleCarrier(plate) : editing.ToggleOverlap(plate));
            return;
        }
        dragging = HandleAt(pixel);
        if (dragging.Shape is { } shape)
        {
            editing.BeginDrag(shape, dragging.Corner);
        }
        else if (dragging.IsNone && ShapeContaining(at) is { } inside)
        {
            editing.Select(inside);
        }
    }

    private void OnFingerMove(Vector2 pixel) => MoveDragged(pixel);

    private void OnFingerUp(Vector2 pixel)
    {
        MoveDragged(pixel);
        if (dragging.SliceEnd is { } end)
        {
            var p = end.transform.position;
            Log.Info($"Cut end {end.name} at {LevelEditing.Format(new Vector2(p.X, p.Y))}");
        }
        else if (dragging.Shape != null && editing != null)
        {
            Report(editing.EndDrag());
        }
        dragging = Handle.None;
    }

    private void MoveDragged(Vector2 pixel)
    {
        if (dragging.IsNone || edit == null || editing == null || !TryPlanePoint(pixel, out var point))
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
        editing.DragTo(new Vector2(point.X, point.Y));
        Refresh();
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
        if (editorCamera == null || editing == null)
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
        foreach (var shape in shapes)
        {
            var corners = editing.Draft.Corners(shape);
            for (var c = 0; corners != null && c < corners.Count; c++)
            {
                // Where outlines share a corner, the selected one's comes up first, and the centre's last: plates
                // fold about the centre's edges, so their corners lie on its corners.
                var bias = shape == editing.Selected ? 0.5f : shape.Kind == ShapeKind.Centre ? -0.25f : 0f;
                Consider(new Vector3(corners[c], 0f), new Handle(shape, c, null), bias);
            }
        }
        if (slice != null && slice.sceneObject.activeInHierarchy)
        {
            foreach (var end in new[] { slice.p0, slice.p1 })
            {
                if (end != null)
                {
                    Consider(end.transform.position, new Handle(null, -1, end), 0f);
                }
            }
        }
        return best;
    }

    /// <summary>The topmost outline containing a point: attachments over plates over the centre.</summary>
    private ShapeRef? ShapeContaining(Vector2 point)
    {
        for (var i = shapes.Count - 1; i >= 0; i--)
        {
            var corners = editing!.Draft.Corners(shapes[i]);
            if (corners != null && Inside(corners, point) && shapes[i].Kind != ShapeKind.Centre)
            {
                return shapes[i];
            }
        }
        return Inside(editing!.Draft.Center, point) ? ShapeRef.Centre : null;
    }

    /// <summary>The plate under a window pixel, or -1.</summary>
    private int PlateUnder(Vector2 pixel)
    {
        if (editing == null || !TryPlanePoint(pixel, out var point))
        {
            return -1;
        }
        var at = new Vector2(point.X, point.Y);
        return editing.Draft.Plates.FindLastIndex(p => Inside(p.Outline, at));
    }

    private static bool Inside(IReadOnlyList<Vector2> points, Vector2 point)
    {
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
        return inside;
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
                // Edge lengths are laid out by the editor itself, clear of each other (see LayOutLabels).
                break;
        }
    }

    private void DrawOverlay()
    {
        if (edit == null || editing == null)
        {
            return;
        }
        var overlay = world.DebugOverlay;
        var draft = editing.Draft;
        var half = draft.PictureSize / 2f;
        DrawLoop(overlay, [new(-half.X, -half.Y), new(half.X, -half.Y), new(half.X, half.Y), new(-half.X, half.Y)], PictureFrameColor, 1f);
        // Under the outlines, and wider than their edges, so an edge lying on the bound still shows in red.
        if (SelectedPlate is { Data.Points.Count: > 0 } plate)
        {
            var (minX, maxX, minY, maxY) = plate.Data.GetBound();
            DrawLoop(overlay, [new(minX / 100f, minY / 100f), new(maxX / 100f, minY / 100f), new(maxX / 100f, maxY / 100f), new(minX / 100f, maxY / 100f)], BoundColor, 4f);
        }
        if (Verdict?.FaultShape is { } fault && draft.Corners(fault) is { Count: > 0 } faulty)
        {
            DrawLoop(overlay, faulty, FaultColor, 6f);
        }
        pen.DrawScene(world);
        DrawLoop(overlay, draft.Center, CenterColor, 3f);
        foreach (var a in draft.Attachments)
        {
            DrawLoop(overlay, a.Outline, AttachmentColor, 3f);
        }

        if (editorCamera != null)
        {
            hovered = dragging.IsNone ? HandleAt(world.Input.PointerPosition) : dragging;
        }
        var handleRadius = edit.sizePoint * 0.8f;
        foreach (var shape in shapes)
        {
            var corners = draft.Corners(shape)!;
            for (var c = 0; c < corners.Count; c++)
            {
                var grow = hovered.Shape == shape && hovered.Corner == c ? 1.6f : 1f;
                overlay.DrawSphere(new Vector3(corners[c], 0f), handleRadius * grow, shape == editing.Selected ? SelectedHandleColor : HandleColor);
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
        LayOutLabels();
    }

    private static void DrawLoop(DebugOverlay overlay, IReadOnlyList<Vector2> corners, Color color, float width)
    {
        for (var i = 0; i < corners.Count && corners.Count > 1; i++)
        {
            overlay.DrawLine(new Vector3(corners[i], 0f), new Vector3(corners[(i + 1) % corners.Count], 0f), color, 0f, width);
        }
    }

    /// <summary>One label per edge of every outline, from what each outline drew, placed clear of the others, the handles and the texts.</summary>
    private void LayOutLabels()
    {
        labelRequests.Clear();
        if (editorCamera == null || edit == null)
        {
            labelBoxes = [];
            return;
        }
        var keepClear = new List<Rect>();
        foreach (var plate in edit.Plates)
        {
            foreach (var corner in plate.Data.Points)
            {
                var p = editorCamera.WorldToScreenPoint(corner);
                keepClear.Add(new Rect(p.X - 7f, p.Y - 7f, 14f, 14f));
            }
        }
        foreach (var text in world.FindObjectsOfType<Text>())
        {
            if (text.sceneObject.activeInHierarchy && !string.IsNullOrEmpty(text.text))
            {
                keepClear.Add(ScreenRect(text.rectTransform));
            }
        }
        foreach (var plate in edit.Plates)
        {
            var points = plate.Data.Points;
            var middle = Vector3.Zero;
            foreach (var p in points)
            {
                middle += p;
            }
            middle = points.Count > 0 ? middle / points.Count : middle;
            var centre = editorCamera.WorldToScreenPoint(middle);
            foreach (var (pos, length) in plate.InfoData)
            {
                var anchor = editorCamera.WorldToScreenPoint(pos);
                labelRequests.Add(new LabelLayout.Request(LevelEditing.Format(length), anchor, anchor - centre));
            }
        }
        labelBoxes = LabelLayout.Place(labelRequests, keepClear);
    }

    private static Rect ScreenRect(RectTransform rect)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetScreenCorners(corners);
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>Draws the laid-out edge lengths: light text on a dark patch, so they read over the picture and the lines.</summary>
    public void OnGUI(DebugOverlayGui gui)
    {
        for (var i = 0; i < labelRequests.Count && i < labelBoxes.Length; i++)
        {
            if (labelBoxes[i] is { } box)
            {
                gui.DrawRect(box, LabelBack);
                gui.contentColor = LabelColor;
                gui.Label(box, labelRequests[i].Text, LabelLayout.FontSize, TextAnchor.MiddleCenter);
            }
        }
        gui.contentColor = Color.White;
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
            return $"Cut end {end.name} at {LevelEditing.Format(new Vector2(p.X, p.Y))}";
        }
        var point = editing!.Draft.Corners(handle.Shape!.Value)![handle.Corner];
        return $"{Cap(editing.Describe(handle.Shape.Value))}, corner {handle.Corner + 1} at {LevelEditing.Format(point)}";
    }

    private void UpdateInfo()
    {
        if (infoText == null || editing == null)
        {
            return;
        }
        var d = editing.Draft;
        var s = editing.Selected;
        var line = Cap(editing.Describe(s));
        if (s.Kind == ShapeKind.Plate && s.Number < d.Plates.Count)
        {
            var p = d.Plates[s.Number];
            line += $": index {p.Index}, overlaps [{Short(p.OtherPlates)}], waits [{Short(p.PlatesCheckEnable)}]";
        }
        else if (s.Kind == ShapeKind.Attachment && s.Number < d.Attachments.Count)
        {
            line += ": carried by " + string.Join(" ", d.Attachments[s.Number].Plates);
        }
        line += $"\n{System.IO.Path.GetFileName(d.Picture)}, size {LevelEditing.Format(d.PictureSize)}, view {LevelEditing.Format(d.FieldOfView)}";
        var corners = d.Corners(s)?.Count ?? 0;
        line += $", {corners} corners";
        if (!hovered.IsNone && (hovered.SliceEnd != null || (hovered.Shape is { } h && d.Corners(h) is { } c && hovered.Corner < c.Count)))
        {
            line += "\n" + DescribeHandle(hovered);
        }
        infoText.text = (HasUnsavedChanges ? "* " : "") + line;
    }

    // Long lists would run off the window: the first few, then how many more.
    private static string Short(IReadOnlyList<DirectionRotate> list) =>
        list.Count <= 3 ? string.Join(" ", list) : string.Join(" ", list.Take(2)) + $" +{list.Count - 2} more";

    private static string Cap(string text) => text.Length > 0 ? char.ToUpperInvariant(text[0]) + text[1..] : text;
}
