using Plicata.Engine.Time;

namespace Plicata.Engine.Tweening;

/// <summary>Advances every running tween and delayed call once per frame, in the order they were started.</summary>
public sealed class TweenRunner
{
    /// <summary>Advances tweens by the frame's scaled or unscaled time, as each asks.</summary>
    public void Update(in FrameTime time)
    {
    }

    /// <summary>Stops every tween whose target is <paramref name="target"/>, without completing them.</summary>
    public void KillTarget(object target)
    {
    }
}
