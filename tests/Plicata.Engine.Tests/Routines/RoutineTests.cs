/*
 * Checks when routines start, resume and end, by logging frame numbers or names from inside them.
 * A test starts routines on a Host component, steps the world by hand and compares the log.
 * StartRoutine runs the body at once up to its first yield, so a trace begins with the frame
 * current at the start, which is 0 before any step. Later entries come from the routine step or
 * the end of a frame, depending on what was yielded.
 */
using System.Collections;
using Plicata.Engine.Backend;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Routines;
using Plicata.Engine.Scene;

namespace Plicata.Engine.Tests.Routines;

public sealed class RoutineTests
{
    /// <summary>
    /// Routines belong to a component, so an empty one is enough to own them.
    /// </summary>
    private sealed class Host : Component
    {
    }

    private static (World World, Host Host) NewWorld()
    {
        var world = new World(new HeadlessBackend(frameSeconds: 1f / 60f));
        return (world, world.CreateObject("host").AddComponent<Host>());
    }

    /// <summary>Records the frame numbers at which the routine passed each point.</summary>
    private static IEnumerator Trace(World world, List<long> frames, object? wait, int repeats = 1)
    {
        frames.Add(world.Time.FrameCount);
        for (var i = 0; i < repeats; i++)
        {
            // The same wait object is yielded on each pass, so it must be reusable. A trace that
            // runs to its end holds repeats + 1 entries.
            yield return wait;
            frames.Add(world.Time.FrameCount);
        }
    }

    /// <summary>
    /// Frame counts are seconds times 60, matching the 1/60 step the test uses: 0.2 gives 12.
    /// </summary>
    public static TheoryData<string, int> SecondsCases => new()
    {
        { "0.2", 12 },
        { "0.5", 30 },
        { "1", 60 },
    };

    [Theory]
    [MemberData(nameof(SecondsCases))]
    public void Seconds_resume_after_exactly_that_many_frames(string seconds, int frames)
    {
        var (world, host) = NewWorld();
        var trace = new List<long>();
        // One step first makes the routine start at frame 1, so a wait counted from the world's
        // start instead of the routine's would fail.
        world.Step(1f / 60f);
        host.StartRoutine(Trace(world, trace, Wait.Seconds(float.Parse(seconds, System.Globalization.CultureInfo.InvariantCulture))));

        // Three spare steps let a late resume happen and show up as a wrong frame number.
        for (var i = 0; i < frames + 3; i++)
        {
            world.Step(1f / 60f);
        }

        Assert.Equal([1, 1 + frames], trace);
    }

    [Fact]
    public void Next_frame_and_null_resume_once_per_frame_at_the_routine_step()
    {
        var (world, host) = NewWorld();
        var trace = new List<long>();
        host.StartRoutine(Trace(world, trace, null, 3));
        Assert.Equal([0], trace);
        world.Step(0.016f);
        world.Step(0.016f);
        // Two steps give two resumes; the third pass is still waiting.
        Assert.Equal([0, 1, 2], trace);
    }

    [Fact]
    public void End_of_frame_resumes_in_the_same_frame_then_once_per_frame()
    {
        var (world, host) = NewWorld();
        var trace = new List<long>();
        world.Step(0.016f);
        host.StartRoutine(Trace(world, trace, Wait.EndOfFrame, 3));
        world.Step(0.016f);
        world.Step(0.016f);
        // Started between frames 1 and 2: the first end of frame is frame 2's.
        Assert.Equal([1, 2, 3], trace);
    }

    [Fact]
    public void Scaled_seconds_stop_with_time_scale_zero_but_unscaled_go_on()
    {
        var (world, host) = NewWorld();
        var scaled = new List<long>();
        var unscaled = new List<long>();
        host.StartRoutine(Trace(world, scaled, Wait.Seconds(0.1f)));
        host.StartRoutine(Trace(world, unscaled, Wait.SecondsUnscaled(0.1f)));
        // Set after both routines have started, so it is the waiting that is tested: 0.1 seconds
        // is 6 unscaled frames, while scaled time stands still.
        world.TimeScale = 0f;
        for (var i = 0; i < 10; i++)
        {
            world.Step(1f / 60f);
        }
        Assert.Equal([0], scaled);
        Assert.Equal([0, 6], unscaled);
    }

    [Fact]
    public void Until_and_for_another_routine()
    {
        var (world, host) = NewWorld();
        var flag = false;
        var untilTrace = new List<long>();
        host.StartRoutine(Trace(world, untilTrace, Wait.Until(() => flag)));
        // Started before its waiter, because Wait.For needs the handle.
        var inner = host.StartRoutine(Trace(world, [], Wait.Seconds(0.05f)));
        var forTrace = new List<long>();
        host.StartRoutine(Trace(world, forTrace, Wait.For(inner)));

        for (var i = 0; i < 5; i++)
        {
            world.Step(1f / 60f);
        }
        // The condition turns true after five steps, so the first check that can succeed is in
        // frame 6.
        flag = true;
        world.Step(1f / 60f);

        Assert.Equal([0, 6], untilTrace);
        // The inner routine ends at frame 3; the waiter sees it at its next routine step.
        Assert.Equal(0, forTrace[0]);
        Assert.InRange(forTrace[1], 3, 4);
    }

    private static IEnumerator Outer(List<string> log)
    {
        log.Add("outer-start");
        // Yielding an enumerator runs it as a nested routine, and the outer one continues when it
        // ends.
        yield return Inner(log);
        log.Add("outer-end");
    }

    private static IEnumerator Inner(List<string> log)
    {
        try
        {
            log.Add("inner-start");
            yield return null;
            log.Add("inner-end");
        }
        finally
        {
            // Runs on a normal end and also when the suspended enumerator is disposed, which is
            // how the test sees disposal.
            log.Add("inner-finally");
        }
    }

    [Fact]
    public void Nested_routines_run_on_one_stack_and_stop_disposes_them()
    {
        var (world, host) = NewWorld();
        var log = new List<string>();
        host.StartRoutine(Outer(log));
        world.Step(0.016f);
        // One step is enough: the outer routine goes on in the same step in which the inner one
        // ends.
        Assert.Equal(["outer-start", "inner-start", "inner-end", "inner-finally", "outer-end"], log);

        log.Clear();
        host.StartRoutine(Outer(log));
        host.StopAllRoutines();
        // Stopping while the inner routine is suspended runs its finally block, but neither
        // "inner-end" nor "outer-end".
        Assert.Equal(["outer-start", "inner-start", "inner-finally"], log);
        world.Step(0.016f);
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void Routines_end_when_their_object_is_deactivated_or_destroyed()
    {
        var (world, host) = NewWorld();
        var other = world.CreateObject("other").AddComponent<Host>();
        var a = new List<long>();
        var b = new List<long>();
        host.StartRoutine(Trace(world, a, null, 5));
        other.StartRoutine(Trace(world, b, null, 5));

        host.sceneObject.SetActive(false);
        world.Destroy(other.sceneObject);
        world.Step(0.016f);
        // Switching the object on again must not revive the routine that its deactivation ended.
        host.sceneObject.SetActive(true);
        world.Step(0.016f);

        Assert.Equal([0], a);
        // Destroy does not cut the routine off at once: it still resumes in frame 1 and is gone
        // afterwards.
        Assert.Equal([0, 1], b);
        Assert.Equal(0, world.Routines.Count);
    }

    [Fact]
    public void Stale_handle_cannot_stop_a_later_routine_in_the_same_slot()
    {
        var (world, host) = NewWorld();
        var first = host.StartRoutine(Trace(world, [], null));
        world.Step(0.016f);
        world.Step(0.016f);
        Assert.False(world.Routines.IsRunning(first));

        var later = new List<long>();
        var second = host.StartRoutine(Trace(world, later, null, 2));
        // The handles share a slot, so the slot number alone cannot tell the ended routine from
        // the new one.
        Assert.Equal(first.Slot, second.Slot);
        host.StopRoutine(first);
        world.Step(0.016f);
        world.Step(0.016f);
        // One entry from the start and two from the resumes show that the old handle stopped
        // nothing.
        Assert.Equal(3, later.Count);
    }

    private static IEnumerator YieldsNonsense()
    {
        yield return 42;
    }

    [Fact]
    public void Unknown_yield_is_an_error_and_stops_the_routine()
    {
        var (world, host) = NewWorld();
        using var log = Log.Capture();
        // The bad yield is met inside StartRoutine, so the handle has already ended when it is
        // returned. The error text names the type of the value, Int32 for 42.
        var handle = host.StartRoutine(YieldsNonsense());
        Assert.False(world.Routines.IsRunning(handle));
        Assert.Contains(log.Records, r => r.Level == LogLevel.Error && r.Text.Contains("Int32"));
    }

    [Fact]
    public void Routine_cannot_start_on_an_inactive_object()
    {
        var (world, host) = NewWorld();
        host.sceneObject.SetActive(false);
        using var log = Log.Capture();
        var handle = host.StartRoutine(Trace(world, [], null));
        Assert.False(handle.IsValid);
        Assert.Single(log.Texts(LogLevel.Error));
    }
}
