using Plicata.Engine.Scene;

namespace Corvane.Core.Runtime.Ticks;

/// <summary>
/// A component updated by the <see cref="TickManager"/> instead of the frame loop: registered while enabled,
/// ticked through <see cref="OnTickableUpdated"/>. All tickable behaviours share one group unless a subclass
/// gives its own id. Enabled while no tick manager exists, it is simply not registered.
/// </summary>
public class TickableBehaviour : Component, ITickable
{
    private static readonly int SharedId = typeof(TickableBehaviour).GetHashCode();

    [NonSerialized] protected bool isAdded;

    [NonSerialized] private int listIndex = -1;

    public virtual void SetListIndex(int index) => listIndex = index;

    public virtual void OnTickableDisabled()
    {
        if (isAdded)
        {
            TickManager.Instance?.RemoveTickable(this);
            isAdded = false;
        }
    }

    public virtual void OnTickableEnabled()
    {
        if (TickManager.Instance is not { } manager)
        {
            return;
        }
        manager.AddTickable(this);
        isAdded = true;
    }

    public virtual void OnTickableUpdated(float dt)
    {
    }

    public virtual int GetId() => SharedId;

    public virtual int GetListIndex() => listIndex;

    protected override void OnEnable() => OnTickableEnabled();

    protected override void OnDisable() => OnTickableDisabled();
}
