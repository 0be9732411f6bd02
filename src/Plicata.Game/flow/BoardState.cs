/// <summary>
/// The flags through which the board's components agree on whether taps may act, one set per world: the
/// controller's <see cref="GamePlayController.IsBusy"/>, <see cref="GamePlayController.IsCanPlay"/> and
/// <see cref="GamePlayController.IsHint"/> read and write the set of the current world.
/// </summary>
public sealed class BoardState
{
    /// <summary>A plate is in the middle of a fold.</summary>
    public bool IsBusy;

    /// <summary>The level accepts taps.</summary>
    public bool IsCanPlay;

    /// <summary>The current level is in hint mode: only the hinted plate reacts.</summary>
    public bool IsHint;

    /// <summary>The set of the current world (or of no world, for a part run without one).</summary>
    public static BoardState Current => Plicata.Engine.EngineServices.Current.State.Get<BoardState>();
}
