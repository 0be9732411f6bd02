/*
 * Builds the text of one SVG picture from a single seeded Random. Picture writes the header, up to
 * two gradients and then the top-level elements; Element writes one shape or a group that recurses
 * into itself, and Paint adds the optional attributes to either. The helpers at the end turn draws
 * into points, colours, numbers and choices. Draws happen in the order the code runs, so the seed
 * fixes the first picture, and a second call to Picture continues the sequence with another one.
 */
using System.Globalization;
using System.Text;

namespace Plicata.EndToEnd;

/// <summary>
/// Random SVG pictures in the plain subset the game's own pictures are drawn in (shapes, groups, paint, opacity,
/// transforms, path data of every command, linear gradients), the same picture for the same seed. Some of what they
/// draw is odd on purpose (zero sizes, zero opacity, no-op transforms, arcs too small for their ends), since that is
/// where two readers part.
/// </summary>
internal sealed class RandomPictures(int seed)
{
    /// <summary>
    /// Every choice draws from this one sequence, so adding, removing or reordering a single draw
    /// changes whatever follows it for the same seed.
    /// </summary>
    private readonly Random _random = new(seed);
    /// <summary>
    /// How many gradients the current picture defines, 0 to 2. Their ids are g0 and g1, and
    /// PaintValue relies on the count to name only ids that exist.
    /// </summary>
    private int _gradients;

    public string Picture()
    {
        var svg = new StringBuilder("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 100 80\" width=\"100\" height=\"80\">");
        // Set before any element is written, since PaintValue reads it while the elements are
        // drawn.
        _gradients = _random.Next(3);
        if (_gradients > 0)
        {
            svg.Append("<defs>");
            for (var g = 0; g < _gradients; g++)
            {
                svg.Append($"<linearGradient id=\"g{g}\" x1=\"{Pick("0", "0.2", "10%")}\" y1=\"{Pick("0", "0.5")}\" x2=\"{Pick("1", "0", "80%")}\" y2=\"{Pick("1", "0.3")}\">");
                svg.Append($"<stop offset=\"0\" stop-color=\"{Colour()}\"/>");
                if (Chance(0.5))
                {
                    // The middle offset lies within 0 to 1, so the stops stay in ascending order
                    // between the first and the last.
                    svg.Append($"<stop offset=\"{Number(0, 1, 2)}\" stop-color=\"{Colour()}\" stop-opacity=\"{Number(0, 1, 2)}\"/>");
                }
                svg.Append($"<stop offset=\"1\" stop-color=\"{Colour()}\"/></linearGradient>");
            }
            svg.Append("</defs>");
        }
        // The start value is drawn once, giving 2 to 7 top-level elements.
        for (var i = 2 + _random.Next(6); i > 0; i--)
        {
            Element(svg, 0);
        }
        return svg.Append("</svg>").ToString();
    }

    private void Element(StringBuilder svg, int depth)
    {
        // Groups can start at depths 0, 1 and 2 only, which ends the recursion: at depth 3 the
        // test stops before Chance and a shape is picked. Repeated names weight the pick, so a
        // rect comes up three times in ten and a path twice.
        var kind = depth < 3 && Chance(0.2) ? "g" : Pick("rect", "rect", "rect", "circle", "ellipse", "line", "polygon", "path", "path", "outline");
        svg.Append('<').Append(kind == "outline" ? "path" : kind);
        switch (kind)
        {
            case "rect":
                // Both Number calls run before Pick chooses, so the same count of draws is used
                // whichever width wins. The literal "0" makes at least a third of the widths zero,
                // while the height is never below 1.
                svg.Append($" x=\"{Number(-10, 80)}\" y=\"{Number(-10, 80)}\" width=\"{Pick(Number(0, 60), Number(1, 60), "0")}\" height=\"{Number(1, 60)}\"");
                if (Chance(0.3))
                {
                    svg.Append($" rx=\"{Pick(Number(0, 20), "0")}\"");
                }
                if (Chance(0.15))
                {
                    svg.Append($" ry=\"{Number(0, 20)}\"");
                }
                break;
            case "circle":
                svg.Append($" cx=\"{Number(0, 100)}\" cy=\"{Number(0, 100)}\" r=\"{Pick(Number(0, 40), "0")}\"");
                break;
            case "ellipse":
                svg.Append($" cx=\"{Number(0, 100)}\" cy=\"{Number(0, 100)}\" rx=\"{Number(0, 40)}\" ry=\"{Number(0, 40)}\"");
                break;
            case "line":
                var y = Number(0, 80);
                // Offering y again makes about half of the lines exactly horizontal, so their
                // bounding box has no height.
                svg.Append($" x1=\"{Number(0, 100)}\" y1=\"{y}\" x2=\"{Number(0, 100)}\" y2=\"{Pick(Number(0, 80), y)}\"");
                break;
            case "polygon":
                svg.Append(" points=\"").Append(Point());
                // One point is already written and 1 to 5 follow, so a polygon has 2 to 6 points;
                // with two it encloses no area.
                for (var n = 1 + _random.Next(5); n > 0; n--)
                {
                    svg.Append(' ').Append(Point());
                }
                svg.Append('"');
                break;
            case "path":
                svg.Append($" d=\"{PathData()}\"");
                break;
            case "outline":
                // A closed outline of straight lines, which a transformed group takes into itself.
                svg.Append($" d=\"M{Point()} L{Point()} {Pick("H", "h", "V", "v")}{Number(-30, 30)} {Point()} z\"");
                break;
        }
        // Runs while the start tag is still open, for groups as well as shapes, so children can
        // inherit a group's paint.
        Paint(svg);
        if (kind != "g")
        {
            svg.Append("/>");
            return;
        }
        svg.Append('>');
        for (var n = 1 + _random.Next(4); n > 0; n--)
        {
            Element(svg, depth + 1);
        }
        svg.Append("</g>");
    }

    /// <summary>
    /// Each attribute is tried once and independently, which keeps the tag free of duplicates that
    /// XML forbids. One left out falls back to the enclosing group's value where SVG inherits it,
    /// or to SVG's default.
    /// </summary>
    private void Paint(StringBuilder svg)
    {
        if (Chance(0.5))
        {
            svg.Append($" fill=\"{PaintValue()}\"");
        }
        if (Chance(0.35))
        {
            svg.Append($" stroke=\"{PaintValue()}\"");
        }
        if (Chance(0.3))
        {
            svg.Append($" stroke-width=\"{Pick("0", Number(0.5, 8), "1", "3")}\"");
        }
        if (Chance(0.15))
        {
            svg.Append($" stroke-linecap=\"{Pick("butt", "round", "square")}\"");
        }
        if (Chance(0.15))
        {
            svg.Append($" stroke-linejoin=\"{Pick("miter", "round", "bevel")}\"");
        }
        if (Chance(0.08))
        {
            svg.Append($" stroke-miterlimit=\"{Number(1, 10)}\"");
        }
        if (Chance(0.08))
        {
            // Half of the dash lists have three numbers. SVG repeats an odd list to make it even,
            // so "4 2 3" means "4 2 3 4 2 3".
            svg.Append($" stroke-dasharray=\"{Number(1, 10)} {Number(1, 10)}{(Chance(0.5) ? " " + Number(1, 5) : "")}\"");
        }
        if (Chance(0.12))
        {
            svg.Append($" fill-opacity=\"{Number(0, 1, 2)}\"");
        }
        if (Chance(0.1))
        {
            svg.Append($" stroke-opacity=\"{Number(0, 1, 2)}\"");
        }
        if (Chance(0.1))
        {
            svg.Append($" fill-rule=\"{Pick("nonzero", "evenodd")}\"");
        }
        if (Chance(0.3))
        {
            svg.Append($" opacity=\"{Pick("1", "0", Number(0, 1, 2))}\"");
        }
        if (Chance(0.3))
        {
            // With two transforms in the list, the right one applies to the shape first.
            svg.Append($" transform=\"{Transform()}{(Chance(0.3) ? " " + Transform() : "")}\"");
        }
    }

    /// <summary>
    /// The count is tested first, so Next never picks an id that was not defined. With gradients,
    /// about 15% of values are a gradient, 8.5% (a tenth of the remaining 85%) are none, and the
    /// rest are a colour.
    /// </summary>
    private string PaintValue() => _gradients > 0 && Chance(0.15) ? $"url(#g{_random.Next(_gradients)})" : Chance(0.1) ? "none" : Colour();

    /// <summary>
    /// Next gives 0 to 10, so the last arm stands for 10 alone. The two-number scale mirrors the
    /// shape when its first factor is negative and flattens it at 0.
    /// </summary>
    private string Transform() => _random.Next(11) switch
    {
        0 => $"translate({Number(-20, 20)} {Number(-20, 20)})",
        1 => $"translate({Number(-5, 5)})",
        2 => $"rotate({Number(-180, 180)})",
        3 => $"rotate({Number(-90, 90)} {Number(0, 100)} {Number(0, 100)})",
        4 => $"rotate(0 {Number(0, 100)} {Number(0, 100)})",
        5 => $"scale({Number(0.5, 1.5, 2)})",
        6 => $"scale({Number(-1.5, 1.5, 2)} {Number(0.5, 1.5, 2)})",
        7 => $"skewX({Number(-30, 30)})",
        8 => $"skewY({Number(-30, 30)})",
        9 => $"matrix({Number(-1, 1, 2)} {Number(-1, 1, 2)} {Number(-1, 1, 2)} {Number(-1, 1, 2)} {Number(0, 50)} {Number(0, 50)})",
        _ => "translate(0 0)",
    };

    private string PathData()
    {
        var d = new StringBuilder("M").Append(Point());
        var commands = 2 + _random.Next(6);
        for (var i = 0; i < commands; i++)
        {
            // Lower-case commands take the same numbers as offsets from the current point, so a
            // path can run well outside the view box.
            var command = Pick("L", "l", "H", "h", "V", "v", "C", "c", "S", "s", "Q", "q", "T", "t", "A", "a", "Z", "L");
            d.Append(' ').Append(command);
            switch (char.ToUpperInvariant(command[0]))
            {
                case 'L' or 'T':
                    d.Append(Point());
                    break;
                case 'H' or 'V':
                    d.Append(Number(0, 100));
                    break;
                case 'C':
                    d.Append($"{Point()} {Point()} {Point()}");
                    break;
                case 'S' or 'Q':
                    d.Append($"{Point()} {Point()}");
                    break;
                case 'A':
                    d.Append($"{Number(0, 50)} {Number(0, 50)} {Pick("0", Number(-90, 90))} {_random.Next(2)} {_random.Next(2)} {Point()}");
                    break;
                // A Z before the last command is followed by a new subpath. As the last of 4
                // commands, at i = 3, it matches no case and stands bare.
                case 'Z' when i < commands - 1:
                    d.Append($" M{Point()} L{Point()}");
                    break;
            }
        }
        // After a bare last Z this can give "Z Z", closing a subpath that is already closed.
        return Chance(0.5) ? d.Append(" Z").ToString() : d.ToString();
    }

    /// <summary>
    /// Both coordinates go up to 100 while the view box is 80 high, so some points fall below its
    /// edge.
    /// </summary>
    private string Point() => $"{Number(0, 100)},{Number(0, 100)}";

    /// <summary>
    /// The upper bound is exclusive, so the range is 000000 to FFFFFF; X6 pads with zeros, as 255
    /// becomes #0000FF.
    /// </summary>
    private string Colour() => "#" + _random.Next(0x1000000).ToString("X6", CultureInfo.InvariantCulture);

    /// <summary>
    /// The invariant culture keeps the decimal point: a decimal comma would split 12.5 into two SVG
    /// numbers. Rounding can reach the upper end, as 79.97 becomes 80.
    /// </summary>
    private string Number(double low, double high, int decimals = 1) =>
        Math.Round(low + _random.NextDouble() * (high - low), decimals).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// All choices are evaluated before one is taken, and an entry listed twice is twice as likely.
    /// </summary>
    private T Pick<T>(params T[] choices) => choices[_random.Next(choices.Length)];

    private bool Chance(double p) => _random.NextDouble() < p;
}
