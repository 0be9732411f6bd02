namespace Plicata.Engine.Tweening;

/// <summary>One running animation of a value; kept by the tween runner until it completes or is killed.</summary>
public class Tween
{
    /// <summary>True from creation until the tween completed or was killed.</summary>
    public bool IsAlive { get; internal set; } = true;
}
