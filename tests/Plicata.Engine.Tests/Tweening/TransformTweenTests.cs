/*
 * Checks tweens that turn, move and shake a transform by reading the transform after whole frames.
 * Each test builds an object in its own TweenStage, starts a tween on it, steps the stage and
 * compares the result with a value or bound worked out beforehand. The stage runs at 60 frames per
 * second, so 0.2 s is 12 frames and frame 6 is the halfway point. Tests that expect an exact value
 * partway set a linear ease, which makes the elapsed fraction equal to the fraction of the change.
 */
using System.Numerics;
using Plicata.Engine.Scene;
using Plicata.Engine.Tweening;

namespace Plicata.Engine.Tests.Tweening;

public sealed class TransformTweenTests
{
    private readonly TweenStage _stage = new();

    private Transform NewObject(Vector3 position = default)
    {
        var t = _stage.World.CreateObject("mover").transform;
        t.position = position;
        return t;
    }

    /// <summary>
    /// The turn is the signed difference wrapped to at most half a circle: 350 to 10 is +20, so
    /// frame 3 of 12 gives 355, and 0 to 270 is -90, so frame 6 gives 315. The 90 to 270 row is a
    /// tie of 180 degrees either way and is checked only at its end.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 3, 355f)]
    [InlineData(350f, 10f, 6, 0f)]
    [InlineData(10f, 350f, 3, 5f)]
    [InlineData(0f, 270f, 6, 315f)]
    [InlineData(90f, 270f, 12, 270f)]
    public void A_rotation_turns_each_axis_the_shortest_way(float fromZ, float toZ, int frame, float expectedZ)
    {
        var mover = NewObject();
        mover.eulerAngles = new Vector3(0f, 0f, fromZ);
        mover.DoRotate(new Vector3(0f, 0f, toZ), 0.2f).SetEase(Ease.Linear);

        _stage.RunTo(frame);

        // Comparing the angle difference with zero lets 0 and 360 count as equal.
        Assert.Equal(0f, EulerMath.DeltaAngle(expectedZ, mover.eulerAngles.Z), 2);
    }

    [Fact]
    public void A_rotation_under_a_turned_parent_ends_on_the_world_angles_asked_for()
    {
        var parent = _stage.World.CreateObject("parent").transform;
        parent.eulerAngles = new Vector3(0f, 0f, 40f);
        var child = _stage.World.CreateObject("child", parent).transform;
        child.DoRotate(new Vector3(0f, 0f, 200f), 0.2f);

        _stage.RunTo(12);

        // DoRotate takes world angles, so the parent's 40 degrees must come off: 200 - 40 leaves
        // 160 as the local angle.
        Assert.Equal(0f, EulerMath.DeltaAngle(200f, child.eulerAngles.Z), 2);
        Assert.Equal(0f, EulerMath.DeltaAngle(160f, child.localEulerAngles.Z), 2);
    }

    [Fact]
    public void Moving_x_alone_leaves_y_and_z_to_others()
    {
        var mover = NewObject(new Vector3(1f, 2f, 3f));
        mover.DoMoveX(5f, 0.2f).SetEase(Ease.Linear);

        _stage.RunTo(6);
        // Plays the part of other code that writes y while the tween runs. A tween that wrote back
        // the whole vector it read at its start would return y to 2.
        mover.position = new Vector3(mover.position.X, 7f, 3f);
        _stage.RunTo(12);

        Assert.Equal(new Vector3(5f, 7f, 3f), mover.position);
    }

    [Theory]
    [InlineData(0.5f, 0.3f, 10, 10f, true)]
    [InlineData(0.5f, 0.3f, 10, 90f, false)]
    [InlineData(1f, 2f, 25, 180f, true)]
    [InlineData(0.2f, 1f, 3, 0f, false)]
    public void A_shake_stays_within_its_strength_and_ends_where_it_started(float duration, float strength, int vibrato, float randomness, bool fadeOut)
    {
        var start = new Vector3(3f, -1f, 0.5f);
        var mover = NewObject(start);
        // A fixed seed gives the same swings on each run, so the bounds on the largest offset
        // cannot pass one time and fail the next.
        _stage.World.Tweens.Random = new Random(7);
        var shake = mover.DoShakePosition(duration, strength, vibrato, randomness, fadeOut: fadeOut).SetEase(Ease.Linear);

        var frames = (int)MathF.Round(duration * 60f);
        var largest = 0f;
        // Stops one frame short of the end, since the last frame puts the object back at its start
        // and is checked by itself below.
        for (var i = 1; i < frames; i++)
        {
            _stage.Frames(1);
            var offset = mover.position - start;
            Assert.Equal(0f, offset.Z);
            largest = MathF.Max(largest, offset.Length());
        }
        _stage.Frames(1);

        // The lower bound catches a shake that barely moves; the small addition to the upper one
        // allows for float rounding.
        Assert.InRange(largest, strength * 0.2f, strength + 1e-4f);
        Assert.False(shake.IsAlive);
        Assert.Equal(start, mover.position);
    }

    [Fact]
    public void A_fading_shake_dies_down_toward_its_end()
    {
        var start = new Vector3(0f, 0f, 0f);
        var mover = NewObject(start);
        mover.DoShakePosition(1f, 1f, vibrato: 10, randomnessDegrees: 90f, fadeOut: true).SetEase(Ease.Linear);

        var lateLargest = 0f;
        for (var frame = 1; frame < 60; frame++)
        {
            _stage.Frames(1);
            if (frame >= 45)
            {
                lateLargest = MathF.Max(lateLargest, (mover.position - start).Length());
            }
        }

        // From three quarters of the way on, no swing may be more than about a quarter of the strength.
        Assert.InRange(lateLargest, 0f, 0.3f);
    }

    [Fact]
    public void A_shake_with_no_randomness_swings_back_and_forth_along_one_line()
    {
        var mover = NewObject();
        mover.DoShakePosition(0.5f, 1f, vibrato: 8, randomnessDegrees: 0f).SetEase(Ease.Linear);

        Vector3? line = null;
        var sides = new HashSet<int>();
        for (var frame = 1; frame < 30; frame++)
        {
            _stage.Frames(1);
            var offset = mover.position;
            // Near the crossing point the offset is too short to give a reliable direction, and
            // normalizing a zero vector gives NaN.
            if (offset.Length() < 1e-3f)
            {
                continue;
            }
            // The first usable offset fixes the line. Each later one must be parallel to it, which
            // makes the cross product zero, and the sign of the dot product tells which side it
            // lies on.
            line ??= Vector3.Normalize(offset);
            Assert.Equal(0f, Vector3.Cross(line.Value, Vector3.Normalize(offset)).Length(), 3);
            sides.Add(MathF.Sign(Vector3.Dot(line.Value, offset)));
        }
        Assert.Equal([-1, 1], sides.Order());
    }

    [Fact]
    public void A_shake_with_per_axis_strength_keeps_each_axis_within_its_own_bound()
    {
        var mover = NewObject();
        var strength = new Vector3(0.5f, 0.1f, 1f);
        mover.DoShakePosition(0.5f, strength, vibrato: 12, randomnessDegrees: 120f, fadeOut: false);

        for (var frame = 1; frame < 30; frame++)
        {
            _stage.Frames(1);
            // Absolute values let one comparison per axis cover swings both ways; a bound on the
            // length alone would miss y going past 0.1.
            var p = Vector3.Abs(mover.position);
            Assert.True(p.X <= strength.X + 1e-4f && p.Y <= strength.Y + 1e-4f && p.Z <= strength.Z + 1e-4f, $"{p} at frame {frame}");
        }
        _stage.Frames(1);
        Assert.Equal(Vector3.Zero, mover.position);
    }

    [Fact]
    public void Snapping_shakes_keep_whole_unit_positions()
    {
        var mover = NewObject(new Vector3(2f, 3f, 0f));
        mover.DoShakePosition(0.5f, 3f, vibrato: 6, snapping: true);

        for (var frame = 1; frame <= 30; frame++)
        {
            _stage.Frames(1);
            var p = mover.position;
            // A vector equal to its own rounding has whole components. The start is whole too, so
            // the last frame, which returns there, passes the same check.
            Assert.Equal(new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z)), p);
        }
        Assert.Equal(new Vector3(2f, 3f, 0f), mover.position);
    }
}
