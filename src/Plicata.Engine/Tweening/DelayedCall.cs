namespace Plicata.Engine.Tweening;

/// <summary>A tween of nothing: it waits its duration, then runs its completion callback.</summary>
internal sealed class DelayedCall(TweenRunner runner, float seconds) : Tween(runner, null, seconds)
{
    private protected override void Begin()
    {
    }

    private protected override void Apply(float eased)
    {
    }

    private protected override void ApplyEnd()
    {
    }
}
