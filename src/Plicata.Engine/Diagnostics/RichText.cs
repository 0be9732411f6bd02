/*
 * Log markup is turned into terminal output by one left-to-right scan that either writes ANSI
 * escapes or drops the tags it understands. ToAnsi and Strip both run Convert and differ only in
 * its flag, so they agree on which tags count as markup. Convert asks TryParseColour whether a
 * colour value is valid and hands accepted colours to AppendColour. Open tags are tracked in
 * locals of each call, so nothing carries over from one text to the next.
 */
using System.Globalization;
using System.Text;

namespace Plicata.Engine.Diagnostics;

/// <summary>
/// Turns the log's rich-text markup (colour, bold and italic tags) into ANSI terminal escapes, or strips it.
/// Tags that are not understood, and closing tags with nothing open, stay in the text as written.
/// </summary>
public static class RichText
{
    private const string Escape = "\u001b[";

    // The usual web colour names; markup in log lines uses a handful of them.
    private static readonly Dictionary<string, (byte R, byte G, byte B)> _namedColours =
        new(StringComparer.OrdinalIgnoreCase)
        {
            ["black"] = (0x00, 0x00, 0x00),
            ["white"] = (0xFF, 0xFF, 0xFF),
            ["red"] = (0xFF, 0x00, 0x00),
            ["green"] = (0x00, 0x80, 0x00),
            ["lime"] = (0x00, 0xFF, 0x00),
            ["blue"] = (0x00, 0x00, 0xFF),
            ["darkblue"] = (0x00, 0x00, 0x8B),
            ["lightblue"] = (0xAD, 0xD8, 0xE6),
            ["navy"] = (0x00, 0x00, 0x80),
            ["yellow"] = (0xFF, 0xFF, 0x00),
            ["cyan"] = (0x00, 0xFF, 0xFF),
            ["aqua"] = (0x00, 0xFF, 0xFF),
            ["magenta"] = (0xFF, 0x00, 0xFF),
            ["fuchsia"] = (0xFF, 0x00, 0xFF),
            ["grey"] = (0x80, 0x80, 0x80),
            ["gray"] = (0x80, 0x80, 0x80),
            ["silver"] = (0xC0, 0xC0, 0xC0),
            ["maroon"] = (0x80, 0x00, 0x00),
            ["olive"] = (0x80, 0x80, 0x00),
            ["teal"] = (0x00, 0x80, 0x80),
            ["purple"] = (0x80, 0x00, 0x80),
            ["orange"] = (0xFF, 0xA5, 0x00),
            ["brown"] = (0xA5, 0x2A, 0x2A),
        };

    /// <summary>The text with its markup replaced by 24-bit ANSI colour, bold and italic escapes.</summary>
    public static string ToAnsi(string text) => Convert(text, ansi: true);

    /// <summary>The text with its understood markup removed, for outputs that show no colour.</summary>
    public static string Strip(string text) => Convert(text, ansi: false);

    /// <summary>Parses "cyan", "#RGB", "#RRGGBB" or "#RRGGBBAA" (alpha ignored); quotes around the value are allowed.</summary>
    public static bool TryParseColour(string value, out (byte R, byte G, byte B) colour)
    {
        colour = default;
        var v = value.Trim();
        // Only one matching pair of quotes comes off, and spaces inside it stay. The length check
        // keeps a lone quote character from reaching the slice, which would throw.
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0])
        {
            v = v[1..^1];
        }
        // A miss sets colour back to its default, so the failing returns below hand out (0, 0, 0).
        if (_namedColours.TryGetValue(v, out colour))
        {
            return true;
        }
        if (v.Length < 2 || v[0] != '#')
        {
            return false;
        }
        var hex = v[1..];
        if (hex.Length == 3)
        {
            // Each short digit is doubled, so 0AF becomes 00AAFF.
            hex = string.Concat(hex.Select(c => new string(c, 2)));
        }
        // The length test bounds the value to 32 bits, so parsing cannot overflow; the hex style
        // refuses signs, spaces and a 0x prefix.
        if ((hex.Length != 6 && hex.Length != 8)
            || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var rgba))
        {
            return false;
        }
        if (hex.Length == 8)
        {
            // Drops the alpha byte so that both lengths share the unpacking below: 11223344
            // becomes 112233.
            rgba >>= 8;
        }
        colour = ((byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
        return true;
    }

    private static string Convert(string text, bool ansi)
    {
        if (text.IndexOf('<') < 0)
        {
            return text;
        }
        var output = new StringBuilder(text.Length + 16);
        // A terminal remembers only its current colour, so the enclosing ones are kept here to be
        // written again when an inner tag closes. Bold and italic need just a depth. Each kind is
        // tracked apart, so tags of different kinds may overlap.
        var colours = new Stack<(byte R, byte G, byte B)>();
        var bold = 0;
        var italic = 0;
        var i = 0;
        while (i < text.Length)
        {
            // A '<' with no '>' anywhere after it is copied like any other character.
            var close = text[i] == '<' ? text.IndexOf('>', i + 1) : -1;
            if (close < 0)
            {
                output.Append(text[i]);
                i++;
                continue;
            }
            var tag = text.Substring(i + 1, close - i - 1);
            var known = true;
            // A colour that does not parse matches no later branch either, so its tag stays in the
            // text.
            if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase)
                && TryParseColour(tag["color=".Length..], out var colour))
            {
                colours.Push(colour);
                if (ansi)
                {
                    AppendColour(output, colour);
                }
            }
            else if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase) && colours.Count > 0)
            {
                colours.Pop();
                if (ansi)
                {
                    if (colours.Count > 0)
                    {
                        AppendColour(output, colours.Peek());
                    }
                    else
                    {
                        // Code 39 restores the terminal's default foreground and leaves bold and
                        // italic on.
                        output.Append(Escape).Append("39m");
                    }
                }
            }
            else if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
            {
                bold++;
                if (ansi)
                {
                    output.Append(Escape).Append("1m");
                }
            }
            else if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase) && bold > 0)
            {
                bold--;
                // Only the outermost closing tag ends bold: in <b>x<b>y</b>z</b>, z is still bold.
                if (ansi && bold == 0)
                {
                    output.Append(Escape).Append("22m");
                }
            }
            else if (tag.Equals("i", StringComparison.OrdinalIgnoreCase))
            {
                italic++;
                if (ansi)
                {
                    output.Append(Escape).Append("3m");
                }
            }
            else if (tag.Equals("/i", StringComparison.OrdinalIgnoreCase) && italic > 0)
            {
                italic--;
                if (ansi && italic == 0)
                {
                    output.Append(Escape).Append("23m");
                }
            }
            else
            {
                known = false;
            }

            if (known)
            {
                i = close + 1;
            }
            else
            {
                // Only the '<' is copied and the scan resumes right after it, so a real tag
                // further on is still found. In "1 < 2 <b>x</b>" the first candidate runs up to
                // the '>' of <b> and is rejected, then <b> is read by itself.
                output.Append('<');
                i++;
            }
        }
        if (ansi && (colours.Count > 0 || bold > 0 || italic > 0))
        {
            // An unclosed tag must not colour the lines that follow it.
            output.Append(Escape).Append("0m");
        }
        return output.ToString();
    }

    private static void AppendColour(StringBuilder output, (byte R, byte G, byte B) colour)
    {
        // Sets a 24-bit foreground: orange gives the parameters 38;2;255;165;0.
        output.Append(Escape).Append("38;2;")
            .Append(colour.R.ToString(CultureInfo.InvariantCulture)).Append(';')
            .Append(colour.G.ToString(CultureInfo.InvariantCulture)).Append(';')
            .Append(colour.B.ToString(CultureInfo.InvariantCulture)).Append('m');
    }
}
