using System.Text;

namespace Plicata.Engine.Raylib;

// The markup: a scan over the file's UTF-8 bytes that knows start tags, end tags, comments and white space between
// tags, and nothing else. Everything else XML allows (entities, CDATA, processing instructions, a DTD, other
// encodings) is a reason to give up, never something to guess at.
internal sealed partial class SvgShapeReader
{
    private const int MaxAttributes = 32;

    private readonly Attribute[] _attributes = new Attribute[MaxAttributes];
    private int _at;
    private int _nameStart;
    private int _nameLength;
    private int _attributeCount;
    private bool _selfClosing;

    private enum Node
    {
        Start,
        End,
        Done,
        Wrong,
    }

    private ReadOnlySpan<byte> Name => _svg.AsSpan(_nameStart, _nameLength);

    private ReadOnlySpan<byte> AttributeName(int index) => _svg.AsSpan(_attributes[index].NameStart, _attributes[index].NameLength);

    private ReadOnlySpan<byte> AttributeValue(int index) => _svg.AsSpan(_attributes[index].ValueStart, _attributes[index].ValueLength);

    // A byte-order mark and an XML declaration that names no encoding but UTF-8.
    private bool Prolog()
    {
        var s = _svg.AsSpan();
        if (s.Length >= 3 && s[0] == 0xEF && s[1] == 0xBB && s[2] == 0xBF)
        {
            _at = 3;
        }
        if (!s[_at..].StartsWith("<?xml"u8) || s.Length <= _at + 5 || !IsSpace(s[_at + 5]))
        {
            return true;
        }
        var end = s[_at..].IndexOf("?>"u8);
        if (end < 0)
        {
            return false;
        }
        var declaration = s.Slice(_at + 5, end - 5);
        _at += end + 2;
        var named = declaration.IndexOf("encoding"u8);
        if (named < 0)
        {
            return true;
        }
        var rest = declaration[(named + 8)..].TrimStart(" \t\r\n"u8);
        if (rest.IsEmpty || rest[0] != '=')
        {
            return false;
        }
        rest = rest[1..].TrimStart(" \t\r\n"u8);
        if (rest.IsEmpty || rest[0] is not ((byte)'"' or (byte)'\''))
        {
            return false;
        }
        var close = rest[1..].IndexOf(rest[0]);
        return close >= 0 && Ascii.EqualsIgnoreCase(rest.Slice(1, close), "utf-8"u8);
    }

    // The next tag, past comments and white space. A start tag's name and attributes stay readable until the next call.
    private Node Next()
    {
        var s = _svg.AsSpan();
        while (true)
        {
            while (_at < s.Length && s[_at] != '<')
            {
                if (!IsSpace(s[_at]))
                {
                    return Node.Wrong;
                }
                _at++;
            }
            if (_at >= s.Length)
            {
                return Node.Done;
            }
            var rest = s[_at..];
            if (rest.StartsWith("<!--"u8))
            {
                var end = rest[4..].IndexOf("-->"u8);
                if (end < 0)
                {
                    return Node.Wrong;
                }
                _at += 4 + end + 3;
                continue;
            }
            if (rest.Length < 2)
            {
                return Node.Wrong;
            }
            if (rest[1] == '/')
            {
                _at += 2;
                if (!TagName(s))
                {
                    return Node.Wrong;
                }
                SkipSpace(s, ref _at);
                if (_at >= s.Length || s[_at] != '>')
                {
                    return Node.Wrong;
                }
                _at++;
                return Node.End;
            }
            if (rest[1] is (byte)'!' or (byte)'?')
            {
                return Node.Wrong;
            }
            _at++;
            return StartTag(s) ? Node.Start : Node.Wrong;
        }
    }

    private bool StartTag(ReadOnlySpan<byte> s)
    {
        if (!TagName(s))
        {
            return false;
        }
        _attributeCount = 0;
        _selfClosing = false;
        while (true)
        {
            var spaced = SkipSpace(s, ref _at);
            if (_at >= s.Length)
            {
                return false;
            }
            if (s[_at] == '>')
            {
                _at++;
                return true;
            }
            if (s[_at] == '/')
            {
                if (_at + 1 >= s.Length || s[_at + 1] != '>')
                {
                    return false;
                }
                _at += 2;
                _selfClosing = true;
                return true;
            }
            if (!spaced || _attributeCount == MaxAttributes)
            {
                return false;
            }
            var nameStart = _at;
            while (_at < s.Length && IsNameByte(s[_at]))
            {
                _at++;
            }
            var nameLength = _at - nameStart;
            SkipSpace(s, ref _at);
            if (nameLength == 0 || _at >= s.Length || s[_at] != '=')
            {
                return false;
            }
            _at++;
            SkipSpace(s, ref _at);
            if (_at >= s.Length || s[_at] is not ((byte)'"' or (byte)'\''))
            {
                return false;
            }
            var quote = s[_at++];
            var valueStart = _at;
            var length = s[_at..].IndexOf(quote);
            if (length < 0)
            {
                return false;
            }
            // An entity would have to be expanded to know the value; '<' cannot stand in a well-formed one.
            if (s.Slice(valueStart, length).IndexOfAny((byte)'&', (byte)'<') >= 0)
            {
                return false;
            }
            _at += length + 1;
            _attributes[_attributeCount++] = new Attribute(nameStart, nameLength, valueStart, length);
        }
    }

    private bool TagName(ReadOnlySpan<byte> s)
    {
        _nameStart = _at;
        while (_at < s.Length && IsNameByte(s[_at]))
        {
            _at++;
        }
        _nameLength = _at - _nameStart;
        return _nameLength > 0;
    }

    // Reads up to the end tag of the element whose name starts at nameStart, which may hold nothing but white space
    // and comments.
    private bool NothingInside(int nameStart, int nameLength) => Next() == Node.End && ClosesElement(nameStart, nameLength);

    // Steps over an element's content without reading it, keeping count of what opens and closes inside.
    private bool SkipInside(int nameStart, int nameLength, int depth)
    {
        if (depth > MaxDepth)
        {
            return false;
        }
        while (true)
        {
            switch (Next())
            {
                case Node.End:
                    return ClosesElement(nameStart, nameLength);
                case Node.Start:
                    if (!_selfClosing && !SkipInside(_nameStart, _nameLength, depth + 1))
                    {
                        return false;
                    }
                    break;
                default:
                    return false;
            }
        }
    }

    private bool ClosesElement(int nameStart, int nameLength) => Name.SequenceEqual(_svg.AsSpan(nameStart, nameLength));

    private static bool IsSpace(byte b) => b is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n';

    private static bool IsNameByte(byte b) => !IsSpace(b) && b is not ((byte)'/' or (byte)'>' or (byte)'=' or (byte)'<' or (byte)'"' or (byte)'\'');

    // Moves past white space; true when there was some.
    private static bool SkipSpace(ReadOnlySpan<byte> s, ref int i)
    {
        var start = i;
        while (i < s.Length && IsSpace(s[i]))
        {
            i++;
        }
        return i > start;
    }

    private readonly record struct Attribute(int NameStart, int NameLength, int ValueStart, int ValueLength);
}
