/*
 * Checks the order of events inside a frame and around a run. Components, the observer and the
 * render callback write lines into one shared journal, and the tests compare that journal with the
 * expected sequence. Some tests drive single frames with Step, others let Run drive them with an
 * observer and a frame limit. A wrapper around the headless backend adds window focus that follows
 * a script.
 */
using Plicata.Engine.Backend;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Input;
using Plicata.Engine.Rendering;
using Plicata.Engine.Scene;
using Plicata.Engine.Time;

namespace Plicata.Engine.Tests.Scene;

public sealed class FrameLoopTests
{
    /// <summary>
    /// One list shared by all writers, so the order of lines is the order of calls across them.
    /// </summary>
    private sealed class Journal
    {
        public readonly List<string> Lines = [];
    }

    private sealed class Stage : Component, IGuiDrawer
    {
        public Journal journal = new();

        /// <summary>
        /// Records the overlay state as Update sees it, which shows whether the key was handled
        /// earlier in the frame.
        /// </summary>
        protected internal override void Update() => journal.Lines.Add($"Update overlay={world.DebugOverlay.Enabled}");

        protected internal override void LateUpdate() => journal.Lines.Add("LateUpdate");

        protected internal override void OnApplicationFocus(bool hasFocus) => journal.Lines.Add($"Focus {hasFocus}");

        protected internal override void OnApplicationQuit() => journal.Lines.Add("Quit");

        public void OnGUI(DebugOverlayGui gui)
        {
            journal.Lines.Add("OnGUI");
            // One rectangle makes one item in the Gui layer, the "gui=1" that the render callback
            // reports.
            gui.DrawRect(new Rect(0f, 0f, 4f, 4f), Color.White);
        }
    }

    private sealed class Observer(Journal journal) : IFrameObserver
    {
        public void BeforeFrame(World world, int frame, bool isLast) => journal.Lines.Add($"Before {frame}{(isLast ? " last" : "")}");

        public void AfterFrame(World world, int frame) => journal.Lines.Add($"After {frame}");
    }

    /// <summary>A headless surface that says it is a window whose focus a script sets before each frame.</summary>
    private sealed class WindowedBackend(HeadlessBackend inner, Func<long, bool> focusedBeforeFrame) : IBackend, IWindowControl
    {
        public int ScreenWidth => inner.ScreenWidth;

        public int ScreenHeight => inner.ScreenHeight;

        public bool CloseRequested => inner.CloseRequested;

        public bool IsFullScreen => false;

        /// <summary>
        /// FramesRendered counts finished frames, so adding 1 gives the number of the frame about
        /// to run.
        /// </summary>
        public bool IsFocused => focusedBeforeFrame(inner.FramesRendered + 1);

        public float WaitForNextFrame() => inner.WaitForNextFrame();

        public void PollInput(InputState input, in FrameTime time) => inner.PollInput(input, time);

        public void Render(World world) => inner.Render(world);

        public void ToggleFullScreen()
        {
        }
    }

    [Fact]
    public void A_frame_reads_F3_with_its_input_runs_the_gui_drawers_after_the_late_updates_and_then_only_translates()
    {
        var backend = new HeadlessBackend();
        var world = new World(backend) { RethrowHookExceptions = true };
        var stage = world.CreateObject<Stage>("stage");
        var journal = stage.journal;
        // Runs while the backend renders, so its line also proves that the drawers' output is
        // already in the list by then.
        backend.OnRender = w => journal.Lines.Add($"Render gui={w.DrawList.Range(DrawLayer.Gui).Count}");
        backend.KeyPress(Key.F3);

        world.Step(1f / 60f);

        Assert.Equal(["Update overlay=True", "LateUpdate", "OnGUI", "Render gui=1"], journal.Lines);
        Assert.True(world.DrawList.OverlayEnabled);

        // Drawing the scene again runs no drawer: what they drew was taken by the frame's draw step.
        journal.Lines.Clear();
        // Building without a frame leaves the Gui layer empty, because the earlier items are not
        // kept for a second build.
        var again = world.BuildDrawList();
        Assert.Empty(journal.Lines);
        Assert.Equal(0, again.Range(DrawLayer.Gui).Count);
    }

    [Fact]
    public void Run_tells_its_observer_around_each_frame_marks_the_one_that_reaches_the_limit_and_then_quits()
    {
        var world = new World(new HeadlessBackend()) { RethrowHookExceptions = true };
        var stage = world.CreateObject<Stage>("stage");
        var journal = stage.journal;

        world.Run(2, new Observer(journal));

        // F3 is not pressed here, so the overlay is off, yet OnGUI is still called. "last" marks
        // frame 2 because the limit is 2, and Quit follows the last AfterFrame.
        Assert.Equal(
            ["Before 1", "Update overlay=False", "LateUpdate", "OnGUI", "After 1",
             "Before 2 last", "Update overlay=False", "LateUpdate", "OnGUI", "After 2", "Quit"],
            journal.Lines);
    }

    [Fact]
    public void Run_sends_a_real_window_s_focus_changes_before_the_frame_that_follows_them()
    {
        var inner = new HeadlessBackend();
        // The window has focus before frames 1 and 4 but not before 2 and 3.
        var world = new World(new WindowedBackend(inner, frame => frame is < 2 or > 3)) { RethrowHookExceptions = true };
        var journal = world.CreateObject<Stage>("stage").journal;
        var observer = new Observer(journal);

        world.Run(4, observer);

        // Update, drawing and After lines are dropped, leaving focus changes against frame starts.
        // Nothing is sent before frame 1, as the window starts focused, and nothing before frame
        // 3, as focus has not changed.
        var seen = journal.Lines.Where(l => l.StartsWith("Before") || l.StartsWith("Focus") || l == "Quit").ToList();
        Assert.Equal(["Before 1", "Focus False", "Before 2", "Before 3", "Focus True", "Before 4 last", "Quit"], seen);
    }

    private sealed class Announcer : Component
    {
        protected internal override void Update() => Log.InfoWhenDrawn("on screen");
    }

    [Fact]
    public void A_line_logged_when_drawn_reaches_the_log_after_the_frame_s_draw_and_only_once()
    {
        var backend = new HeadlessBackend();
        var world = new World(backend) { RethrowHookExceptions = true };
        using var log = Log.Capture();
        var announcer = world.CreateObject<Announcer>("announcer");
        var seenAtDraw = new List<int>();
        // Counts the line at the moment of drawing: 0 in the first frame, where it is still held
        // back, and 1 in the second.
        backend.OnRender = _ => seenAtDraw.Add(log.Records.Count(r => r.Text == "on screen"));

        world.Step(1f / 60f);
        // Switched off so that the second frame logs no new line; a second record could then come
        // only from the first one being repeated.
        announcer.enabled = false;
        world.Step(1f / 60f);

        Assert.Equal([0, 1], seenAtDraw);
        Assert.Single(log.Records, r => r.Text == "on screen");
    }
}
