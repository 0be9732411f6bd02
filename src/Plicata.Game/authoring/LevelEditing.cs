using System.Globalization;
using System.Numerics;
using Plicata.Engine.Diagnostics;

/// <summary>
/// The editor's operations on a draft, each one command of the <see cref="History"/>: corners and outlines added,
/// moved and deleted; plates' directions, indices, overlap and wait lists; attachments and their carriers; the
/// centre; the picture and its framing. Free of the window: the scene calls these, and so do tests. Each
/// operation that changes the draft writes one line to the log and leaves it in <see cref="Message"/>; one that
/// cannot be done changes nothing and says why there.
/// </summary>
public sealed class LevelEditing
{
    public const float MinFieldOfView = 30f;
    public const float MaxFieldOfView = 55f;

    private (ShapeRef Shape, int Corner)? dragging;

    public LevelEditing(LevelDraft draft, Vector2 areaSize, IReadOnlyList<string>? pictures = null)
    {
        History = new EditHistory(draft);
        AreaSize = areaSize;
        Pictures = pictures ?? [];
        Selected = draft.Plates.Count > 0 ? ShapeRef.Plate(0) : ShapeRef.Centre;
    }

    public EditHistory History { get; }

    public LevelDraft Draft => History.Draft;

    /// <summary>The work area's width and height, centred on the origin: corners stay inside it.</summary>
    public Vector2 AreaSize { get; }

    /// <summary>The pictures the author can choose from, as references relative to the content folder.</summary>
    public IReadOnlyList<string> Pictures { get; }

    public ShapeRef Selected { get; private set; }

    public string Message { get; private set; } = "";

    public bool IsDragging => dragging != null;

    /// <summary>The selected plate's place in the draft, or -1 when the selection is not a plate.</summary>
    public int SelectedPlate => Selected.Kind == ShapeKind.Plate && Selected.Number < Draft.Plates.Count ? Selected.Number : -1;

    public void Select(ShapeRef shape)
    {
        if (Draft.Corners(shape) != null)
        {
            Selected = shape;
        }
    }

    /// <summary>Selects the next outline: plates, then attachments, then the centre, round again.</summary>
    public void SelectNext()
    {
        var all = Draft.Shapes().ToList();
        var i = all.IndexOf(Selected);
        Selected = all[(i + 1) % all.Count];
    }

    public string Describe(ShapeRef shape) => shape.Kind switch
    {
        ShapeKind.Plate when shape.Number < Draft.Plates.Count => $"the {Draft.Plates[shape.Number].Direction} plate",
        ShapeKind.Attachment => "attachment " + (shape.Number + 1).ToString(CultureInfo.InvariantCulture),
        ShapeKind.Centre => "the centre",
        _ => "nothing",
    };

    // ---- corners ----

    /// <summary>Starts moving a corner; the moves up to <see cref="EndDrag"/> are one command.</summary>
    public void BeginDrag(ShapeRef shape, int corner)
    {
        if (Draft.Corners(shape) is not { } corners || corner < 0 || corner >= corners.Count)
        {
            return;
        }
        Selected = shape;
        dragging = (shape, corner);
        History.Begin($"Move corner {corner + 1} of {Describe(shape)}");
    }

    /// <summary>Moves the corner being dragged to <paramref name="point"/>, snapped and kept inside the work area.</summary>
    public void DragTo(Vector2 point)
    {
        if (dragging is not { } d || Draft.Corners(d.Shape) is not { } corners || d.Corner >= corners.Count)
        {
            return;
        }
        var snapped = Place(point);
        if (corners[d.Corner] != snapped)
        {
            corners[d.Corner] = snapped;
            History.Touch();
        }
    }

    /// <summary>Ends the drag; true when the corner moved (one command kept).</summary>
    public bool EndDrag()
    {
        if (dragging is not { } d)
        {
            return false;
        }
        dragging = null;
        if (!History.Commit())
        {
            return false;
        }
        var p = Draft.Corners(d.Shape)![d.Corner];
        return Done($"Corner {d.Corner + 1} of {Describe(d.Shape)} moved to {Format(p)}");
    }

    /// <summary>Inserts a corner at <paramref name="point"/> into the edge of the outline nearest to it.</summary>
    public bool AddCorner(ShapeRef shape, Vector2 point)
    {
        if (Draft.Corners(shape) is not { } corners)
        {
            return Refuse("No outline to add a corner to.");
        }
        var at = Place(point);
        if (corners.Contains(at))
        {
            return Refuse($"{Cap(Describe(shape))} already has a corner at {Format(at)}.");
        }
        var edge = NearestEdge(corners, at);
        var name = $"Corner added to {Describe(shape)} at {Format(at)}";
        History.Do(name, d => { d.Corners(shape)!.Insert(edge + 1, at); return true; });
        Selected = shape;
        return Done(name);
    }

    /// <summary>Deletes a corner; an outline keeps at least three.</summary>
    public bool DeleteCorner(ShapeRef shape, int corner)
    {
        if (Draft.Corners(shape) is not { } corners || corner < 0 || corner >= corners.Count)
        {
            return Refuse("No corner there.");
        }
        if (corners.Count <= 3)
        {
            return Refuse($"{Cap(Describe(shape))} keeps its last three corners; delete the outline instead.");
        }
        var name = $"Corner {corner + 1} of {Describe(shape)} deleted";
        History.Do(name, d => { d.Corners(shape)!.RemoveAt(corner); return true; });
        return Done(name);
    }

    // ---- outlines ----

    /// <summary>Adds a plate with the first free direction, the next index, beside the centre on its side.</summary>
    public bool AddPlate()
    {
        if (Draft.FreeDirection() is not { } direction)
        {
            return Refuse("Every direction has its plate: a level has at most eight.");
        }
        var index = Draft.Plates.Count == 0 ? 1 : Draft.Plates.Max(p => p.Index) + 1;
        var name = $"Plate added: {direction}, index {index}";
        History.Do(name, d =>
        {
            d.Plates.Add(new DraftPlate { Direction = direction, Index = index, Outline = d.NewPlateOutline(direction) });
            return true;
        });
        Selected = ShapeRef.Plate(Draft.Plates.Count - 1);
        return Done(name);
    }

    /// <summary>Adds an attachment carried by the selected plate, about its middle.</summary>
    public bool AddAttachment()
    {
        var plate = SelectedPlate;
        if (plate < 0)
        {
            return Refuse("Select the plate that carries the attachment first.");
        }
        var carrier = Draft.Plates[plate].Direction;
        var name = $"Attachment added, carried by the {carrier} plate";
        History.Do(name, d =>
        {
            d.Attachments.Add(new DraftAttachment { Outline = d.NewAttachmentOutline(plate), Plates = [carrier] });
            return true;
        });
        Selected = ShapeRef.Attachment(Draft.Attachments.Count - 1);
        return Done(name);
    }

    /// <summary>
    /// Deletes a plate or an attachment. A deleted plate leaves every list that named it, and an attachment it
    /// alone carried goes with it. The centre cannot be deleted.
    /// </summary>
    public bool DeleteOutline(ShapeRef shape)
    {
        switch (shape.Kind)
        {
            case ShapeKind.Plate when shape.Number < Draft.Plates.Count:
                {
                    var direction = Draft.Plates[shape.Number].Direction;
                    var name = $"Plate {direction} deleted";
                    History.Do(name, d =>
                    {
                        d.Plates.RemoveAt(shape.Number);
                        foreach (var p in d.Plates)
                        {
                            p.OtherPlates.Remove(direction);
                            p.PlatesCheckEnable.Remove(direction);
                        }
                        foreach (var a in d.Attachments)
                        {
                            a.Plates.Remove(direction);
                        }
                        d.Attachments.RemoveAll(a => a.Plates.Count == 0);
                        return true;
                    });
                    Selected = Draft.Plates.Count > 0 ? ShapeRef.Plate(Math.Min(shape.Number, Draft.Plates.Count - 1)) : ShapeRef.Centre;
                    return Done(name);
                }
            case ShapeKind.Attachment when shape.Number < Draft.Attachments.Count:
                {
                    var name = $"Attachment {shape.Number + 1} deleted";
                    History.Do(name, d => { d.Attachments.RemoveAt(shape.Number); return true; });
                    Selected = Draft.Attachments.Count > 0 ? ShapeRef.Attachment(Math.Min(shape.Number, Draft.Attachments.Count - 1)) : ShapeRef.Centre;
                    return Done(name);
                }
            case ShapeKind.Centre:
                return Refuse("The centre stays; move or delete its corners instead.");
            default:
                return Refuse("Nothing selected to delete.");
        }
    }

    // ---- plates' fields ----

    /// <summary>Gives the selected plate the next (or, with step -1, the previous) direction no other plate has; every list that named it follows.</summary>
    public bool CycleDirection(int step = 1)
    {
        var plate = SelectedPlate;
        if (plate < 0)
        {
            return Refuse("Select a plate to turn its direction.");
        }
        var old = Draft.Plates[plate].Direction;
        if (Draft.FreeDirection(old, step) is not { } direction)
        {
            return Refuse("Every other direction has its plate.");
        }
        var name = $"Plate {old} now folds {direction}";
        History.Do(name, d =>
        {
            d.Plates[plate].Direction = direction;
            foreach (var p in d.Plates)
            {
                Rename(p.OtherPlates, old, direction);
                Rename(p.PlatesCheckEnable, old, direction);
            }
            foreach (var a in d.Attachments)
            {
                Rename(a.Plates, old, direction);
            }
            return true;
        });
        return Done(name);
    }

    public bool SetIndex(int index)
    {
        var plate = SelectedPlate;
        if (plate < 0)
        {
            return Refuse("Select a plate to give it an index.");
        }
        var direction = Draft.Plates[plate].Direction;
        var name = $"Plate {direction} index {index}";
        return History.Do(name, d =>
        {
            if (d.Plates[plate].Index == index)
            {
                return false;
            }
            d.Plates[plate].Index = index;
            return true;
        }) ? Done(name) : Refuse($"The {direction} plate has index {index} already.");
    }

    /// <summary>Replaces every plate's overlap list by the one its folded footprint proposes.</summary>
    public bool ProposeOverlaps()
    {
        var proposal = OverlapProposal.Propose(Draft.Plates.Select(p => (p.Direction, (IReadOnlyList<Vector2>)p.Outline)).ToList());
        var pairs = proposal.Sum(l => l.Count) / 2;
        var name = $"Overlaps proposed: {pairs} pairs";
        return History.Do(name, d =>
        {
            var changed = false;
            for (var i = 0; i < d.Plates.Count; i++)
            {
                changed |= !d.Plates[i].OtherPlates.SequenceEqual(proposal[i]);
                d.Plates[i].OtherPlates = proposal[i];
            }
            return changed;
        }) ? Done(name) : Refuse($"The overlap lists already are the proposal ({pairs} pairs).");
    }

    /// <summary>Adds or removes the pair (selected plate, <paramref name="other"/>) in both plates' overlap lists.</summary>
    public bool ToggleOverlap(int other) => TogglePair(other, wait: false);

    /// <summary>Makes the selected plate wait for <paramref name="other"/> to be folded, or stop waiting for it.</summary>
    public bool ToggleWait(int other) => TogglePair(other, wait: true);

    private bool TogglePair(int other, bool wait)
    {
        var plate = SelectedPlate;
        if (plate < 0 || other < 0 || other >= Draft.Plates.Count || other == plate)
        {
            return Refuse(wait ? "Select a plate, then point at the plate it waits for." : "Select a plate, then point at the plate it overlaps.");
        }
        var a = Draft.Plates[plate].Direction;
        var b = Draft.Plates[other].Direction;
        var on = wait ? !Draft.Plates[plate].PlatesCheckEnable.Contains(b) : !Draft.Plates[plate].OtherPlates.Contains(b);
        var name = wait
            ? (on ? $"Plate {a} waits for {b}" : $"Plate {a} no longer waits for {b}")
            : (on ? $"Overlap {a} and {b} checked" : $"Overlap {a} and {b} no longer checked");
        History.Do(name, d =>
        {
            if (wait)
            {
                Toggle(d.Plates[plate].PlatesCheckEnable, b, on);
            }
            else
            {
                Toggle(d.Plates[plate].OtherPlates, b, on);
                Toggle(d.Plates[other].OtherPlates, a, on);
            }
            return true;
        });
        return Done(name);
    }

    /// <summary>Adds or removes plate <paramref name="plate"/> as a carrier of the selected attachment; an attachment keeps at least one.</summary>
    public bool ToggleCarrier(int plate)
    {
        if (Selected.Kind != ShapeKind.Attachment || Selected.Number >= Draft.Attachments.Count || plate < 0 || plate >= Draft.Plates.Count)
        {
            return Refuse("Select an attachment, then point at a plate that carries it.");
        }
        var attachment = Selected.Number;
        var direction = Draft.Plates[plate].Direction;
        var carriers = Draft.Attachments[attachment].Plates;
        var on = !carriers.Contains(direction);
        if (!on && carriers.Count == 1)
        {
            return Refuse($"Attachment {attachment + 1} needs a carrier; delete it instead.");
        }
        var name = on ? $"Attachment {attachment + 1} carried by {direction}" : $"Attachment {attachment + 1} no longer carried by {direction}";
        History.Do(name, d => { Toggle(d.Attachments[attachment].Plates, direction, on); return true; });
        return Done(name);
    }

    /// <summary>The colours an attachment can take once folded, in the order C goes through them.</summary>
    public static readonly string[] AttachmentColors = [LevelDraft.DefaultAttachmentColor, "#f0ad4e", "#5cb85c", "#428bca", "#9b59b6", "#333333", "#ffffff"];

    /// <summary>Gives the selected attachment the next colour of <see cref="AttachmentColors"/>.</summary>
    public bool CycleAttachmentColor()
    {
        if (Selected.Kind != ShapeKind.Attachment || Selected.Number >= Draft.Attachments.Count)
        {
            return Refuse("Select an attachment to change its colour.");
        }
        var attachment = Selected.Number;
        var i = Array.IndexOf(AttachmentColors, Draft.Attachments[attachment].Color.ToLowerInvariant());
        var next = AttachmentColors[(i + 1) % AttachmentColors.Length];
        var name = $"Attachment {attachment + 1} colour {next}";
        History.Do(name, d => { d.Attachments[attachment].Color = next; return true; });
        return Done(name);
    }

    // ---- picture and framing ----

    /// <summary>Chooses the next (or previous) picture of <see cref="Pictures"/>.</summary>
    public bool CyclePicture(int step)
    {
        if (Pictures.Count == 0)
        {
            return Refuse("No pictures under content/pictures to choose from.");
        }
        var i = Pictures.ToList().IndexOf(Draft.Picture);
        var next = Pictures[((i < 0 ? (step > 0 ? -1 : 0) : i) + step + Pictures.Count) % Pictures.Count];
        var name = "Picture " + next;
        return History.Do(name, d => { d.Picture = next; return true; }) ? Done(name) : false;
    }

    public bool SetPicture(string picture)
    {
        var name = "Picture " + picture;
        return History.Do(name, d => { var changed = d.Picture != picture; d.Picture = picture; return changed; }) ? Done(name) : false;
    }

    /// <summary>Changes the level's field of view, kept within what the loader accepts.</summary>
    public bool ChangeFieldOfView(float delta)
    {
        var fov = Math.Clamp(MathF.Round(Draft.FieldOfView + delta), MinFieldOfView, MaxFieldOfView);
        var name = "Field of view " + fov.ToString(CultureInfo.InvariantCulture);
        return History.Do(name, d => { var changed = d.FieldOfView != fov; d.FieldOfView = fov; return changed; })
            ? Done(name)
            : Refuse($"The field of view stays within {MinFieldOfView} to {MaxFieldOfView}.");
    }

    /// <summary>Grows or shrinks the picture by <paramref name="delta"/> (world units), at least half a unit a side.</summary>
    public bool ChangePictureSize(Vector2 delta) => SetPictureSize(Vector2.Max(new Vector2(0.5f), LevelDraft.Snap(Draft.PictureSize + delta)));

    /// <summary>Sizes the picture to cover the centre, the plates and the attachments.</summary>
    public bool FitPictureSize() => SetPictureSize(Draft.FittedPictureSize());

    private bool SetPictureSize(Vector2 size)
    {
        var name = $"Picture size {Format(size)}";
        return History.Do(name, d => { var changed = d.PictureSize != size; d.PictureSize = size; return changed; }) ? Done(name) : Refuse("The picture has that size already.");
    }

    // ---- history ----

    public bool Undo()
    {
        EndDrag();
        var name = History.Undo();
        KeepSelection();
        return name != null ? Done("Undone: " + name) : Refuse("Nothing to undo.");
    }

    public bool Redo()
    {
        EndDrag();
        var name = History.Redo();
        KeepSelection();
        return name != null ? Done("Redone: " + name) : Refuse("Nothing to redo.");
    }

    /// <summary>A point snapped to the grid and kept inside the work area, as a corner is placed.</summary>
    public Vector2 Place(Vector2 point)
    {
        var info = new PlateInfo { Points = [new Vector3(point, 0f)] };
        info.FixPoint(0, AreaSize);
        return new Vector2(info.Points[0].X, info.Points[0].Y);
    }

    /// <summary>The edge (its first corner's place) nearest to <paramref name="point"/>.</summary>
    public static int NearestEdge(IReadOnlyList<Vector2> corners, Vector2 point)
    {
        var best = Math.Max(0, corners.Count - 1);
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < corners.Count; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Count];
            var ab = b - a;
            var t = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(point - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            var distance = Vector2.Distance(point, a + ab * t);
            if (distance < bestDistance)
            {
                best = i;
                bestDistance = distance;
            }
        }
        return best;
    }

    /// <summary>Numbers as the snap grid has them: at most two decimals, no float noise.</summary>
    public static string Format(float value) => LevelDraft.Snap(value).ToString("0.##", CultureInfo.InvariantCulture);

    public static string Format(Vector2 p) => $"({Format(p.X)}, {Format(p.Y)})";

    private void KeepSelection()
    {
        if (Draft.Corners(Selected) == null)
        {
            Selected = Draft.Plates.Count > 0 ? ShapeRef.Plate(Draft.Plates.Count - 1) : ShapeRef.Centre;
        }
    }

    private bool Done(string message)
    {
        Message = message;
        Log.Info(message);
        return true;
    }

    private bool Refuse(string message)
    {
        Message = message;
        return false;
    }

    private static string Cap(string text) => text.Length > 0 ? char.ToUpperInvariant(text[0]) + text[1..] : text;

    private static void Rename(List<DirectionRotate> list, DirectionRotate from, DirectionRotate to)
    {
        var i = list.IndexOf(from);
        if (i >= 0)
        {
            list[i] = to;
        }
    }

    private static void Toggle(List<DirectionRotate> list, DirectionRotate d, bool on)
    {
        list.Remove(d);
        if (on)
        {
            list.Add(d);
        }
    }
}
