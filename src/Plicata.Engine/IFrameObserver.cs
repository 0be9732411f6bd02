namespace Plicata.Engine;

/// <summary>
/// Told around each frame of <see cref="World.Run"/>: where a host hangs what it adds to the one loop, such as a
/// screenshot of the last frame, per-frame figures or log lines about its window.
/// </summary>
public interface IFrameObserver
{
    /// <summary>
    /// Before the frame waits for its time and steps. Frames count from 1; <paramref name="isLast"/> is true for the
    /// frame that reaches the run's frame limit (a window closed or a quit asked for ends the run unannounced).
    /// </summary>
    void BeforeFrame(World world, int frame, bool isLast);

    /// <summary>After the frame has stepped, drawn and been shown.</summary>
    void AfterFrame(World world, int frame);
}
