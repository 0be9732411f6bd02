/*
 * Pins down how rich-text tags are turned into terminal escape codes by ToAnsi and removed by
 * Strip. Both treat markup they do not understand as ordinary text and leave it exactly as
 * written.
 */
using Plicata.Engine.Diagnostics;

namespace Plicata.Engine.Tests.Diagnostics;

public class RichTextTests
{
    /// <summary>
    /// A constant, because attribute arguments such as the InlineData strings below must be
    /// compile-time values.
    /// </summary>
    private const string E = "\u001b[";

    /// <summary>
    /// Three-digit hex doubles each digit, so #f80 is 255;136;0, and an eight-digit form drops its
    /// alpha. Closing a nested colour emits the outer one again, not the default. A tag left open
    /// is ended by a full reset, 0m. Unknown tags, bad colours and unmatched closings stay as text.
    /// </summary>
    [Theory]
    [InlineData("<color=cyan>=>applovinModule is null</color>", E + "38;2;0;255;255m=>applovinModule is null" + E + "39m")]
    [InlineData("<color=#FF8000>hot</color> cold", E + "38;2;255;128;0mhot" + E + "39m cold")]
    [InlineData("<color=#f80>short</color>", E + "38;2;255;136;0mshort" + E + "39m")]
    [InlineData("<color=#00FF0080>alpha</color>", E + "38;2;0;255;0malpha" + E + "39m")]
    [InlineData("<color=\"Red\">quoted</color>", E + "38;2;255;0;0mquoted" + E + "39m")]
    [InlineData("<color=red>a<color=blue>b</color>c</color>", E + "38;2;255;0;0ma" + E + "38;2;0;0;255mb" + E + "38;2;255;0;0mc" + E + "39m")]
    [InlineData("<color=yellow>left open", E + "38;2;255;255;0mleft open" + E + "0m")]
    [InlineData("<b>bold</b> <i>it</i>", E + "1mbold" + E + "22m " + E + "3mit" + E + "23m")]
    [InlineData("no markup", "no markup")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<banana>x</banana>", "<banana>x</banana>")]
    [InlineData("<color=nope>x</color>", "<color=nope>x</color>")]
    [InlineData("stray </color> close", "stray </color> close")]
    [InlineData("<color=#12345>bad hex</color>", "<color=#12345>bad hex</color>")]
    [InlineData("unterminated <color=red", "unterminated <color=red")]
    public void Markup_becomes_terminal_colour(string text, string expected)
    {
        Assert.Equal(expected, RichText.ToAnsi(text));
    }

    /// <summary>
    /// Nested known tags disappear together, while a stray closing tag stays, as it does in ToAnsi.
    /// </summary>
    [Theory]
    [InlineData("<color=cyan>=>applovinModule is null</color>", "=>applovinModule is null")]
    [InlineData("<color=red>a<b>b</b></color>c", "abc")]
    [InlineData("<banana>x</banana> 1 < 2", "<banana>x</banana> 1 < 2")]
    [InlineData("stray </color>", "stray </color>")]
    public void Strip_removes_only_understood_markup(string text, string expected)
    {
        Assert.Equal(expected, RichText.Strip(text));
    }
}
