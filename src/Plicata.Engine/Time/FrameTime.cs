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
    long FrameCount);
