/*
 * Checks the editor's way from a level file to a draft and back. EditorLevelFile.Open checks the
 * path, ReadDraft gives a draft, LevelEditing changes it, and Text or Save turns it into JSON
 * again; the tests then read that JSON or load it with LevelFileReader. Tests that write use a
 * ContentCopy, so the shipped levels stay as they are.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Plicata.Game.Tests.Board;

namespace Plicata.Game.Tests.Loading;

public sealed class EditorDraftFileTests : IDisposable
{
    private readonly ContentCopy _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Built from the folder, so a new level is covered without touching the test; collection.json
    /// and board-examples.json are left out. The ordinal sort gives the rows the same order
    /// whatever the culture.
    /// </summary>
    public static TheoryData<string> ShippedLevels() =>
    [
        .. Directory.GetFiles(Path.Combine(BoardScene.ContentRoot(), "levels"), "*.json")
            .Select(Path.GetFileName).Where(n => n != "collection.json" && n != "board-examples.json").Order(StringComparer.Ordinal).Select(n => "levels/" + n!),
    ];

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Every_shipped_level_reads_into_a_draft_and_writes_back_as_it_was(string level)
    {
        var paths = new ContentPaths(BoardScene.ContentRoot());
        var file = EditorLevelFile.Open(paths, level);

        var text = file.Text(file.ReadDraft());

        var original = JsonNode.Parse(File.ReadAllText(file.FullPath))!;
        // Compares JSON values, so spacing and the order of an object's members do not matter, but
        // the order of plates and corners does.
        Assert.True(JsonNode.DeepEquals(original, JsonNode.Parse(text)), text);
    }

    [Fact]
    public void A_new_level_file_is_created_by_its_first_save_complete_and_loadable()
    {
        var file = EditorLevelFile.Open(_content.Paths, "levels/brand-new.json", allowNew: true);
        Assert.True(file.IsNew);
        // Opening with allowNew leaves the disk untouched; the file appears with Save.
        Assert.False(File.Exists(_content.In("levels/brand-new.json")));
        var editing = new LevelEditing(file.ReadDraft(), new Vector2(10.6f), []);
        editing.AddPlate();
        editing.AddPlate();
        editing.ProposeOverlaps();

        file.Save(editing.Draft);

        var level = LevelFileReader.Read(_content.Paths, _content.In("levels/brand-new.json"));
        Assert.Equal("brand-new", level.Name);
        // The two added plates get Left with index 1 and Right with index 2, and ProposeOverlaps
        // enters Right in the first plate's OtherPlates.
        Assert.Equal([DirectionRotate.Left, DirectionRotate.Right], level.Plates.Select(p => p.Direction));
        Assert.Equal([1, 2], level.Plates.Select(p => p.Index));
        Assert.Equal([DirectionRotate.Right], level.Plates[0].OtherPlates);
        Assert.True(LevelChecker.CheckFile(_content.Paths, _content.In("levels/brand-new.json")).Passed);
        Assert.False(File.Exists(EditorLevelFile.TemporaryPath(_content.In("levels/brand-new.json"))));
    }

    /// <summary>
    /// The outside folder exists, so the first row is refused for its place, not for a missing
    /// folder.
    /// </summary>
    [Theory]
    [InlineData("../outside/new.json", "outside the content folder")]
    [InlineData("levels/new.txt", "must end in .json")]
    [InlineData("no-such-folder/new.json", "its folder does not exist")]
    public void A_new_level_file_outside_content_or_not_a_level_is_refused(string path, string reason)
    {
        var e = Assert.Throws<LevelFormatException>(() => EditorLevelFile.Open(_content.Paths, path, allowNew: true));

        Assert.Contains(reason, e.Message);
        Assert.Empty(Directory.GetFiles(_content.Outside));
    }

    [Fact]
    public void A_saved_draft_keeps_fields_the_editor_does_not_know_with_their_plate()
    {
        _content.Write("levels/extra.json", """
            {
              "version": 1, "name": "Extra", "picture": "pictures/board-doors.svg", "front": "#efe6d2", "pictureSize": [6, 4],
              "center": [[-1, -2], [1, -2], [1, 2], [-1, 2]], "note": "kept",
              "plates": [
                { "direction": "Left", "index": 1, "outline": [[-3, -2], [-1, -2], [-1, 2], [-3, 2]], "author": "L" },
                { "direction": "Right", "index": 2, "outline": [[1, -2], [3, -2], [3, 2], [1, 2]], "author": "R" }
              ]
            }
            """);
        var file = EditorLevelFile.Open(_content.Paths, "levels/extra.json");
        var editing = new LevelEditing(file.ReadDraft(), new Vector2(10.6f), []);

        editing.DeleteOutline(ShapeRef.Plate(0));
        file.Save(editing.Draft);

        var saved = JsonNode.Parse(File.ReadAllText(_content.In("levels/extra.json")))!;
        Assert.Equal("kept", (string?)saved["note"]);
        var plate = Assert.Single((JsonArray)saved["plates"]!)!;
        // Plate 0 was the Left one, counted by position and not by its index 1. Were unknown
        // fields matched by position after the deletion, the Right plate would come back with
        // author L.
        Assert.Equal(("Right", "R"), ((string?)plate["direction"], (string?)plate["author"]));
        // The file written above has no fieldOfView; the save adds one, 50.
        Assert.Equal(50, (int)saved["fieldOfView"]!);
    }
}
