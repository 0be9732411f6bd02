/*
 * Pins down when tweens start, step, loop, finish and stop, counted in frames of a TweenStage. The
 * usual path is to create an object, start a tween through its transform or through World.Tweens,
 * run to a frame number and compare value, liveness and completion count. At 60 frames per second
 * 0.1 s is 6 frames and 0.2 s is 12, and an undelayed tween started before the first step already
 * moves in frame 1, so frame n means n steps of progress. Small components defined between the
 * tests start a tween, serve as a target or wait on one from inside the running world.
 */
using System.Collections;
using System.Numerics;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Routines;
using Plicata.Engine.Scene;
using Plicata.Engine.Tweening;

namespace Plicata.Engine.Tests.Tweening;

public sealed class TweenTimingTests
{
    private static readonly Vector3 From = new(1f, 2f, 0f);
    private static readonly Vector3 To = new(4f, -2f, 6f);

    private readonly TweenStage _stage = new();

    private Transform NewObject(string name = "mover", Vector3 position = default)
    {
        var t = _stage.World.CreateObject(name).transform;
        t.position = position;
        return t;
    }

    /// <summary>
    /// Compares by distance because interpolated vectors carry float error; tests that need the
    /// exact end value use Assert.Equal instead.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The null row leaves the ease unset and expects the OutQuad result, which pins OutQuad as the
    /// default. Halfway through, OutQuad gives 1 - 0.5 * 0.5 = 0.75 and InQuad gives 0.5 * 0.5 =
    /// 0.25.
    /// </summary>
    [Theory]
    [InlineData(null, 6, 0.75f)]
    [InlineData(Ease.OutQuad, 6, 0.75f)]
    [InlineData(Ease.OutQuad, 12, 1f)]
    [InlineData(Ease.Linear, 3, 0.25f)]
    [InlineData(Ease.Linear, 6, 0.5f)]
    [InlineData(Ease.InQuad, 6, 0.25f)]
    [InlineData(Ease.InQuad, 12, 1f)]
    public void A_move_of_a_fifth_of_a_second_is_where_its_ease_says_at_each_frame(Ease? ease, int frame, float fraction)
    {
        var mover = NewObject(position: From);
        var tween = mover.DoMove(To, 0.2f);
        if (ease.HasValue)
        {
            tween.SetEase(ease.Value);
        }

        _stage.RunTo(frame);

        AssertNear(From + (To - From) * fraction, mover.position);
    }

    [Fact]
    public void A_tween_ends_on_its_twelfth_frame_with_the_exact_end_value_and_one_completion()
    {
        var mover = NewObject(position: From);
        var completions = 0;
        var tween = mover.DoMove(To, 0.2f).OnComplete(() => completions++);

        // Frame 11 is 11/12 of the way, the last frame in which the tween must still be alive.
        _stage.RunTo(11);
        Assert.True(tween.IsAlive);
        Assert.Equal(0, completions);

        _stage.RunTo(12);
        Assert.False(tween.IsAlive);
        // Exact equality: the last step has to land on To itself, not on an interpolation that
        // comes close to it.
        Assert.Equal(To, mover.position);
        Assert.Equal(1, completions);

        // The extra frames show that the completion is not raised again and that the finished
        // tween has left the count.
        _stage.Frames(30);
        Assert.Equal(1, completions);
        Assert.Equal(0, _stage.World.Tweens.Count);
    }

    private sealed class MovesOnFirstUpdate : Component
    {
        public long StartedInFrame;

        protected internal override void Update()
        {
            // Zero means not yet started, which works because the first step is frame 1.
            if (StartedInFrame == 0)
            {
                StartedInFrame = Time.FrameCount;
                transform.DoMoveX(3f, 0.1f).SetEase(Ease.Linear);
            }
        }
    }

    [Fact]
    public void A_tween_started_during_a_frame_first_moves_in_the_next_frame()
    {
        var mover = _stage.World.CreateObject<MovesOnFirstUpdate>("mover");

        _stage.Frames(1);
        Assert.Equal(1, mover.StartedInFrame);
        Assert.Equal(0f, mover.transform.position.X);

        // The tween began in frame 1, so frames 2 to 4 are its first three of six steps: 3 * 3/6 =
        // 1.5. A step in the starting frame as well would make it 2.
        _stage.RunTo(4);
        Assert.Equal(1.5f, mover.transform.position.X, 4);
    }

    [Fact]
    public void A_tween_started_by_a_completion_waits_for_the_next_frame()
    {
        var mover = NewObject();
        ValueTween<float>? second = null;
        mover.DoMoveX(1f, 0.1f).SetEase(Ease.Linear).OnComplete(() =>
            second = (ValueTween<float>)mover.DoMoveX(3f, 0.1f).SetEase(Ease.Linear));

        // The first tween ends in frame 6 and its callback creates the second in that same frame,
        // which must not step it yet. Frames 7 to 9 then cover half of the way from 1 to 3, giving
        // 2.
        _stage.RunTo(6);
        Assert.Equal(1f, mover.position.X, 4);
        Assert.NotNull(second);
        Assert.False(second.HasStarted);

        _stage.RunTo(9);
        Assert.Equal(2f, mover.position.X, 4);
    }

    /// <summary>
    /// The delay takes frames 1 to 12 and the move frames 13 to 18, so frame 15 is 3/6 and frame 17
    /// is 5/6 of the way. The tween counts as alive while it waits.
    /// </summary>
    [Theory]
    [InlineData(6, 0f, true)]
    [InlineData(12, 0f, true)]
    [InlineData(15, 0.5f, true)]
    [InlineData(17, 0.8333333f, true)]
    [InlineData(18, 1f, false)]
    public void A_delay_runs_before_the_start(int frame, float fraction, bool alive)
    {
        var mover = NewObject();
        var tween = mover.DoMoveX(6f, 0.1f).SetEase(Ease.Linear).SetDelay(0.2f);

        _stage.RunTo(frame);

        Assert.Equal(6f * fraction, mover.position.X, 4);
        Assert.Equal(alive, tween.IsAlive);
    }

    [Fact]
    public void The_start_value_is_read_when_the_delay_is_over()
    {
        var mover = NewObject();
        mover.DoMoveX(10f, 0.1f).SetEase(Ease.Linear).SetDelay(0.1f);

        _stage.RunTo(3);
        // Moved during the six-frame delay: from 4 to 10 the halfway point at frame 9 is 7, while
        // a start value read at creation would give 5.
        mover.position = new Vector3(4f, 0f, 0f);
        _stage.RunTo(9);

        Assert.Equal(7f, mover.position.X, 4);
    }

    /// <summary>
    /// Each loop is 12 frames. A boundary inside the run, such as frame 12 of three loops, shows
    /// the start value of the next loop; only the last loop rests on the end value and raises the
    /// completion. With -1 the tween keeps looping: 606 is 50 loops and 6 frames, so 0.5. A count
    /// of 0 behaves as a single run.
    /// </summary>
    [Theory]
    [InlineData(3, 6, 0.5f, true, 0)]
    [InlineData(3, 12, 0f, true, 0)]
    [InlineData(3, 18, 0.5f, true, 0)]
    [InlineData(3, 35, 0.9166667f, true, 0)]
    [InlineData(3, 36, 1f, false, 1)]
    [InlineData(-1, 606, 0.5f, true, 0)]
    [InlineData(0, 12, 1f, false, 1)]
    public void Loops_restart_from_the_start_value(int loops, int frame, float fraction, bool alive, int completions)
    {
        var mover = NewObject(position: From);
        var done = 0;
        var tween = mover.DoMove(To, 0.2f).SetEase(Ease.Linear).SetLoops(loops, LoopType.Restart).OnComplete(() => done++);

        _stage.RunTo(frame);

        AssertNear(From + (To - From) * fraction, mover.position);
        Assert.Equal(alive, tween.IsAlive);
        Assert.Equal(completions, done);
    }

    [Theory]
    [InlineData(false, 0.5f, 0)]
    [InlineData(true, 1f, 1)]
    public void A_killed_tween_stays_put_or_jumps_to_its_end(bool complete, float fraction, int completions)
    {
        var mover = NewObject(position: From);
        var done = 0;
        var tween = mover.DoMove(To, 0.2f).SetEase(Ease.Linear).OnComplete(() => done++);
        _stage.RunTo(6);

        tween.Kill(complete);
        Assert.False(tween.IsAlive);
        _stage.Frames(20);
        // A second kill of a dead tween must change nothing, so with complete set the count stays
        // at 1.
        tween.Kill(complete);

        AssertNear(From + (To - From) * fraction, mover.position);
        Assert.Equal(completions, done);
    }

    [Fact]
    public void Killing_with_completion_before_the_start_still_lands_on_the_end()
    {
        var mover = NewObject(position: From);
        var done = 0;
        var tween = mover.DoMove(To, 0.2f).SetDelay(1f).OnComplete(() => done++);

        // No frame has run, so the tween is still in its delay; the kill itself has to bring the
        // object to the end value.
        tween.Kill(complete: true);

        Assert.Equal(To, mover.position);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// KillTarget takes either the transform the tweens were made on or the scene object that owns
    /// it, and both must find the move and the scale.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Killing_a_target_stops_its_tweens_only(bool byObject, bool complete)
    {
        var mover = NewObject(position: From);
        var bystander = NewObject("bystander");
        var done = 0;
        var move = mover.DoMove(To, 0.2f).SetEase(Ease.Linear).OnComplete(() => done++);
        var scale = mover.DoScale(3f, 0.2f).SetEase(Ease.Linear).OnComplete(() => done++);
        var other = bystander.DoMoveX(5f, 0.2f);
        _stage.RunTo(6);

        _stage.World.Tweens.KillTarget(byObject ? mover.sceneObject : mover, complete);
        // Three more frames would carry a surviving tween to 0.75, so values still at 0.5 show
        // that both stopped: the scale went from 1 toward 3 and holds at 2.
        _stage.RunTo(9);

        Assert.False(move.IsAlive);
        Assert.False(scale.IsAlive);
        Assert.True(other.IsAlive);
        Assert.Equal(complete ? 2 : 0, done);
        AssertNear(complete ? To : From + (To - From) * 0.5f, mover.position);
        AssertNear(new Vector3(complete ? 3f : 2f), mover.localScale);
    }

    /// <summary>
    /// With SetSpeedBased the second argument of DoMoveX is units per second: 3 units at 6 per
    /// second take 0.5 s, or 30 frames, and -2 at 12 takes a sixth of a second, or 10 frames. The
    /// distance counts without its sign.
    /// </summary>
    [Theory]
    [InlineData(3f, 6f, 30)]
    [InlineData(1f, 2f, 30)]
    [InlineData(-2f, 12f, 10)]
    public void A_speed_based_tween_takes_distance_over_speed(float endX, float speed, int frames)
    {
        var mover = NewObject();
        var tween = mover.DoMoveX(endX, speed).SetEase(Ease.Linear).SetSpeedBased();

        _stage.RunTo(frames / 2);
        Assert.Equal(endX / 2f, mover.position.X, 4);
        // By now Duration holds the seconds worked out from the distance, not the speed that was
        // passed in.
        Assert.Equal(MathF.Abs(endX) / speed, tween.Duration, 5);

        _stage.RunTo(frames - 1);
        Assert.True(tween.IsAlive);
        _stage.RunTo(frames);
        Assert.False(tween.IsAlive);
        Assert.Equal(endX, mover.position.X);
    }

    /// <summary>
    /// An expectedFrame of -1 stands for a call that does not fire, as when the time scale is 0 and
    /// not ignored. At half speed 0.5 s of world time takes 60 frames; with the scale ignored it
    /// takes 30.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 30)]
    [InlineData(false, 0f, -1)]
    [InlineData(false, 1f, 30)]
    [InlineData(false, 0.5f, 60)]
    [InlineData(true, 0.5f, 30)]
    public void A_delayed_call_fires_once_after_its_seconds_of_the_time_it_runs_on(bool ignoreTimeScale, float timeScale, int expectedFrame)
    {
        _stage.World.TimeScale = timeScale;
        var firedAt = new List<long>();
        _stage.World.Tweens.DelayedCall(0.5f, () => firedAt.Add(_stage.World.Time.FrameCount), ignoreTimeScale);

        // Running well past frame 60, the latest one expected, exposes a call that repeats, since
        // the list would then hold more than one frame.
        _stage.Frames(150);

        var expected = expectedFrame < 0 ? new List<long>() : new List<long> { expectedFrame };
        Assert.Equal(expected, firedAt);
    }

    private sealed class Probe : Component
    {
        public float Value;
    }

    /// <summary>
    /// Destroying the parent removes the target indirectly, and destroying the component takes the
    /// target away by itself, so the tween has to notice more than the loss of its target's scene
    /// object.
    /// </summary>
    public enum Removal
    {
        DestroyAtEndOfFrame,
        DestroyAtOnce,
        DestroyComponent,
        DestroyParent,
    }

    [Theory]
    [InlineData(Removal.DestroyAtEndOfFrame)]
    [InlineData(Removal.DestroyAtOnce)]
    [InlineData(Removal.DestroyComponent)]
    [InlineData(Removal.DestroyParent)]
    public void A_tween_whose_target_is_destroyed_stops_without_a_word(Removal removal)
    {
        var parent = _stage.World.CreateObject("parent");
        var probe = _stage.World.CreateObject<Probe>("probe", parent.transform);
        var writes = 0;
        var done = 0;
        var tween = _stage.World.Tweens.To(probe, () => probe.Value, v =>
        {
            writes++;
            probe.Value = v;
        }, 1f, 0.2f).OnComplete(() => done++);
        // Captured before the first step, so anything logged while the tween runs or stops makes
        // the last check fail.
        using var log = Log.Capture();
        _stage.RunTo(3);
        // Counting from here separates the writes of frames 1 to 3 from those made after the
        // removal.
        var writesBefore = writes;

        switch (removal)
        {
            case Removal.DestroyAtEndOfFrame:
                _stage.World.Destroy(probe.sceneObject);
                break;
            case Removal.DestroyAtOnce:
                _stage.World.DestroyImmediate(probe.sceneObject);
                break;
            case Removal.DestroyComponent:
                _stage.World.Destroy(probe);
                break;
            case Removal.DestroyParent:
                _stage.World.Destroy(parent);
                break;
        }
        _stage.Frames(20);

        Assert.False(tween.IsAlive);
        // A removal at the end of the frame lets the tween step of that frame run once more.
        Assert.InRange(writes - writesBefore, 0, removal is Removal.DestroyAtEndOfFrame or Removal.DestroyParent ? 1 : 0);
        Assert.Equal(0, done);
        Assert.Empty(log.Records);
    }

    [Fact]
    public void A_tween_aimed_at_an_already_destroyed_target_never_writes_or_completes()
    {
        var probe = _stage.World.CreateObject<Probe>("probe");
        _stage.World.DestroyImmediate(probe.sceneObject);
        var writes = 0;
        var done = 0;
        // The target is gone before the tween exists. To must still return a tween, which then
        // ends without calling the setter or the completion.
        var late = _stage.World.Tweens.To(probe, () => probe.Value, v => writes++, 1f, 0.2f).OnComplete(() => done++);

        _stage.Frames(20);

        Assert.False(late.IsAlive);
        Assert.Equal(0, writes);
        Assert.Equal(0, done);
    }

    [Fact]
    public void A_failing_setter_stops_its_tween_and_is_logged_while_the_others_run_on()
    {
        // The stage turns rethrowing on. It has to be off here so that the step goes on after the
        // setter throws and the exception ends up in the log.
        _stage.World.RethrowHookExceptions = false;
        var mover = NewObject();
        // A null target ties the tween to no object, so only the throwing setter can end it before
        // its twelfth frame.
        var broken = _stage.World.Tweens.To<float>(null, () => 0f, _ => throw new InvalidOperationException("boom"), 1f, 0.2f);
        var healthy = mover.DoMoveX(2f, 0.2f).SetEase(Ease.Linear);
        using var log = Log.Capture();

        _stage.RunTo(6);

        Assert.False(broken.IsAlive);
        Assert.True(healthy.IsAlive);
        Assert.Equal(1f, mover.position.X, 4);
        Assert.Contains(log.Texts(LogLevel.Error), t => t.Contains("boom"));
    }

    private sealed class WaitsOnTween : Component
    {
        public Tween? Tween;
        public bool UseWaitFor;
        public long ResumedInFrame;
        /// <summary>
        /// Starts as true so that the later check for false also fails if the routine does not get
        /// that far.
        /// </summary>
        public bool TweenAliveOnResume = true;

        public IEnumerator Run()
        {
            // Yielding the tween itself and wrapping it in Wait.For must wait alike.
            yield return UseWaitFor ? Wait.For(Tween!) : Tween;
            ResumedInFrame = Time.FrameCount;
            TweenAliveOnResume = Tween!.IsAlive;
        }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_routine_waiting_on_a_tween_resumes_in_the_frame_after_it_ends(bool useWaitFor, bool killed)
    {
        var waiter = _stage.World.CreateObject<WaitsOnTween>("waiter");
        waiter.Tween = waiter.transform.DoMoveX(1f, 0.2f);
        waiter.UseWaitFor = useWaitFor;
        // Started only after Tween and UseWaitFor are set, because Run reads both at its first
        // yield.
        waiter.StartRoutine(waiter.Run());

        _stage.RunTo(5);
        if (killed)
        {
            waiter.Tween.Kill();
        }
        _stage.RunTo(30);

        // Left alone, the tween ends in frame 12 and the routine resumes in 13; killed after frame
        // 5, it lets the routine resume in 6.
        Assert.Equal(killed ? 6 : 13, waiter.ResumedInFrame);
        Assert.False(waiter.TweenAliveOnResume);
    }
}
