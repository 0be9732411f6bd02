namespace Plicata.Engine.Time;

/// <summary>
/// The clock of one frame, as a value. <see cref="DeltaTime"/> is the real elapsed time times the time scale,
/// capped at <see cref="World.MaxDeltaTime"/>; <see cref="UnscaledDeltaTime"/> ignores the scale. Seconds throughout.
/// </summary>
public readonly record struct FrameTime(
    float DeltaTime,
    float UnscaledDeltaTime,
    double Time,
    double UnscaledTime,
    float TimeScale,
    long FrameCount)
{
    /// <summary>The clock before the first frame: nothing elapsed, at scale 1, frame 0.</summary>
    public static FrameTime Zero { get; } = new(0f, 0f, 0d, 0d, 1f, 0);

    /// <summary>
    /// The clock of the next frame, after <paramref name="realElapsedSeconds"/> of wall time run at
    /// <paramref name="timeScale"/>. Time running backwards counts as none; a scale of 0 or less stops scaled time.
    /// </summary>
    public FrameTime Advance(float realElapsedSeconds, float timeScale)
    {
        var unscaled = MathF.Max(0f, realElapsedSeconds);
        var scaled = timeScale <= 0f ? 0f : MathF.Min(unscaled * timeScale, World.MaxDeltaTime);
        return new FrameTime(scaled, unscaled, Time + scaled, UnscaledTime + unscaled, timeScale, FrameCount + 1);
    }
}
