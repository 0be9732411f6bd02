/*
 * Pins down the JSON text that JsonRecord writes and the text it accepts. The small record types
 * at the top each carry a particular mix of fields, and the tests pass them through ToJson,
 * FromJson and FromJsonOverwrite. FreshProgress and MakeFreshProgress describe the same state as
 * text and as object and must be changed together. Unusable input is expected to give null or
 * false, and an unwritable record an empty string with a logged error, rather than an exception.
 */
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Storage;
using Plicata.Engine.Tests.Diagnostics;

namespace Plicata.Engine.Tests.Storage;

public enum CursorKind
{
    /// <summary>
    /// The numbers are what the JSON holds, so changing them changes the meaning of stored text.
    /// </summary>
    Normal = 0,
    Special = 1,
}

// Shaped like the player's saved progress: a nested cursor with an enum, a private field and two lists.
public class CursorRecord
{
    public CursorKind Type;
    /// <summary>
    /// Being private, this is left out of the JSON; after reading a record back, Pick has to run
    /// again to set it.
    /// </summary>
    private int CurrentLevel;
    public int IdLevel;
    public List<int> LevelNormals = [];
    public List<int> LevelSpecials = [];
    public bool IsDone;

    /// <summary>
    /// Type chooses the list and IdLevel the position in it: Normal with IdLevel 0 and normal
    /// levels 5, 6, 7 gives 5. An index outside the chosen list throws.
    /// </summary>
    public int Pick()
    {
        CurrentLevel = (Type == CursorKind.Normal ? LevelNormals : LevelSpecials)[IdLevel];
        return CurrentLevel;
    }
}

public class ProgressRecord
{
    public CursorRecord LevelInfo;
    public int IdTheme;
    public int Level;
    public int[]? ThemesState;
    public int ActivateTheme;

    public ProgressRecord()
    {
        LevelInfo = new CursorRecord();
        IdTheme = 0;
    }
}

/// <summary>
/// Each initial value differs from its type's default, so a test can tell a field the reader left
/// alone from one it cleared.
/// </summary>
public class DefaultsRecord
{
    public int Lives = 3;
    public string? Name = "anon";
    public List<int> Ids = [7];
    public CursorRecord Cursor = new() { IdLevel = 4, IsDone = true };
    public float Ratio = 0.5f;
    public double Precise = 2.5;
    public long Big = -1;
    public byte Small = 9;
    public int? Maybe = 1;
}

/// <summary>
/// Zeta is declared before Alpha on purpose for the key order test: sorting by name would swap them
/// and show up.
/// </summary>
public class BaseRecord
{
    public int Zeta = 1;
    public int Alpha = 2;
}

/// <summary>
/// Only Mid and Last are stored from this class. The non-serialized field, the readonly field, the
/// property and the dictionary must each be left out, and they stand between the two to show that
/// skipping them does not disturb the order.
/// </summary>
public class OrderedRecord : BaseRecord
{
    public int Mid = 3;
    [NonSerialized]
    public int Skipped = 4;
    public readonly int Fixed = 5;
    public int Property { get; set; } = 6;
    public Dictionary<string, int> Unsupported = new() { ["a"] = 1 };
    public int Last = 7;
}

/// <summary>
/// A struct, so that value types inside a list are covered as well as classes.
/// </summary>
public struct PointRecord
{
    public float X;
    public float Y;
}

public class ShapesRecord
{
    public List<PointRecord> Points = [];
    public string[] Labels = [];
    public CursorKind[] Kinds = [];
}

/// <summary>
/// Can form a chain that ends in null or a cycle; the tests need the first to be written and the
/// second refused.
/// </summary>
public class LoopRecord
{
    public LoopRecord? Next;
}

public class JsonRecordTests
{
    // The saved progress right after it was created, for a catalogue of three themes whose theme 1 lists
    // normal levels 5, 6, 7 and special levels 8, 9.
    private const string FreshProgress =
        "{\"LevelInfo\":{\"Type\":0,\"IdLevel\":0,\"LevelNormals\":[5,6,7],\"LevelSpecials\":[8,9],\"IsDone\":false},"
        + "\"IdTheme\":1,\"Level\":1,\"ThemesState\":[1,0,0],\"ActivateTheme\":0}";

    /// <summary>
    /// Builds the object whose text is FreshProgress. Type and IdLevel keep their defaults, Normal
    /// and 0.
    /// </summary>
    private static ProgressRecord MakeFreshProgress()
    {
        var record = new ProgressRecord
        {
            IdTheme = 1,
            Level = 1,
            ThemesState = [1, 0, 0],
            ActivateTheme = 0,
        };
        record.LevelInfo.LevelNormals = [5, 6, 7];
        record.LevelInfo.LevelSpecials = [8, 9];
        // Sets the private field to 5, so the exact text comparison covers a private field that
        // holds a real value.
        record.LevelInfo.Pick();
        return record;
    }

    [Fact]
    public void Progress_record_writes_the_compact_object_in_field_order_without_the_private_field()
    {
        Assert.Equal(FreshProgress, JsonRecord.ToJson(MakeFreshProgress()));
    }

    [Fact]
    public void Progress_text_reads_back_and_writes_again_byte_for_byte()
    {
        var record = JsonRecord.FromJson<ProgressRecord>(FreshProgress);

        Assert.NotNull(record);
        Assert.Equal(1, record.IdTheme);
        Assert.Equal(1, record.Level);
        Assert.Equal([1, 0, 0], record.ThemesState!);
        Assert.Equal(CursorKind.Normal, record.LevelInfo.Type);
        Assert.Equal([5, 6, 7], record.LevelInfo.LevelNormals);
        Assert.Equal([8, 9], record.LevelInfo.LevelSpecials);
        // Pick works only from stored fields, so this shows that the reloaded cursor is usable and
        // not merely equal in text.
        Assert.Equal(5, record.LevelInfo.Pick());
        Assert.Equal(FreshProgress, JsonRecord.ToJson(record));
    }

    [Fact]
    public void Enums_are_integers_and_booleans_are_literals()
    {
        var record = MakeFreshProgress();
        record.LevelInfo.Type = CursorKind.Special;
        record.LevelInfo.IsDone = true;

        var text = JsonRecord.ToJson(record);
        var back = JsonRecord.FromJson<ProgressRecord>(text);

        Assert.Contains("\"Type\":1,", text);
        // The closing brace is part of the match because IsDone is the cursor's last field.
        Assert.Contains("\"IsDone\":true}", text);
        Assert.Equal(CursorKind.Special, back!.LevelInfo.Type);
        Assert.True(back.LevelInfo.IsDone);
    }

    [Fact]
    public void Keys_follow_declaration_order_base_first_and_skip_what_is_not_stored()
    {
        Assert.Equal("{\"Zeta\":1,\"Alpha\":2,\"Mid\":3,\"Last\":7}", JsonRecord.ToJson(new OrderedRecord()));
    }

    [Fact]
    public void Missing_keys_keep_constructor_values_and_unknown_keys_are_ignored()
    {
        // The unknown value is nested and contains a null, so the reader has to skip a whole
        // subtree and still find the Cursor key after it.
        var record = JsonRecord.FromJson<DefaultsRecord>(
            "{\"Lives\":5,\"Unknown\":{\"deep\":[1,2,{\"x\":null}]},\"Cursor\":{\"IdLevel\":2}}");

        Assert.NotNull(record);
        Assert.Equal(5, record.Lives);
        Assert.Equal("anon", record.Name);
        Assert.Equal([7], record.Ids);
        Assert.Equal(0.5f, record.Ratio);
        Assert.Equal(1, record.Maybe);
        // A nested record named in the text starts from its own constructor, not from the parent's initializer.
        Assert.Equal(2, record.Cursor.IdLevel);
        Assert.False(record.Cursor.IsDone);
    }

    [Fact]
    public void Every_supported_field_kind_round_trips()
    {
        // Numbers sit at or near the limits of their types, and the name mixes characters JSON
        // must escape with non-ASCII text and angle brackets.
        var record = new DefaultsRecord
        {
            Lives = int.MinValue,
            Name = "quote \" backslash \\ line\nbreak é ✓ <color=red>",
            Ids = [],
            Ratio = 1f / 3f,
            Precise = Math.PI,
            Big = long.MaxValue,
            Small = 255,
            Maybe = null,
        };
        var shapes = new ShapesRecord
        {
            Points = [new PointRecord { X = 1.5f, Y = -2f }, new PointRecord { X = 0.1f, Y = 3e-20f }],
            Labels = ["a", "", "c"],
            Kinds = [CursorKind.Special, CursorKind.Normal],
        };

        var text = JsonRecord.ToJson(record);
        var back = JsonRecord.FromJson<DefaultsRecord>(text);
        var shapesText = JsonRecord.ToJson(shapes);
        var shapesBack = JsonRecord.FromJson<ShapesRecord>(shapesText);

        // Comparing the two texts also covers Lives, Big, Small and Ids, which have no check of
        // their own below.
        Assert.Equal(text, JsonRecord.ToJson(back!));
        Assert.Equal(record.Name, back!.Name);
        Assert.Equal(record.Ratio, back.Ratio);
        Assert.Equal(record.Precise, back.Precise);
        Assert.Null(back.Maybe);
        // PointRecord is a struct, so its default equality compares X and Y by value.
        Assert.Equal(shapes.Points, shapesBack!.Points);
        Assert.Equal(shapes.Labels, shapesBack.Labels);
        Assert.Equal(shapes.Kinds, shapesBack.Kinds);
        Assert.Contains("\"Kinds\":[1,0]", shapesText);
    }

    [Theory]
    [InlineData(0.1f, "0.1")]
    [InlineData(1.5f, "1.5")]
    [InlineData(-2f, "-2")]
    [InlineData(3e-20f, "3E-20")]
    public void Floats_are_written_in_their_shortest_form(float value, string expected)
    {
        // Y is left at its default, which must be written as a bare 0.
        var text = JsonRecord.ToJson(new PointRecord { X = value });

        Assert.Equal("{\"X\":" + expected + ",\"Y\":0}", text);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    public void Float_edge_values_round_trip(float value)
    {
        var back = JsonRecord.FromJson<ShapesRecord>(JsonRecord.ToJson(new ShapesRecord { Points = [new PointRecord { X = value }] }));

        // Assert.Equal treats NaN as equal to NaN, which the == operator would not, so the NaN row
        // is a real check.
        Assert.Equal(value, back!.Points[0].X);
    }

    /// <summary>
    /// The rows go from empty and broken syntax, through roots that are not objects, to values of
    /// the wrong type. Whole-number fields refuse 1.5 and even 1e2, though that equals 100.
    /// 2147483648 is one more than an int can hold, and it is refused for an enum too.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("{\"Level\":1,}")]
    [InlineData("{\"Level\":1} {}")]
    [InlineData("{/* comment */\"Level\":1}")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("42")]
    [InlineData("\"text\"")]
    [InlineData("{\"Level\":\"1\"}")]
    [InlineData("{\"Level\":1.5}")]
    [InlineData("{\"Level\":1e2}")]
    [InlineData("{\"Level\":99999999999}")]
    [InlineData("{\"Level\":1e400}")]
    [InlineData("{\"Level\":null}")]
    [InlineData("{\"Level\":true}")]
    [InlineData("{\"ThemesState\":[1,\"a\"]}")]
    [InlineData("{\"ThemesState\":[1,null]}")]
    [InlineData("{\"ThemesState\":{}}")]
    [InlineData("{\"LevelInfo\":[]}")]
    [InlineData("{\"LevelInfo\":{\"Type\":\"Special\"}}")]
    [InlineData("{\"LevelInfo\":{\"IsDone\":1}}")]
    [InlineData("{\"LevelInfo\":{\"Type\":2147483648}}")]
    [InlineData("\u0000\u0001\u00ff\ufffd garbage")]
    public void Malformed_or_mistyped_text_gives_null(string text)
    {
        Assert.Null(JsonRecord.FromJson<ProgressRecord>(text));
    }

    [Theory]
    [InlineData("{\"Ratio\":1e400}")]
    [InlineData("{\"Ratio\":\"fast\"}")]
    [InlineData("{\"Small\":256}")]
    [InlineData("{\"Small\":-1}")]
    [InlineData("{\"Big\":9223372036854775808}")]
    [InlineData("{\"Name\":\"\\ud800\"}")]
    [InlineData("{\"Name\":5}")]
    public void Out_of_range_numbers_and_broken_strings_give_null(string text)
    {
        Assert.Null(JsonRecord.FromJson<DefaultsRecord>(text));
    }

    [Fact]
    public void Absurd_nesting_gives_null()
    {
        // One outer brace plus 5000 inner ones need 5001 closing braces, so the text is well
        // formed and only its depth can be refused. The nesting sits under the unknown key x, so
        // skipped values must respect the limit as well.
        var deep = "{\"LevelInfo\":" + string.Concat(Enumerable.Repeat("{\"x\":", 5000)) + "1"
            + new string('}', 5001);

        Assert.Null(JsonRecord.FromJson<ProgressRecord>(deep));
    }

    [Fact]
    public void Overwrite_replaces_named_fields_only_and_is_all_or_nothing()
    {
        var record = new DefaultsRecord { Lives = 8, Name = "kept" };

        var good = JsonRecord.FromJsonOverwrite("{\"Lives\":9,\"Ids\":[1,2]}", record);
        // Lives is valid and comes before the broken Ids, so a reader that assigned fields as it
        // went would leave 10 behind; the record must still hold 9.
        var bad = JsonRecord.FromJsonOverwrite("{\"Lives\":10,\"Ids\":\"x\"}", record);

        Assert.True(good);
        Assert.False(bad);
        Assert.Equal(9, record.Lives);
        Assert.Equal([1, 2], record.Ids);
        Assert.Equal("kept", record.Name);
    }

    [Fact]
    public void A_record_that_contains_itself_writes_nothing_and_logs_an_error()
    {
        var loop = new LoopRecord();
        // The record points at itself, so following Next would never end.
        loop.Next = loop;
        using var capture = Log.Capture();

        var text = JsonRecord.ToJson(loop);

        Assert.Equal("", text);
        Assert.Contains(capture.Texts(LogLevel.Error), t => t.Contains(nameof(LoopRecord)));
        // What the failed write left half done is not carried into the next one.
        Assert.Equal(FreshProgress, JsonRecord.ToJson(MakeFreshProgress()));
    }

    [Fact]
    public void Writing_a_record_again_allocates_little_more_than_its_text()
    {
        var record = MakeFreshProgress();
        // 400 numbers make any allocation per number stand out against the fixed allowance.
        record.LevelInfo.LevelNormals = [.. Enumerable.Range(1, 400)];
        // This first write gives the length to measure against and keeps one-time set-up costs out
        // of the measurement.
        var text = JsonRecord.ToJson(record);

        var bytes = ThreadAllocations.Least(() => JsonRecord.ToJson(record));

        // The text is some 1,650 characters (3.3 KB); a box per number, a stream and its copies came to about 22 KB.
        var textBytes = 2 * text.Length + 32;
        // The text costs two bytes per character plus 32 for the string object; the writer may use
        // fewer than 1,200 bytes beyond that.
        Assert.True(bytes < textBytes + 1_200, $"writing the record allocated {bytes} bytes for a text of {textBytes}");
        Assert.Equal(text, JsonRecord.ToJson(JsonRecord.FromJson<ProgressRecord>(text)!));
    }

    [Fact]
    public void A_short_chain_of_the_same_record_type_round_trips()
    {
        // Three different objects of one type: repeating the type must not be mistaken for a
        // cycle, and the last Next is written as null rather than left out.
        var chain = new LoopRecord { Next = new LoopRecord { Next = new LoopRecord() } };

        var text = JsonRecord.ToJson(chain);

        Assert.Equal("{\"Next\":{\"Next\":{\"Next\":null}}}", text);
        Assert.Equal(text, JsonRecord.ToJson(JsonRecord.FromJson<LoopRecord>(text)!));
    }
}
