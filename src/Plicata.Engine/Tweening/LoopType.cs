namespace Plicata.Engine.Tweening;

/// <summary>How a looping tween begins its next cycle.</summary>
public enum LoopType
{
    /// <summary>Each cycle starts again from the value the tween started from.</summary>
    Restart,
}
