using Plicata.Engine.Backend;

namespace Plicata.Engine.Tests.Tweening;

/// <summary>A headless world at 60 frames per second, stepped one frame at a time.</summary>
internal sealed class TweenStage
{
    public const float FrameSeconds = 1f / 60f;

    public TweenStage()
    {
        Backend = new HeadlessBackend(frameSeconds: FrameSeconds);
        World = new World(Backend) { RethrowHookExceptions = true };
    }

    public HeadlessBackend Backend { get; }

    public World World { get; }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            World.Step(Backend.WaitForNextFrame());
        }
    }

    /// <summary>Steps until the given frame number has run (frame 1 is the first step).</summary>
    public void RunTo(long frame) => Frames((int)(frame - World.Time.FrameCount));
}
