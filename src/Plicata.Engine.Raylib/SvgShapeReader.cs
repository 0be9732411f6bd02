using SkiaSharp;

namespace Plicata.Engine.Raylib;

/// <summary>
/// Reads the plain SVG the game's own pictures are drawn in (shapes, groups, solid colours, linear gradients, group
/// opacity, transforms) straight into a Skia recording, with no document in between: Svg.Skia's document costs far
/// more managed memory than the file, and every picture is parsed behind the splash. Whatever it does not know, an
/// element, an attribute, a value's form or a unit, makes it give up on the whole file (null, nothing drawn), so the
/// caller hands that file to Svg.Skia; what it does take, it draws as Svg.Skia draws it.
/// </summary>
internal sealed partial class SvgShapeReader
{
    // Deeper nesting than this is no hand-drawn picture; stopping keeps the reader's recursion off the stack's end.
    private const int MaxDepth = 64;

    private static readonly SKColorSpace Srgb = SKColorSpace.CreateSrgb();

    // One reader a thread, kept between files: its path, paints and recorder are Skia objects whose managed wrappers
    // would otherwise be made again for every picture. Null while its thread is reading with it.
    [ThreadStatic]
    private static SvgShapeReader? _idle;

    private readonly SKPath _path = new();
    private readonly SKPictureRecorder _recorder = new();
    private readonly SKPaint _paint = new() { IsAntialias = true };
    private readonly SKPaint _layerPaint = new() { IsAntialias = true, Style = SKPaintStyle.StrokeAndFill };
    private byte[] _svg = [];
    private SKCanvas? _canvas;
    private List<Identified>? _ids;
    private List<Gradient>? _gradients;
    private List<(float Offset, SKColorF Colour)>? _stops;
    private bool _badLength;
    private int _draws;

    // The shape's box (from its path) may not be the one Svg.Skia makes, so it must not size a layer or a gradient.
    private bool _roughBox;

    // The shape's box reaches round curves, where Svg.Skia's box and Skia's differ in the last digits: too little to
    // move a layer's edge, enough to shift a gradient's colours by a step.
    private bool _curvedBox;

    private enum PaintKind : byte
    {
        None,
        Colour,
        Gradient,
    }

    // How a shape's fill is drawn: as its outline, or as the rectangle, oval or rounded rectangle it is, as Svg.Skia
    // draws a plain shape's fill.
    private enum Primitive
    {
        None,
        Rect,
        Oval,
        RoundRect,
    }

    private enum Shape
    {
        Rect,
        Circle,
        Ellipse,
        Line,
        Polygon,
        Path,
    }

    // A pass over a group's content: the one that draws, or one that only measures what would be drawn (for a
    // layer's size) or finds whether every shape in it is a plain filled outline (see Group).
    private enum Pass
    {
        Draw,
        Measure,
        Flatten,
    }

    // Where a shape is drawn, which changes how Svg.Skia draws it.
    [Flags]
    private enum Place
    {
        Plain = 0,
        InLayer = 1,
        Flattened = 2,
    }

    private enum Property
    {
        NotOne,
        Read,
        Wrong,
    }

    /// <summary>
    /// The drawing of the SVG file <paramref name="svg"/> and its bounds (the view box, or the width and height
    /// without one), or null when the file uses anything this reader does not know.
    /// </summary>
    public static SKPicture? Read(byte[] svg, out SKRect bounds)
    {
        var reader = _idle ?? new SvgShapeReader();
        _idle = null;
        try
        {
            reader._svg = svg;
            return reader.Read(out bounds);
        }
        finally
        {
            reader.Clear();
            _idle = reader;
        }
    }

    // Back to no file, for the next; a recording left open by a file given up is thrown away.
    private void Clear()
    {
        if (_canvas != null)
        {
            _recorder.EndRecording().Dispose();
            _canvas = null;
        }
        _svg = [];
        _at = 0;
        _attributeCount = 0;
        _badLength = false;
        _draws = 0;
        _ids?.Clear();
        _gradients?.Clear();
    }

    private SKPicture? Read(out SKRect bounds)
    {
        bounds = SKRect.Empty;
        if (!Prolog() || Next() != Node.Start || !Name.SequenceEqual("svg"u8) || _selfClosing)
        {
            return null;
        }
        var (nameStart, nameLength) = (_nameStart, _nameLength);
        var style = Style.Initial;
        if (!Root(ref style, out var size))
        {
            return null;
        }
        _canvas = _recorder.BeginRecording(size);
        var unused = default(Survey);
        while (true)
        {
            var node = Next();
            if (node == Node.End && ClosesElement(nameStart, nameLength))
            {
                break;
            }
            if (node != Node.Start || !Element(style, Pass.Draw, Place.Plain, ref unused, 1))
            {
                return null;
            }
        }
        // A picture that draws nothing is Svg.Skia's to refuse or not.
        if (_draws == 0 || Next() != Node.Done)
        {
            return null;
        }
        bounds = size;
        _canvas = null;
        return _recorder.EndRecording();
    }

    // The root's attributes: the namespace, the size, and paint for everything inside.
    private bool Root(ref Style style, out SKRect size)
    {
        size = SKRect.Empty;
        var (viewBox, width, height) = (-1, float.NaN, float.NaN);
        var svgNamespace = false;
        for (var a = 0; a < _attributeCount; a++)
        {
            var name = AttributeName(a);
            var value = AttributeValue(a);
            var property = ReadProperty(ref style, name, a);
            if (property == Property.Wrong)
            {
                return false;
            }
            if (property == Property.Read)
            {
                continue;
            }
            if (name.SequenceEqual("xmlns"u8))
            {
                svgNamespace = value.SequenceEqual("http://www.w3.org/2000/svg"u8);
            }
            else if (name.SequenceEqual("xmlns:xlink"u8))
            {
                if (!value.SequenceEqual("http://www.w3.org/1999/xlink"u8))
                {
                    return false;
                }
            }
            else if (name.SequenceEqual("viewBox"u8))
            {
                viewBox = a;
            }
            else if (name.SequenceEqual("width"u8))
            {
                if (!Length(value, out width) || width <= 0)
                {
                    return false;
                }
            }
            else if (name.SequenceEqual("height"u8))
            {
                if (!Length(value, out height) || height <= 0)
                {
                    return false;
                }
            }
            else if (name.SequenceEqual("id"u8))
            {
                if (!Identify(a, -1))
                {
                    return false;
                }
            }
            else if (!name.SequenceEqual("version"u8))
            {
                return false;
            }
        }
        if (!svgNamespace)
        {
            return false;
        }
        if (viewBox < 0)
        {
            // Without a view box the drawing is in the picture's own pixels.
            if (float.IsNaN(width) || float.IsNaN(height))
            {
                return false;
            }
            size = new SKRect(0, 0, width, height);
            return true;
        }
        // A view box at the origin of the picture's own size draws in its own units. One that moves or scales the
        // drawing is left to Svg.Skia, which then maps every point.
        var box = AttributeValue(viewBox);
        Span<float> numbers = stackalloc float[4];
        var i = 0;
        SkipSpace(box, ref i);
        for (var n = 0; n < 4; n++)
        {
            if (!Number(box, ref i, out numbers[n]))
            {
                return false;
            }
            if (Separator(box, ref i) && n == 3)
            {
                return false;
            }
        }
        if (i != box.Length || numbers[0] != 0 || numbers[1] != 0 || numbers[2] <= 0 || numbers[3] <= 0)
        {
            return false;
        }
        if ((!float.IsNaN(width) && width != numbers[2]) || (!float.IsNaN(height) && height != numbers[3]))
        {
            return false;
        }
        size = new SKRect(0, 0, numbers[2], numbers[3]);
        return true;
    }

    // One element inside the root or a group: drawn, or in a pass that draws nothing, surveyed (see Pass).
    private bool Element(in Style style, Pass pass, Place place, ref Survey survey, int depth)
    {
        if (depth > MaxDepth)
        {
            return false;
        }
        var name = Name;
        if (name.SequenceEqual("rect"u8))
        {
            return DrawShape(Shape.Rect, style, pass, place, ref survey);
        }
        if (name.SequenceEqual("circle"u8))
        {
            return DrawShape(Shape.Circle, style, pass, place, ref survey);
        }
        if (name.SequenceEqual("ellipse"u8))
        {
            return DrawShape(Shape.Ellipse, style, pass, place, ref survey);
        }
        if (name.SequenceEqual("line"u8))
        {
            return DrawShape(Shape.Line, style, pass, place, ref survey);
        }
        if (name.SequenceEqual("polygon"u8))
        {
            return DrawShape(Shape.Polygon, style, pass, place, ref survey);
        }
        if (name.SequenceEqual("path"u8))
        {
            return DrawShape(Shape.Path, style, pass, place, ref survey);
        }
        var group = name.SequenceEqual("g"u8);
        if (!group && !name.SequenceEqual("defs"u8) && !name.SequenceEqual("linearGradient"u8))
        {
            return false;
        }
        if (pass == Pass.Flatten)
        {
            // Only a group of plain shapes is flattened.
            survey.Flat = false;
            return _selfClosing || SkipInside(_nameStart, _nameLength, depth);
        }
        if (group)
        {
            return Group(style, pass, place, ref survey, depth);
        }
        // Definitions draw nothing and take no room; they are read once, in the drawing pass.
        if (pass == Pass.Measure)
        {
            return _selfClosing || SkipInside(_nameStart, _nameLength, depth);
        }
        return name[0] == 'd' ? Definitions(depth) : LinearGradient(depth);
    }

    private bool Group(in Style parent, Pass pass, Place place, ref Survey survey, int depth)
    {
        var (nameStart, nameLength, empty) = (_nameStart, _nameLength, _selfClosing);
        var style = parent;
        var opacity = 1f;
        var matrix = SKMatrix.Identity;
        for (var a = 0; a < _attributeCount; a++)
        {
            if (!ReadCommon(ref style, a, pass, ref opacity, ref matrix))
            {
                return false;
            }
        }
        if (empty)
        {
            return true;
        }
        var transformed = !matrix.IsIdentity;
        if (pass == Pass.Measure)
        {
            var inner = default(Survey);
            if (!Children(nameStart, nameLength, style, Pass.Measure, Place.Plain, ref inner, depth))
            {
                return false;
            }
            survey.Add(inner, transformed, matrix);
            return true;
        }
        var canvas = _canvas!;
        var layered = opacity < 1;
        var inside = place & Place.InLayer;
        var start = _at;
        if (transformed && !layered)
        {
            // Svg.Skia moves a transformed group of plain filled outlines into the outlines themselves: its
            // rectangles become outlines and its shapes' opacity goes into their paint. Which way it goes is read
            // ahead, then the group is drawn to match.
            var shapes = new Survey { Flat = true };
            if (!Children(nameStart, nameLength, style, Pass.Flatten, Place.Plain, ref shapes, depth))
            {
                return false;
            }
            _at = start;
            if (shapes.Flat)
            {
                inside |= Place.Flattened;
            }
        }
        var saved = transformed || layered ? canvas.Save() : 0;
        if (transformed)
        {
            canvas.Concat(in matrix);
        }
        if (layered)
        {
            // The layer is as large as what the group draws, so its extent is measured first, then drawn.
            var inner = default(Survey);
            if (!Children(nameStart, nameLength, style, Pass.Measure, Place.Plain, ref inner, depth))
            {
                return false;
            }
            _at = start;
            SaveLayer(inner, opacity);
            inside |= Place.InLayer;
        }
        var unused = default(Survey);
        if (!Children(nameStart, nameLength, style, Pass.Draw, inside, ref unused, depth))
        {
            return false;
        }
        if (transformed || layered)
        {
            canvas.RestoreToCount(saved);
        }
        return true;
    }

    private bool Children(int nameStart, int nameLength, in Style style, Pass pass, Place place, ref Survey survey, int depth)
    {
        while (true)
        {
            switch (Next())
            {
                case Node.End:
                    return ClosesElement(nameStart, nameLength);
                case Node.Start:
                    if (!Element(style, pass, place, ref survey, depth + 1))
                    {
                        return false;
                    }
                    break;
                default:
                    return false;
            }
        }
    }

    private bool DrawShape(Shape shape, in Style parent, Pass pass, Place place, ref Survey survey)
    {
        var (nameStart, nameLength, empty) = (_nameStart, _nameLength, _selfClosing);
        // Until this shape is known to be a plain filled outline, its group cannot be flattened.
        var groupFlat = survey.Flat;
        survey.Flat = false;
        var style = parent;
        var opacity = 1f;
        var matrix = SKMatrix.Identity;
        // NaN: not given. Each shape reads only its own.
        float x = 0, y = 0, width = float.NaN, height = float.NaN, rx = float.NaN, ry = float.NaN, r = float.NaN;
        float x1 = 0, y1 = 0, x2 = 0, y2 = 0;
        var data = -1;
        for (var a = 0; a < _attributeCount; a++)
        {
            var name = AttributeName(a);
            var value = AttributeValue(a);
            var known = shape switch
            {
                Shape.Rect => Geometry(name, value, "x"u8, ref x) || Geometry(name, value, "y"u8, ref y) || Geometry(name, value, "width"u8, ref width)
                    || Geometry(name, value, "height"u8, ref height) || Geometry(name, value, "rx"u8, ref rx) || Geometry(name, value, "ry"u8, ref ry),
                Shape.Circle => Geometry(name, value, "cx"u8, ref x) || Geometry(name, value, "cy"u8, ref y) || Geometry(name, value, "r"u8, ref r),
                Shape.Ellipse => Geometry(name, value, "cx"u8, ref x) || Geometry(name, value, "cy"u8, ref y) || Geometry(name, value, "rx"u8, ref rx)
                    || Geometry(name, value, "ry"u8, ref ry),
                Shape.Line => Geometry(name, value, "x1"u8, ref x1) || Geometry(name, value, "y1"u8, ref y1) || Geometry(name, value, "x2"u8, ref x2)
                    || Geometry(name, value, "y2"u8, ref y2),
                Shape.Polygon => name.SequenceEqual("points"u8) && (data = a) >= 0,
                _ => name.SequenceEqual("d"u8) && (data = a) >= 0,
            };
            if (!known && !ReadCommon(ref style, a, pass, ref opacity, ref matrix))
            {
                return false;
            }
        }
        // A length that did not read is NaN too, but given: a wrong value, not a missing one.
        if (_badLength)
        {
            _badLength = false;
            return false;
        }
        // The attributes are read before the content, which the next tag overwrites.
        var (dataStart, dataLength) = data < 0 ? (0, -1) : (_attributes[data].ValueStart, _attributes[data].ValueLength);
        if (!empty && !NothingInside(nameStart, nameLength))
        {
            return false;
        }
        _roughBox = false;
        _curvedBox = false;
        SKRect box;
        // A rectangle, circle or ellipse is put into the path only when it is drawn as an outline: reading a path
        // back from Skia makes a managed object each time.
        var primitive = Primitive.None;
        var outline = false;
        switch (shape)
        {
            case Shape.Rect:
                if (!(width >= 0) || !(height >= 0) || rx < 0 || ry < 0)
                {
                    return false;
                }
                if (width == 0 || height == 0)
                {
                    return true;
                }
                // One radius given stands for both; Svg.Skia takes a zero beside a radius as not given, which
                // SVG does not, so that pair is left to it.
                if ((rx == 0 && ry > 0) || (ry == 0 && rx > 0))
                {
                    return false;
                }
                if (float.IsNaN(rx))
                {
                    rx = float.IsNaN(ry) ? 0 : ry;
                }
                if (float.IsNaN(ry))
                {
                    ry = rx;
                }
                box = new SKRect(x, y, x + width, y + height);
                (rx, ry) = (Math.Min(rx, width / 2), Math.Min(ry, height / 2));
                primitive = rx > 0 || ry > 0 ? Primitive.RoundRect : Primitive.Rect;
                outline = primitive == Primitive.Rect;
                break;
            case Shape.Circle:
                if (!(r >= 0))
                {
                    return false;
                }
                if (r == 0)
                {
                    return true;
                }
                box = new SKRect(x - r, y - r, x + r, y + r);
                primitive = Primitive.Oval;
                break;
            case Shape.Ellipse:
                if (!(rx >= 0) || !(ry >= 0))
                {
                    return false;
                }
                if (rx == 0 || ry == 0)
                {
                    return true;
                }
                // The far sides as the near side plus the diameter, as Svg.Skia places them: cx + rx rounds apart,
                // and a rounding at the edge of an outline changes its edge pixels.
                box = new SKRect(x - rx, y - ry, x - rx + (rx + rx), y - ry + (ry + ry));
                primitive = Primitive.Oval;
                break;
            case Shape.Line:
                box = new SKRect(Math.Min(x1, x2), Math.Min(y1, y2), Math.Max(x1, x2), Math.Max(y1, y2));
                break;
            case Shape.Polygon:
                if (dataLength < 0 || !Polygon(_svg.AsSpan(dataStart, dataLength), out var points))
                {
                    return false;
                }
                outline = points >= 3;
                box = _path.TightBounds;
                break;
            default:
                if (dataLength < 0 || !PathData(_svg.AsSpan(dataStart, dataLength), out outline))
                {
                    return false;
                }
                box = _path.TightBounds;
                break;
        }
        var stroked = style.Stroke.Kind != PaintKind.None && style.StrokeWidth > 0;
        if (pass == Pass.Flatten)
        {
            survey.Flat = groupFlat && outline && style.Fill.Kind == PaintKind.Colour && !stroked;
            return true;
        }
        survey.Flat = groupFlat;
        var transformed = !matrix.IsIdentity;
        // Svg.Skia's extent of a shape: its box, widened by half the stroke unless it is flat.
        var bounds = box;
        if (stroked && box.Width > 0 && box.Height > 0)
        {
            bounds.Inflate(style.StrokeWidth / 2, style.StrokeWidth / 2);
        }
        if (pass == Pass.Measure)
        {
            survey.Add(new Survey { Any = true, Box = bounds }, transformed, matrix);
            return !_roughBox;
        }
        var canvas = _canvas!;
        var flattened = (place & Place.Flattened) != 0;
        var layered = opacity < 1 && !flattened;
        if (layered && _roughBox)
        {
            return false;
        }
        // Svg.Skia fills a plain rectangle, oval or rounded rectangle as what it is (and Skia edges a rectangle more
        // finely than the same outline), but inside a layer or a flattened group, and for every stroke, it draws
        // the outline.
        var fillAs = !layered && place == Place.Plain ? primitive : Primitive.None;
        var filled = shape != Shape.Line && style.Fill.Kind != PaintKind.None;
        if (shape <= Shape.Line && (stroked || (filled && fillAs == Primitive.None)))
        {
#pragma warning disable CS0618 // one path rewound and reused for every shape (see Polygon)
            _path.Rewind();
            switch (shape)
            {
                case Shape.Rect when primitive == Primitive.RoundRect:
                    _path.AddRoundRect(box, rx, ry);
                    break;
                case Shape.Rect:
                    _path.AddRect(box);
                    break;
                case Shape.Circle:
                    _path.AddCircle(x, y, r);
                    break;
                case Shape.Ellipse:
                    _path.AddOval(box);
                    break;
                default:
                    _path.MoveTo(x1, y1);
                    _path.LineTo(x2, y2);
                    break;
            }
#pragma warning restore CS0618
        }
        _path.FillType = style.FillRule;
        var saved = transformed || layered ? canvas.Save() : 0;
        if (transformed)
        {
            canvas.Concat(in matrix);
        }
        if (layered)
        {
            SaveLayer(new Survey { Any = true, Box = bounds }, opacity);
        }
        // A line has no inside to fill.
        if (filled && !DrawWith(style.Fill, style.FillOpacity, flattened ? opacity : 1f, box, fillAs, rx, ry, false, style))
        {
            return false;
        }
        if (stroked && !DrawWith(style.Stroke, style.StrokeOpacity, 1f, box, Primitive.None, 0, 0, true, style))
        {
            return false;
        }
        if (transformed || layered)
        {
            canvas.RestoreToCount(saved);
        }
        return true;
    }

    // Reads a geometry attribute of the given name; true when it was that one.
    private bool Geometry(ReadOnlySpan<byte> name, ReadOnlySpan<byte> value, ReadOnlySpan<byte> wanted, ref float field)
    {
        if (!name.SequenceEqual(wanted))
        {
            return false;
        }
        if (!Length(value, out field))
        {
            _badLength = true;
        }
        return true;
    }

    // What any drawn element may carry: paint for itself and what it holds, an id, its own opacity and transform.
    private bool ReadCommon(ref Style style, int attribute, Pass pass, ref float opacity, ref SKMatrix matrix)
    {
        var name = AttributeName(attribute);
        switch (ReadProperty(ref style, name, attribute))
        {
            case Property.Read:
                return true;
            case Property.Wrong:
                return false;
        }
        var value = AttributeValue(attribute);
        if (name.SequenceEqual("opacity"u8))
        {
            return Opacity(value, out opacity);
        }
        if (name.SequenceEqual("transform"u8))
        {
            return Transform(value, out matrix);
        }
        if (name.SequenceEqual("id"u8))
        {
            // Ids are taken in the drawing pass, which meets every element once.
            return pass != Pass.Draw || Identify(attribute, -1);
        }
        return false;
    }

    // The inherited paint properties, as attributes.
    private Property ReadProperty(ref Style style, ReadOnlySpan<byte> name, int attribute)
    {
        if (name.Length < 4 || (name[0] != 'f' && name[0] != 's'))
        {
            return Property.NotOne;
        }
        var value = AttributeValue(attribute);
        bool ok;
        if (name.SequenceEqual("fill"u8))
        {
            ok = ReadPaint(attribute, out style.Fill);
        }
        else if (name.SequenceEqual("stroke"u8))
        {
            ok = ReadPaint(attribute, out style.Stroke);
        }
        else if (name.SequenceEqual("stroke-width"u8))
        {
            ok = Length(value, out style.StrokeWidth) && style.StrokeWidth >= 0;
        }
        else if (name.SequenceEqual("fill-opacity"u8))
        {
            ok = Opacity(value, out style.FillOpacity);
        }
        else if (name.SequenceEqual("stroke-opacity"u8))
        {
            ok = Opacity(value, out style.StrokeOpacity);
        }
        else if (name.SequenceEqual("stroke-linecap"u8))
        {
            ok = true;
            if (value.SequenceEqual("butt"u8))
            {
                style.Cap = SKStrokeCap.Butt;
            }
            else if (value.SequenceEqual("round"u8))
            {
                style.Cap = SKStrokeCap.Round;
            }
            else if (value.SequenceEqual("square"u8))
            {
                style.Cap = SKStrokeCap.Square;
            }
            else
            {
                ok = false;
            }
        }
        else if (name.SequenceEqual("stroke-linejoin"u8))
        {
            ok = true;
            if (value.SequenceEqual("miter"u8))
            {
                style.Join = SKStrokeJoin.Miter;
            }
            else if (value.SequenceEqual("round"u8))
            {
                style.Join = SKStrokeJoin.Round;
            }
            else if (value.SequenceEqual("bevel"u8))
            {
                style.Join = SKStrokeJoin.Bevel;
            }
            else
            {
                ok = false;
            }
        }
        else if (name.SequenceEqual("stroke-miterlimit"u8))
        {
            ok = Number(value, out style.MiterLimit) && style.MiterLimit >= 1;
        }
        else if (name.SequenceEqual("stroke-dasharray"u8))
        {
            ok = Dashes(value, out style.Dashes);
        }
        else if (name.SequenceEqual("fill-rule"u8))
        {
            ok = true;
            if (value.SequenceEqual("nonzero"u8))
            {
                style.FillRule = SKPathFillType.Winding;
            }
            else if (value.SequenceEqual("evenodd"u8))
            {
                style.FillRule = SKPathFillType.EvenOdd;
            }
            else
            {
                ok = false;
            }
        }
        else
        {
            return Property.NotOne;
        }
        return ok ? Property.Read : Property.Wrong;
    }

    // none, or lengths that are not all zero; an odd count is repeated to make it even, as SVG says.
    private static bool Dashes(ReadOnlySpan<byte> s, out float[]? dashes)
    {
        dashes = null;
        if (s.SequenceEqual("none"u8))
        {
            return true;
        }
        Span<float> read = stackalloc float[16];
        var count = 0;
        var sum = 0f;
        var i = 0;
        var comma = false;
        SkipSpace(s, ref i);
        while (i < s.Length)
        {
            if (count == read.Length || !Number(s, ref i, out read[count]) || read[count] < 0)
            {
                return false;
            }
            sum += read[count++];
            comma = Separator(s, ref i);
        }
        if (count == 0 || comma || !(sum > 0))
        {
            return false;
        }
        dashes = new float[count % 2 == 0 ? count : count * 2];
        for (var d = 0; d < dashes.Length; d++)
        {
            dashes[d] = read[d % count];
        }
        return true;
    }

    // Fills or strokes the shape with a paint; false when the paint names something that is not one of this file's
    // gradients, or a gradient this reader cannot place. folded is a flattened shape's own opacity, which Svg.Skia
    // puts into the paint's alpha.
    private bool DrawWith(Paint paint, float opacity, float folded, SKRect box, Primitive primitive, float rx, float ry, bool stroke, in Style style)
    {
        var p = _paint;
        p.Style = stroke ? SKPaintStyle.Stroke : SKPaintStyle.Fill;
        SKShader? shader = null;
        SKPathEffect? dashes = null;
        if (paint.Kind == PaintKind.Colour)
        {
            var alpha = Alpha(opacity);
            p.Color = paint.Colour.WithAlpha(folded < 1 ? (byte)MathF.Round(alpha * folded) : alpha);
        }
        else
        {
            var gradient = GradientNamed(paint);
            // A gradient fills the shape's box; a flat box has no room for one. Opacity over a gradient is
            // Svg.Skia's to mix into the stops.
            if (gradient == null || opacity < 1 || folded < 1 || _roughBox || _curvedBox || !(box.Width > 0) || !(box.Height > 0))
            {
                return false;
            }
            var toBox = new SKMatrix(box.Width, 0, box.Left, 0, box.Height, box.Top, 0, 0, 1);
            shader = SKShader.CreateLinearGradient(gradient.Start, gradient.End, gradient.Colours, Srgb, gradient.Offsets, SKShaderTileMode.Clamp, toBox);
            p.Color = SKColors.Black;
        }
        p.Shader = shader;
        if (stroke)
        {
            p.StrokeWidth = style.StrokeWidth;
            p.StrokeCap = style.Cap;
            p.StrokeJoin = style.Join;
            p.StrokeMiter = style.MiterLimit;
            if (style.Dashes != null)
            {
                dashes = SKPathEffect.CreateDash(style.Dashes, 0);
            }
        }
        p.PathEffect = dashes;
        switch (primitive)
        {
            case Primitive.Rect:
                _canvas!.DrawRect(box, p);
                break;
            case Primitive.Oval:
                _canvas!.DrawOval(box, p);
                break;
            case Primitive.RoundRect:
                _canvas!.DrawRoundRect(box, rx, ry, p);
                break;
            default:
                _canvas!.DrawPath(_path, p);
                break;
        }
        _draws++;
        p.Shader = null;
        p.PathEffect = null;
        shader?.Dispose();
        dashes?.Dispose();
        return true;
    }

    // An opacity as a paint's alpha, rounded as Svg.Skia rounds it.
    private static byte Alpha(float opacity) => opacity >= 1 ? (byte)255 : (byte)Math.Round(255 * (double)opacity);

    // A group or a shape drawn at less than full opacity goes through a layer the size of what it draws.
    private void SaveLayer(in Survey extent, float opacity)
    {
        _layerPaint.Color = new SKColor(255, 255, 255, (byte)MathF.Round(opacity * 255f));
        if (extent.Any && extent.Box.Width > 0 && extent.Box.Height > 0)
        {
            _canvas!.SaveLayer(extent.Box, _layerPaint);
        }
        else
        {
            _canvas!.SaveLayer(_layerPaint);
        }
    }

    private bool Definitions(int depth)
    {
        var (nameStart, nameLength, empty) = (_nameStart, _nameLength, _selfClosing);
        for (var a = 0; a < _attributeCount; a++)
        {
            if (!AttributeName(a).SequenceEqual("id"u8) || !Identify(a, -1))
            {
                return false;
            }
        }
        if (empty)
        {
            return true;
        }
        while (true)
        {
            switch (Next())
            {
                case Node.End:
                    return ClosesElement(nameStart, nameLength);
                case Node.Start when Name.SequenceEqual("linearGradient"u8):
                    if (!LinearGradient(depth + 1))
                    {
                        return false;
                    }
                    break;
                default:
                    return false;
            }
        }
    }

    // A linear gradient over the shape's box, padded at its ends, with its stops in order.
    private bool LinearGradient(int depth)
    {
        if (depth > MaxDepth)
        {
            return false;
        }
        var (nameStart, nameLength, empty) = (_nameStart, _nameLength, _selfClosing);
        float x1 = 0, y1 = 0, x2 = 1, y2 = 0;
        var (idStart, idLength) = (0, -1);
        for (var a = 0; a < _attributeCount; a++)
        {
            var name = AttributeName(a);
            var value = AttributeValue(a);
            if (name.SequenceEqual("id"u8))
            {
                // Kept by place: the stops' tags overwrite the attributes.
                (idStart, idLength) = (_attributes[a].ValueStart, value.Length);
                continue;
            }
            var ok = name.SequenceEqual("x1"u8) ? Fraction(value, out x1)
                : name.SequenceEqual("y1"u8) ? Fraction(value, out y1)
                : name.SequenceEqual("x2"u8) ? Fraction(value, out x2)
                : name.SequenceEqual("y2"u8) ? Fraction(value, out y2)
                : name.SequenceEqual("gradientUnits"u8) ? value.SequenceEqual("objectBoundingBox"u8)
                : name.SequenceEqual("spreadMethod"u8) && value.SequenceEqual("pad"u8);
            if (!ok)
            {
                return false;
            }
        }
        if (empty || (x1 == x2 && y1 == y2))
        {
            return false;
        }
        _stops ??= [];
        _stops.Clear();
        while (true)
        {
            var node = Next();
            if (node == Node.End && ClosesElement(nameStart, nameLength))
            {
                break;
            }
            if (node != Node.Start || !Name.SequenceEqual("stop"u8) || !Stop())
            {
                return false;
            }
        }
        if (_stops.Count < 2)
        {
            return false;
        }
        var gradient = new Gradient(new SKPoint(x1, y1), new SKPoint(x2, y2), new SKColorF[_stops.Count], new float[_stops.Count]);
        for (var s = 0; s < _stops.Count; s++)
        {
            (gradient.Offsets[s], gradient.Colours[s]) = _stops[s];
        }
        _gradients ??= [];
        _gradients.Add(gradient);
        return idLength < 0 || Identify(idStart, idLength, _gradients.Count - 1);
    }

    private bool Stop()
    {
        var (nameStart, nameLength, empty) = (_nameStart, _nameLength, _selfClosing);
        var offset = float.NaN;
        var colour = default(SKColor);
        var coloured = false;
        var alpha = 1f;
        for (var a = 0; a < _attributeCount; a++)
        {
            var name = AttributeName(a);
            var value = AttributeValue(a);
            var ok = name.SequenceEqual("offset"u8) ? Fraction(value, out offset)
                : name.SequenceEqual("stop-color"u8) ? coloured = Colour(value, out colour)
                : name.SequenceEqual("stop-opacity"u8) ? Opacity(value, out alpha)
                : name.SequenceEqual("id"u8) && Identify(a, -1);
            if (!ok)
            {
                return false;
            }
        }
        // Stops out of order or outside the box are mended differently by different renderers: left to Svg.Skia.
        var stops = _stops!;
        if (!coloured || !(offset >= 0 && offset <= 1) || (stops.Count > 0 && offset < stops[^1].Offset))
        {
            return false;
        }
        if (!empty && !NothingInside(nameStart, nameLength))
        {
            return false;
        }
        // Each channel times 1/255 rather than over 255: the two round apart, and Svg.Skia does this.
        const float toUnit = 1f / 255f;
        stops.Add((offset, new SKColorF(colour.Red * toUnit, colour.Green * toUnit, colour.Blue * toUnit, Alpha(alpha) * toUnit)));
        return true;
    }

    // Keeps an element's id; two elements of one id are left to Svg.Skia.
    private bool Identify(int attribute, int gradient) => Identify(_attributes[attribute].ValueStart, _attributes[attribute].ValueLength, gradient);

    private bool Identify(int start, int length, int gradient)
    {
        var id = _svg.AsSpan(start, length);
        if (id.IsEmpty)
        {
            return false;
        }
        _ids ??= [];
        foreach (var kept in _ids)
        {
            if (_svg.AsSpan(kept.Start, kept.Length).SequenceEqual(id))
            {
                return false;
            }
        }
        _ids.Add(new Identified(start, length, gradient));
        return true;
    }

    private Gradient? GradientNamed(Paint paint)
    {
        if (_ids == null || _gradients == null)
        {
            return null;
        }
        var id = _svg.AsSpan(paint.NameStart, paint.NameLength);
        foreach (var kept in _ids)
        {
            if (_svg.AsSpan(kept.Start, kept.Length).SequenceEqual(id))
            {
                return kept.Gradient >= 0 ? _gradients[kept.Gradient] : null;
            }
        }
        return null;
    }

    // The paint properties an element passes on to what it holds.
    private struct Style
    {
        public Paint Fill;
        public Paint Stroke;
        public float StrokeWidth;
        public SKStrokeCap Cap;
        public SKStrokeJoin Join;
        public float MiterLimit;
        public float[]? Dashes;
        public float FillOpacity;
        public float StrokeOpacity;
        public SKPathFillType FillRule;

        public static Style Initial => new()
        {
            Fill = new Paint(PaintKind.Colour, SKColors.Black, 0, 0),
            StrokeWidth = 1,
            Cap = SKStrokeCap.Butt,
            Join = SKStrokeJoin.Miter,
            MiterLimit = 4,
            FillOpacity = 1,
            StrokeOpacity = 1,
            FillRule = SKPathFillType.Winding,
        };
    }

    // A colour, or the id a gradient is named by (where it stands in the file).
    private readonly record struct Paint(PaintKind Kind, SKColor Colour, int NameStart, int NameLength);

    private readonly record struct Identified(int Start, int Length, int Gradient);

    private sealed record Gradient(SKPoint Start, SKPoint End, SKColorF[] Colours, float[] Offsets);

    // What a pass that draws nothing learns: the extent of what it read, as Svg.Skia takes it (a plain minimum and
    // maximum, so a flat shape still stretches it), and whether everything it read is a plain filled outline.
    private struct Survey
    {
        public bool Any;
        public SKRect Box;
        public bool Flat;

        public void Add(in Survey other, bool transformed, in SKMatrix matrix)
        {
            if (!other.Any)
            {
                return;
            }
            var box = transformed ? matrix.MapRect(other.Box) : other.Box;
            if (!Any)
            {
                (Any, Box) = (true, box);
                return;
            }
            Box = new SKRect(Math.Min(Box.Left, box.Left), Math.Min(Box.Top, box.Top), Math.Max(Box.Right, box.Right), Math.Max(Box.Bottom, box.Bottom));
        }
    }
}
