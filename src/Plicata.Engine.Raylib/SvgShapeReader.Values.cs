using System.Globalization;
using SkiaSharp;

namespace Plicata.Engine.Raylib;

// Attribute values: numbers, lengths, colours, transforms, point lists and path data, read from the bytes in place.
// Each reader takes the one form it knows and refuses the rest; a value it refuses sends the whole file to Svg.Skia.
internal sealed partial class SvgShapeReader
{
    // A number as SVG writes it: a sign, digits with or without a point, an exponent. Stops where the number ends,
    // so "1.5.5" is 1.5 then .5 and "-1-2" is -1 then -2.
    private static bool Number(ReadOnlySpan<byte> s, ref int i, out float value)
    {
        var start = i;
        var at = i;
        if (at < s.Length && s[at] is (byte)'+' or (byte)'-')
        {
            at++;
        }
        var digits = 0;
        while (at < s.Length && char.IsAsciiDigit((char)s[at]))
        {
            at++;
            digits++;
        }
        if (at < s.Length && s[at] == '.')
        {
            at++;
            while (at < s.Length && char.IsAsciiDigit((char)s[at]))
            {
                at++;
                digits++;
            }
        }
        value = 0;
        if (digits == 0)
        {
            return false;
        }
        if (at < s.Length && s[at] is (byte)'e' or (byte)'E')
        {
            var exponent = at + 1;
            if (exponent < s.Length && s[exponent] is (byte)'+' or (byte)'-')
            {
                exponent++;
            }
            if (exponent < s.Length && char.IsAsciiDigit((char)s[exponent]))
            {
                while (exponent < s.Length && char.IsAsciiDigit((char)s[exponent]))
                {
                    exponent++;
                }
                at = exponent;
            }
        }
        if (!float.TryParse(s[start..at], NumberStyles.Float, CultureInfo.InvariantCulture, out value) || !float.IsFinite(value))
        {
            return false;
        }
        i = at;
        return true;
    }

    // The whole value is one number.
    private static bool Number(ReadOnlySpan<byte> s, out float value)
    {
        var i = 0;
        return Number(s, ref i, out value) && i == s.Length;
    }

    // A length in user units: a number, bare or in px. Any other unit or a percentage needs what this reader does not keep.
    private static bool Length(ReadOnlySpan<byte> s, out float value)
    {
        var i = 0;
        if (!Number(s, ref i, out value))
        {
            return false;
        }
        return i == s.Length || s[i..].SequenceEqual("px"u8);
    }

    // An opacity, held to [0, 1] as CSS holds it.
    private static bool Opacity(ReadOnlySpan<byte> s, out float value)
    {
        if (!Number(s, out value))
        {
            return false;
        }
        value = Math.Clamp(value, 0f, 1f);
        return true;
    }

    // A gradient's coordinate or a stop's offset: a fraction of the box, or a percentage of it.
    private static bool Fraction(ReadOnlySpan<byte> s, out float value)
    {
        var i = 0;
        if (!Number(s, ref i, out value))
        {
            return false;
        }
        if (i == s.Length)
        {
            return true;
        }
        if (i == s.Length - 1 && s[i] == '%')
        {
            value /= 100f;
            return true;
        }
        return false;
    }

    // White space, at most one comma, white space: what stands between two numbers of a list. Tells whether a comma
    // was passed, since none may come before a path command or at the end.
    private static bool Separator(ReadOnlySpan<byte> s, ref int i)
    {
        SkipSpace(s, ref i);
        if (i < s.Length && s[i] == ',')
        {
            i++;
            SkipSpace(s, ref i);
            return true;
        }
        return false;
    }

    // #RGB or #RRGGBB. Colour names and functions are left to Svg.Skia.
    private static bool Colour(ReadOnlySpan<byte> s, out SKColor colour)
    {
        colour = default;
        if (s.Length is not (4 or 7) || s[0] != '#')
        {
            return false;
        }
        var rgb = 0u;
        for (var i = 1; i < s.Length; i++)
        {
            var digit = HexDigit(s[i]);
            if (digit < 0)
            {
                return false;
            }
            rgb = rgb << 4 | (uint)digit;
        }
        if (s.Length == 4)
        {
            var (r, g, b) = (rgb >> 8, rgb >> 4 & 0xF, rgb & 0xF);
            rgb = (r * 17) << 16 | (g * 17) << 8 | b * 17;
        }
        colour = new SKColor((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
        return true;
    }

    private static int HexDigit(byte b) => b switch
    {
        >= (byte)'0' and <= (byte)'9' => b - '0',
        >= (byte)'a' and <= (byte)'f' => b - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => b - 'A' + 10,
        _ => -1,
    };

    // none, a colour, or url(#id) naming a gradient of this file (looked up when the shape is drawn, since a
    // group's extent is measured before its definitions are read).
    private bool ReadPaint(int attribute, out Paint paint)
    {
        var s = AttributeValue(attribute);
        paint = default;
        if (s.SequenceEqual("none"u8))
        {
            return true;
        }
        if (s.StartsWith("url(#"u8) && s.Length > 6 && s[^1] == ')')
        {
            var id = s[5..^1];
            if (id.IndexOfAny(" \t\r\n()'\""u8) >= 0)
            {
                return false;
            }
            paint = new Paint(PaintKind.Gradient, default, _attributes[attribute].ValueStart + 5, id.Length);
            return true;
        }
        if (!Colour(s, out var colour))
        {
            return false;
        }
        paint = new Paint(PaintKind.Colour, colour, 0, 0);
        return true;
    }

    // A transform list: matrix, translate, scale, rotate, skewX and skewY, the first written applied last.
    private static bool Transform(ReadOnlySpan<byte> s, out SKMatrix matrix)
    {
        matrix = SKMatrix.Identity;
        Span<float> args = stackalloc float[6];
        var i = 0;
        SkipSpace(s, ref i);
        if (i >= s.Length)
        {
            return false;
        }
        while (i < s.Length)
        {
            var nameStart = i;
            while (i < s.Length && char.IsAsciiLetter((char)s[i]))
            {
                i++;
            }
            var name = s[nameStart..i];
            SkipSpace(s, ref i);
            if (i >= s.Length || s[i] != '(')
            {
                return false;
            }
            i++;
            SkipSpace(s, ref i);
            var count = 0;
            var comma = false;
            while (i < s.Length && s[i] != ')')
            {
                if (count == args.Length || !Number(s, ref i, out args[count]))
                {
                    return false;
                }
                count++;
                comma = Separator(s, ref i);
            }
            if (i >= s.Length || comma)
            {
                return false;
            }
            i++;
            SKMatrix step;
            if (name.SequenceEqual("matrix"u8) && count == 6)
            {
                step = new SKMatrix(args[0], args[2], args[4], args[1], args[3], args[5], 0, 0, 1);
            }
            else if (name.SequenceEqual("translate"u8) && count is 1 or 2)
            {
                step = SKMatrix.CreateTranslation(args[0], count == 2 ? args[1] : 0);
            }
            else if (name.SequenceEqual("scale"u8) && count is 1 or 2)
            {
                step = SKMatrix.CreateScale(args[0], count == 2 ? args[1] : args[0]);
            }
            else if (name.SequenceEqual("rotate"u8) && count is 1 or 3)
            {
                step = count == 3 ? SKMatrix.CreateRotationDegrees(args[0], args[1], args[2]) : SKMatrix.CreateRotationDegrees(args[0]);
            }
            else if (name.SequenceEqual("skewX"u8) && count == 1)
            {
                step = SKMatrix.CreateSkew((float)Math.Tan(args[0] * Math.PI / 180), 0);
            }
            else if (name.SequenceEqual("skewY"u8) && count == 1)
            {
                step = SKMatrix.CreateSkew(0, (float)Math.Tan(args[0] * Math.PI / 180));
            }
            else
            {
                return false;
            }
            matrix = SKMatrix.Concat(matrix, step);
            // Between two transforms: white space, a comma, or nothing at all ("rotate(1)scale(2)").
            if (Separator(s, ref i) && i >= s.Length)
            {
                return false;
            }
        }
        return true;
    }

    // SKPath's own building calls are marked for SKPathBuilder, which hands out a new SKPath for every shape; the
    // reader rewinds and reuses one path instead.
#pragma warning disable CS0618
    // "x y x y ..." with commas or spaces, at least two points, into the path as a closed outline.
    private bool Polygon(ReadOnlySpan<byte> s, out int points)
    {
        _path.Rewind();
        var i = 0;
        SkipSpace(s, ref i);
        points = 0;
        var comma = false;
        while (i < s.Length)
        {
            if (!Number(s, ref i, out var x))
            {
                return false;
            }
            Separator(s, ref i);
            if (!Number(s, ref i, out var y))
            {
                return false;
            }
            comma = Separator(s, ref i);
            if (points++ == 0)
            {
                _path.MoveTo(x, y);
            }
            else
            {
                _path.LineTo(x, y);
            }
        }
        if (comma || points < 2)
        {
            return false;
        }
        _path.Close();
        return true;
    }

    // Path data into the path, every command in both cases, arcs through Skia's own endpoint arc. Anything the
    // grammar does not allow (a missing number, flags run together, a comma before a command, a moveto with nothing
    // drawn after it) gives up rather than drawing the part before it. outline: the data is one closed outline of
    // straight lines through three points or more, which Svg.Skia treats as a polygon.
    private bool PathData(ReadOnlySpan<byte> d, out bool outline)
    {
        outline = false;
        _path.Rewind();
        var straight = true;
        var points = 0;
        var closes = 0;
        var i = 0;
        SkipSpace(d, ref i);
        byte command = 0;
        byte previous = 0;
        float x = 0, y = 0, startX = 0, startY = 0, controlX = 0, controlY = 0;
        var bareMove = false;
        var comma = false;
        while (i < d.Length)
        {
            var c = d[i];
            if (char.IsAsciiLetter((char)c))
            {
                if (comma || (command == 0 && c is not ((byte)'M' or (byte)'m')))
                {
                    return false;
                }
                command = c;
                i++;
                SkipSpace(d, ref i);
                if (c is (byte)'Z' or (byte)'z')
                {
                    if (bareMove)
                    {
                        return false;
                    }
                    closes++;
                    _path.Close();
                    (x, y) = (startX, startY);
                    previous = c;
                    continue;
                }
            }
            else if (command is 0 or (byte)'Z' or (byte)'z')
            {
                return false;
            }
            else if (command == 'M')
            {
                command = (byte)'L';
            }
            else if (command == 'm')
            {
                command = (byte)'l';
            }
            // Anything after the outline is closed, a second moveto or a curve makes it more than a polygon.
            straight &= closes == 0 && command is (byte)'M' or (byte)'m' or (byte)'L' or (byte)'l' or (byte)'H' or (byte)'h' or (byte)'V' or (byte)'v';
            straight &= points == 0 || command is not ((byte)'M' or (byte)'m');
            _curvedBox |= command is (byte)'C' or (byte)'c' or (byte)'S' or (byte)'s' or (byte)'Q' or (byte)'q' or (byte)'T' or (byte)'t' or (byte)'A' or (byte)'a';
            points++;
            var relative = command >= 'a';
            var (baseX, baseY) = relative ? (x, y) : (0f, 0f);
            switch (command)
            {
                case (byte)'M' or (byte)'m':
                {
                    if (bareMove || !Pair(d, ref i, out var px, out var py, ref comma))
                    {
                        return false;
                    }
                    (x, y) = (baseX + px, baseY + py);
                    (startX, startY) = (x, y);
                    _path.MoveTo(x, y);
                    bareMove = true;
                    break;
                }
                case (byte)'L' or (byte)'l':
                {
                    if (!Pair(d, ref i, out var px, out var py, ref comma))
                    {
                        return false;
                    }
                    (x, y) = (baseX + px, baseY + py);
                    _path.LineTo(x, y);
                    break;
                }
                case (byte)'H' or (byte)'h':
                {
                    if (!Coordinate(d, ref i, out var px, ref comma))
                    {
                        return false;
                    }
                    x = baseX + px;
                    _path.LineTo(x, y);
                    break;
                }
                case (byte)'V' or (byte)'v':
                {
                    if (!Coordinate(d, ref i, out var py, ref comma))
                    {
                        return false;
                    }
                    y = baseY + py;
                    _path.LineTo(x, y);
                    break;
                }
                case (byte)'C' or (byte)'c':
                {
                    if (!Pair(d, ref i, out var x1, out var y1, ref comma) || !Pair(d, ref i, out var x2, out var y2, ref comma) || !Pair(d, ref i, out var px, out var py, ref comma))
                    {
                        return false;
                    }
                    (controlX, controlY) = (baseX + x2, baseY + y2);
                    _path.CubicTo(baseX + x1, baseY + y1, controlX, controlY, baseX + px, baseY + py);
                    (x, y) = (baseX + px, baseY + py);
                    break;
                }
                case (byte)'S' or (byte)'s':
                {
                    if (!Pair(d, ref i, out var x2, out var y2, ref comma) || !Pair(d, ref i, out var px, out var py, ref comma))
                    {
                        return false;
                    }
                    var smooth = previous is (byte)'C' or (byte)'c' or (byte)'S' or (byte)'s';
                    // Reflected as x + (x - control), not 2x - control: the two round apart, and Svg.Skia does this.
                    var (x1, y1) = smooth ? (x + (x - controlX), y + (y - controlY)) : (x, y);
                    (controlX, controlY) = (baseX + x2, baseY + y2);
                    _path.CubicTo(x1, y1, controlX, controlY, baseX + px, baseY + py);
                    (x, y) = (baseX + px, baseY + py);
                    break;
                }
                case (byte)'Q' or (byte)'q':
                {
                    if (!Pair(d, ref i, out var x1, out var y1, ref comma) || !Pair(d, ref i, out var px, out var py, ref comma))
                    {
                        return false;
                    }
                    (controlX, controlY) = (baseX + x1, baseY + y1);
                    _path.QuadTo(controlX, controlY, baseX + px, baseY + py);
                    (x, y) = (baseX + px, baseY + py);
                    break;
                }
                case (byte)'T' or (byte)'t':
                {
                    if (!Pair(d, ref i, out var px, out var py, ref comma))
                    {
                        return false;
                    }
                    var smooth = previous is (byte)'Q' or (byte)'q' or (byte)'T' or (byte)'t';
                    (controlX, controlY) = smooth ? (x + (x - controlX), y + (y - controlY)) : (x, y);
                    _path.QuadTo(controlX, controlY, baseX + px, baseY + py);
                    (x, y) = (baseX + px, baseY + py);
                    break;
                }
                case (byte)'A' or (byte)'a':
                {
                    if (!Coordinate(d, ref i, out var rx, ref comma) || !Coordinate(d, ref i, out var ry, ref comma) || !Coordinate(d, ref i, out var rotation, ref comma)
                        || !Flag(d, ref i, out var large, ref comma) || !Flag(d, ref i, out var sweep, ref comma) || !Pair(d, ref i, out var px, out var py, ref comma))
                    {
                        return false;
                    }
                    var (ex, ey) = (baseX + px, baseY + py);
                    if (ex == x && ey == y)
                    {
                        // An arc to where it starts is left out altogether.
                        previous = command;
                        continue;
                    }
                    if (rx == 0 || ry == 0)
                    {
                        _path.LineTo(ex, ey);
                    }
                    else
                    {
                        // Svg.Skia measures an arc's box its own way, which agrees with Skia's only for an unturned
                        // ellipse that reaches from end to end as given; a box made from any other is not trusted.
                        var (hx, hy) = ((x - (double)ex) / 2, (y - (double)ey) / 2);
                        var reach = hx * hx / ((double)rx * rx) + hy * hy / ((double)ry * ry);
                        _roughBox |= rotation != 0 || reach > 1.000001;
                        _path.ArcTo(Math.Abs(rx), Math.Abs(ry), rotation, large ? SKPathArcSize.Large : SKPathArcSize.Small,
                            sweep ? SKPathDirection.Clockwise : SKPathDirection.CounterClockwise, ex, ey);
                    }
                    (x, y) = (ex, ey);
                    break;
                }
                default:
                    return false;
            }
            if (command is not ((byte)'M' or (byte)'m'))
            {
                bareMove = false;
            }
            previous = command;
        }
        outline = straight && closes == 1 && points >= 3;
        return command != 0 && !comma && !bareMove;
    }

#pragma warning restore CS0618

    private static bool Coordinate(ReadOnlySpan<byte> d, ref int i, out float value, ref bool comma)
    {
        if (!Number(d, ref i, out value))
        {
            return false;
        }
        comma = Separator(d, ref i);
        return true;
    }

    private static bool Pair(ReadOnlySpan<byte> d, ref int i, out float x, out float y, ref bool comma)
    {
        y = 0;
        return Coordinate(d, ref i, out x, ref comma) && Coordinate(d, ref i, out y, ref comma);
    }

    // An arc's flag: a lone 0 or 1. Flags run together with what follows ("a1 1 0 1010 10") are left to Svg.Skia.
    private static bool Flag(ReadOnlySpan<byte> d, ref int i, out bool flag, ref bool comma)
    {
        flag = false;
        if (i >= d.Length || d[i] is not ((byte)'0' or (byte)'1'))
        {
            return false;
        }
        flag = d[i] == '1';
        i++;
        if (i < d.Length && (char.IsAsciiDigit((char)d[i]) || d[i] is (byte)'.' or (byte)'-' or (byte)'+'))
        {
            return false;
        }
        comma = Separator(d, ref i);
        return true;
    }
}
