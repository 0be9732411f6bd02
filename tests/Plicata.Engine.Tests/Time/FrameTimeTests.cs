using Plicata.Engine.Backend;
using Plicata.Engine.Time;

namespace Plicata.Engine.Tests.Time;

public sealed class FrameTimeTests
{
    [Theory]
    [InlineData(0.016f, 1f, 0.016f)]
    [InlineData(0.1f, 0.5f, 0.05f)]
    [InlineData(0.25f, 2f, 1f / 3f)]   // scaled time is capped at a third of a second
    [InlineData(2f, 1f, 1f / 3f)]      // so is a long stall
    [InlineData(0.1f, 0f, 0f)]         // a scale of 0 pauses scaled time
    [InlineData(0.1f, -1f, 0f)]        // and so does a negative one
    [InlineData(-0.5f, 1f, 0f)]        // a clock that ran backwards counts as no time
    public void The_next_frame_scales_and_caps_the_real_time(float elapsed, float scale, float expectedDelta)
    {
        var next = FrameTime.Zero.Advance(elapsed, scale);

        Assert.Equal(expectedDelta, next.DeltaTime, 6);
        Assert.Equal(MathF.Max(0f, elapsed), next.UnscaledDeltaTime, 6);
        Assert.Equal(scale, next.TimeScale);
        Assert.Equal(1, next.FrameCount);
    }

    [Fact]
    public void Totals_add_up_frame_after_frame()
    {
        var first = FrameTime.Zero.Advance(0.5f, 1f);
        var second = first.Advance(0.5f, 0.5f);

        Assert.Equal(1f / 3f, first.DeltaTime, 6);
        Assert.Equal(1f / 3f + 0.25f, second.Time, 5);
        Assert.Equal(1.0, second.UnscaledTime, 6);
        Assert.Equal(2, second.FrameCount);
    }

    [Fact]
    public void The_world_runs_its_clock_at_its_time_scale()
    {
        var world = new World(new HeadlessBackend()) { TimeScale = 2f };

        world.Step(0.25f);
        world.Step(0.1f);

        Assert.Equal(0.2f, world.Time.DeltaTime, 6);
        Assert.Equal(0.1f, world.Time.UnscaledDeltaTime, 6);
        Assert.Equal(1f / 3f + 0.2f, world.Time.Time, 5);
        Assert.Equal(2, world.Time.FrameCount);
    }
}
