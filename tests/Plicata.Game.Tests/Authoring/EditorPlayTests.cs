/*
 * Takes the level editor through the round trip from editing to playing and back, using key
 * presses and clicks on a headless backend. The world advances only when Step is called, so Press
 * sends a key and then runs one frame for the editor to react. Outcomes are read from the editor's
 * state, the objects left in the world and the log lines gathered by a sink.
 */
using System.Numerics;
using Plicata.Engine;
using Plicata.Engine.Backend;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Input;
using Plicata.Engine.Rendering;
using Plicata.Game.Tests.Loading;

namespace Plicata.Game.Tests.Authoring;

/// <summary>The editor plays the level it edits in its own window and comes back to the editing as it was.</summary>
public sealed class EditorPlayTests : IDisposable
{
    private readonly ContentCopy _content = new();
    /// <summary>
    /// The frame length given here is what Step passes on, so 60 frames are one second of play.
    /// </summary>
    private readonly HeadlessBackend _backend = new(540, 960, 1f / 60f);
    private readonly World _world;
    private readonly List<string> _log = [];

    public EditorPlayTests()
    {
        // Lets an exception raised in a scene hook reach the test and fail it there.
        _world = new World(_backend) { RethrowHookExceptions = true };
        _world.Services.Log.AddSink(new ListSink(_log));
    }

    public void Dispose() => _content.Dispose();

    private sealed class ListSink(List<string> lines) : ILogSink
    {
        public void Write(in LogRecord record) => lines.Add(record.Text);
    }

    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            _world.Step(_backend.FrameSeconds);
        }
    }

    private void Press(Key key)
    {
        _backend.KeyPress(key);
        Step();
    }

    [Fact]
    public void P_plays_the_draft_to_its_completion_and_P_again_brings_the_editing_back_unchanged()
    {
        var editor = EditorScene.Build(_world, "levels/board-02-wait.json", _content.Root);
        Step();
        var camera = editor.editorCamera!;
        var view = (camera.transform.position, camera.fieldOfView, camera.frame);
        // Cloned because the editor goes on working with the live draft; comparing that with
        // itself would prove nothing.
        var draft = editor.editing!.Draft.Clone();

        Press(Key.P);
        // Waits for the board to arrive. The log line checked below confirms that taps are
        // accepted by then.
        Step(CheckBoard.ArrivalFrames);

        Assert.True(editor.IsPlaying);
        Assert.Contains("Playing levels/board-02-wait.json", _log);
        Assert.Contains(LevelCreator.TakesTapsLogLine, _log);
        // The editing objects are switched off, not destroyed, which is why the same root can be
        // active again afterwards.
        Assert.False(editor.edit!.sceneObject.activeInHierarchy);
        var level = editor.PlayedLevel!;
        foreach (var plate in LevelChecker.IndexOrder(level))
        {
            // The played level is seen through the editor's own camera, so that camera turns the
            // plate's inner point into a pixel.
            _backend.Click(camera.WorldToScreenPoint(new Vector3(CheckBoard.Inside(plate), 0f)));
            Step();
            // Waits until play is idle and no plate is turning. The limit of 600 frames, 10
            // seconds, turns a stuck fold into a failed check on IsDone instead of an endless
            // loop.
            for (var frames = 0; frames < 600 && (GamePlayController.IsBusy || level.Plates.Exists(p => p.IsRotate)); frames++)
            {
                Step();
            }
            Assert.True(plate.IsDone, plate.name);
        }
        // Half a second for the completion to be noticed and logged.
        Step(30);
        Assert.True(_log.Contains("Played levels/board-02-wait.json: complete"), string.Join("\n", _log.TakeLast(30)));

        Press(Key.P);
        // One frame beyond the one in Press, so the played level's objects are gone before the
        // search for them.
        Step();

        Assert.False(editor.IsPlaying);
        Assert.Empty(_world.FindObjectsOfType<LevelCreator>());
        Assert.True(editor.edit.sceneObject.activeInHierarchy);
        Assert.Equal(view, (camera.transform.position, camera.fieldOfView, camera.frame));
        Assert.True(EditHistory.Same(draft, editor.editing.Draft));
        Assert.Contains("Editing levels/board-02-wait.json", _log);

        // The editing goes on where it was: a key edits the draft again, and the level can be played again.
        Press(Key.A);
        Assert.Equal(draft.Plates.Count + 1, editor.editing.Draft.Plates.Count);
        Press(Key.P);
        Assert.True(editor.IsPlaying);
    }

    [Fact]
    public void A_draft_that_does_not_load_is_not_played_and_says_why()
    {
        var editor = EditorScene.Build(_world, "levels/board-01-order.json", _content.Root);
        Step();
        editor.editing!.Select(ShapeRef.Plate(0));
        editor.editing.CycleDirection(-1);
        // Left became RightBottom: its outline has no straight edge across that direction to fold about.
        Step();

        Press(Key.P);

        Assert.False(editor.IsPlaying);
        Assert.StartsWith("Cannot play: levels/board-01-order.json: plates[0]", editor.StatusLine);
        // The verdict names the shape at fault, matching the plates[0] in the status line.
        Assert.Equal(ShapeRef.Plate(0), editor.Verdict!.FaultShape);
        // The refusal must not leave a partly built level in the world.
        Assert.Empty(_world.FindObjectsOfType<LevelCreator>());
    }
}
