namespace Plicata.Engine.Ui;

/// <summary>
/// The player's wish for less motion, one per world (<see cref="World.State{T}"/>): while it holds, animations that
/// only carry a screen from one look to the next (fades, slides, a panel's scale) run as near cuts of
/// <see cref="NearCutSeconds"/> at most. Motion that tells something (a fold) is the game's to shorten.
/// </summary>
public sealed class MotionPreference
{
    /// <summary>The longest a fade or slide lasts under reduced motion: three frames at 60 fps.</summary>
    public const float NearCutSeconds = 0.05f;

    public bool IsReduced { get; set; }

    /// <summary>A transition's duration under the current wish: <paramref name="seconds"/> as it is, or a near cut.</summary>
    public float Seconds(float seconds) => IsReduced ? MathF.Min(seconds, NearCutSeconds) : seconds;

    public static MotionPreference Of(World world) => world.State<MotionPreference>();
}
