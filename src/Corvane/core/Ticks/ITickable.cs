namespace Corvane.Core.Runtime.Ticks;

/// <summary>Something the <see cref="TickManager"/> updates once a frame, within the group its id names.</summary>
public interface ITickable
{
    int GetId();

    void OnTickableUpdated(float dt);

    /// <summary>Told its place in its group when registered; the place is not kept up to date after removals.</summary>
    void SetListIndex(int index);
}
