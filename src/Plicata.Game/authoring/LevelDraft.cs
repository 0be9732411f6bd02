using System.Numerics;

/// <summary>Which outline of a draft: a plate's, an attachment's (by their place in the lists) or the centre.</summary>
public enum ShapeKind
{
    Plate,
    Attachment,
    Centre,
}

/// <summary>One outline of a draft: its kind and its place in that kind's list (0 for the centre).</summary>
public readonly record struct ShapeRef(ShapeKind Kind, int Number)
{
    public static readonly ShapeRef Centre = new(ShapeKind.Centre, 0);

    public static ShapeRef Plate(int number) => new(ShapeKind.Plate, number);

    public static ShapeRef Attachment(int number) => new(ShapeKind.Attachment, number);
}

/// <summary>A plate as the editor holds it: every field a level file's plate has.</summary>
public sealed class DraftPlate
{
    public DirectionRotate Direction;

    public int Index;

    public List<Vector2> Outline = [];

    public List<DirectionRotate> PlatesCheckEnable = [];

    public List<DirectionRotate> OtherPlates = [];

    public DraftPlate Clone() => new()
    {
        Direction = Direction,
        Index = Index,
        Outline = [.. Outline],
        PlatesCheckEnable = [.. PlatesCheckEnable],
        OtherPlates = [.. OtherPlates],
    };
}

/// <summary>An attachment as the editor holds it.</summary>
public sealed class DraftAttachment
{
    public List<Vector2> Outline = [];

    /// <summary>"#rrggbb" or "#rrggbbaa", as the file writes it.</summary>
    public string Color = LevelDraft.DefaultAttachmentColor;

    public List<DirectionRotate> Plates = [];

    public DraftAttachment Clone() => new() { Outline = [.. Outline], Color = Color, Plates = [.. Plates] };
}

/// <summary>
/// The level being edited, field for field what its file holds: the picture and its framing, the centre, the
/// plates and the attachments. Positions are world units on the picture plane. The editor's operations change
/// it through an <see cref="EditHistory"/>; the file is written from it.
/// </summary>
public sealed class LevelDraft
{
    public const string DefaultFront = "#efe6d2";

    public const string DefaultAttachmentColor = "#d9534f";

    public const float DefaultFieldOfView = 50f;

    public string Name = "New level";

    /// <summary>The finished picture, a reference relative to the content folder ("pictures/….svg").</summary>
    public string Picture = "";

    /// <summary>The unfolded sheet: a colour "#rrggbb" or a picture reference.</summary>
    public string Front = DefaultFront;

    public Vector2 PictureSize = new(6f, 6f);

    public float FieldOfView = DefaultFieldOfView;

    public List<Vector2> Center = [new(-1f, -1f), new(1f, -1f), new(1f, 1f), new(-1f, 1f)];

    public List<DraftPlate> Plates = [];

    public List<DraftAttachment> Attachments = [];

    public LevelDraft Clone() => new()
    {
        Name = Name,
        Picture = Picture,
        Front = Front,
        PictureSize = PictureSize,
        FieldOfView = FieldOfView,
        Center = [.. Center],
        Plates = Plates.ConvertAll(static p => p.Clone()),
        Attachments = Attachments.ConvertAll(static a => a.Clone()),
    };

    /// <summary>Makes this draft hold what <paramref name="other"/> holds (copies, so the two never share lists).</summary>
    public void CopyFrom(LevelDraft other)
    {
        var copy = other.Clone();
        Name = copy.Name;
        Picture = copy.Picture;
        Front = copy.Front;
        PictureSize = copy.PictureSize;
        FieldOfView = copy.FieldOfView;
        Center = copy.Center;
        Plates = copy.Plates;
        Attachments = copy.Attachments;
    }

    /// <summary>The corners of an outline, or null when the draft has no such outline.</summary>
    public List<Vector2>? Corners(ShapeRef shape) => shape.Kind switch
    {
        ShapeKind.Centre => Center,
        ShapeKind.Plate when shape.Number >= 0 && shape.Number < Plates.Count => Plates[shape.Number].Outline,
        ShapeKind.Attachment when shape.Number >= 0 && shape.Number < Attachments.Count => Attachments[shape.Number].Outline,
        _ => null,
    };

    /// <summary>Every outline, plates first, then attachments, then the centre.</summary>
    public IEnumerable<ShapeRef> Shapes()
    {
        for (var i = 0; i < Plates.Count; i++)
        {
            yield return ShapeRef.Plate(i);
        }
        for (var i = 0; i < Attachments.Count; i++)
        {
            yield return ShapeRef.Attachment(i);
        }
        yield return ShapeRef.Centre;
    }

    public int PlateWith(DirectionRotate direction) => Plates.FindIndex(p => p.Direction == direction);

    /// <summary>The first direction no plate has yet, in the order of the enumeration, or null when all eight are taken.</summary>
    public DirectionRotate? FreeDirection(DirectionRotate? after = null, int step = 1)
    {
        var count = Enum.GetValues<DirectionRotate>().Length;
        var start = after is { } a ? (int)a : -step;
        for (var k = 1; k <= count; k++)
        {
            var d = (DirectionRotate)(((start + k * step) % count + count) % count);
            if (PlateWith(d) < 0)
            {
                return d;
            }
        }
        return null;
    }

    /// <summary>Bounds of the centre: min and max corners.</summary>
    public (Vector2 Min, Vector2 Max) CentreBounds()
    {
        if (Center.Count == 0)
        {
            return (new Vector2(-1f), new Vector2(1f));
        }
        var min = Center[0];
        var max = Center[0];
        foreach (var c in Center)
        {
            min = Vector2.Min(min, c);
            max = Vector2.Max(max, c);
        }
        return (min, max);
    }

    /// <summary>
    /// Where a new plate of <paramref name="direction"/> starts: beside the centre on that side, folding about the
    /// centre's edge so that, folded, it lands inside the centre. A side plate is a rectangle three quarters as deep
    /// as the centre, so plates from opposite sides overlap once folded; a diagonal plate is a triangle over the
    /// centre's corner. Corners lie on the snap grid.
    /// </summary>
    public List<Vector2> NewPlateOutline(DirectionRotate direction)
    {
        var (min, max) = CentreBounds();
        var extent = max - min;
        var across = Snap(MathF.Max(0.5f, extent.X * 0.75f));
        var upDown = Snap(MathF.Max(0.5f, extent.Y * 0.75f));
        var depth = Snap(MathF.Max(0.5f, MathF.Min(extent.X, extent.Y) * 0.75f));
        return direction switch
        {
            DirectionRotate.Left => [new(min.X - across, min.Y), new(min.X, min.Y), new(min.X, max.Y), new(min.X - across, max.Y)],
            DirectionRotate.Right => [new(max.X, min.Y), new(max.X + across, min.Y), new(max.X + across, max.Y), new(max.X, max.Y)],
            DirectionRotate.Top => [new(min.X, max.Y), new(max.X, max.Y), new(max.X, max.Y + upDown), new(min.X, max.Y + upDown)],
            DirectionRotate.Bottom => [new(min.X, min.Y - upDown), new(max.X, min.Y - upDown), new(max.X, min.Y), new(min.X, min.Y)],
            DirectionRotate.LeftTop => [new(min.X, max.Y - depth), new(min.X + depth, max.Y), new(min.X, max.Y)],
            DirectionRotate.LeftBottom => [new(min.X, min.Y), new(min.X + depth, min.Y), new(min.X, min.Y + depth)],
            DirectionRotate.RightTop => [new(max.X - depth, max.Y), new(max.X, max.Y - depth), new(max.X, max.Y)],
            _ => [new(max.X - depth, min.Y), new(max.X, min.Y), new(max.X, min.Y + depth)],
        };
    }

    /// <summary>
    /// Where a new attachment carried by plate <paramref name="plate"/> starts: a small square (a diamond for a
    /// diagonal carrier, so an edge faces the carrier straight across) about the middle of the plate's corners.
    /// </summary>
    public List<Vector2> NewAttachmentOutline(int plate)
    {
        var outline = Plates[plate].Outline;
        var middle = Vector2.Zero;
        foreach (var c in outline)
        {
            middle += c;
        }
        middle = Snap(outline.Count > 0 ? middle / outline.Count : middle);
        const float r = 0.25f;
        return (int)Plates[plate].Direction >= (int)DirectionRotate.LeftTop
            ? [middle + new Vector2(0f, -r), middle + new Vector2(r, 0f), middle + new Vector2(0f, r), middle + new Vector2(-r, 0f)]
            : [middle + new Vector2(-r, -r), middle + new Vector2(r, -r), middle + new Vector2(r, r), middle + new Vector2(-r, r)];
    }

    /// <summary>The smallest picture size, on the half-unit grid, that covers the centre, the plates and the attachments, centred on the origin.</summary>
    public Vector2 FittedPictureSize()
    {
        var extent = Vector2.Zero;
        foreach (var shape in Shapes())
        {
            foreach (var c in Corners(shape)!)
            {
                extent = Vector2.Max(extent, Vector2.Abs(c));
            }
        }
        static float Up(float v) => MathF.Max(0.5f, MathF.Ceiling(v * 2f * 2f - 1e-3f) / 2f);
        return new Vector2(Up(extent.X), Up(extent.Y));
    }

    /// <summary>A value on the editor's snap grid: hundredths, halves to the even digit, as corners snap.</summary>
    public static float Snap(float value) => (float)Math.Round((double)value, 2, MidpointRounding.ToEven);

    public static Vector2 Snap(Vector2 value) => new(Snap(value.X), Snap(value.Y));
}
