/// <summary>
/// What an autoplay run does: how many levels, the seed of its choices, and how often it makes each of the
/// player's detours (a share is the chance per level, 0 to 1).
/// </summary>
public sealed record AutoplayOptions
{
    public int Levels { get; init; } = 10;

    public int Seed { get; init; } = 1;

    /// <summary>Levels first played in an order that fails, so the board shakes and starts again.</summary>
    public double WrongOrderShare { get; init; } = 0.15;

    /// <summary>Levels on which the top folded plate is unfolded by a tap and folded again.</summary>
    public double UnfoldShare { get; init; } = 0.25;

    /// <summary>Levels on which the hint is bought part way through.</summary>
    public double HintShare { get; init; } = 0.1;

    /// <summary>Levels started again with the retry button part way through.</summary>
    public double RetryShare { get; init; } = 0.08;

    /// <summary>Of the theme offers, the share taken (the rest are declined).</summary>
    public double UnlockShare { get; init; } = 0.5;

    /// <summary>
    /// Game seconds each frame advances; null advances by the real time the backend reports (a headless backend's
    /// is fixed, a window's is what passed). A window drawing unpaced sets 1/60 s, so its levels play in fewer
    /// seconds than a player's.
    /// </summary>
    public float? FrameSeconds { get; init; }

    /// <summary>Frames (at the backend's frame time) within which some level must complete; beyond it the run is stuck.</summary>
    public int StuckFrames { get; init; } = 60 * 60;
}
