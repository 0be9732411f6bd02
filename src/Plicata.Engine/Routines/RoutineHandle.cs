namespace Plicata.Engine.Routines;

/// <summary>
/// Names one started routine. The generation makes a handle stale once its routine ended and its slot was reused,
/// so stopping through an old handle can never stop a later routine.
/// </summary>
public readonly record struct RoutineHandle(int Slot, int Generation)
{
    public bool IsValid => Generation > 0;
}
