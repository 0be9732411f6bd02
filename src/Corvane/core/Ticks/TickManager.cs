using Corvane.Core.Runtime.Singletons;
using Plicata.Engine.Scene;

namespace Corvane.Core.Runtime.Ticks;

/// <summary>
/// Gives many tickables one update call each per frame from a single component. Groups are ticked in the order
/// their id was first registered, members in registration order; a tickable registered twice is ticked twice.
/// Created right after the tracking manager and kept across scene loads.
/// </summary>
[Singleton("UpdateManager", true)]
[ExecutionOrder(-4997)]
public class TickManager : Singleton<TickManager>
{
    [NonSerialized] private Dictionary<int, List<ITickable>> tickableDict = [];

    [NonSerialized] private List<ITickable> tickableList = [];

    [NonSerialized] private List<int> keyList = [];

    public Dictionary<int, List<ITickable>> TickableDict
    {
        get => tickableDict;
        set => tickableDict = value;
    }

    /// <summary>Kept for code that lists tickables itself; the manager never fills it.</summary>
    public List<ITickable> TickableList
    {
        get => tickableList;
        set => tickableList = value;
    }

    /// <summary>Group ids in order of first registration; an id stays even once its group is empty.</summary>
    public IReadOnlyList<int> KeyList => keyList;

    public override void Init()
    {
        keyList = new List<int>(1000);
        tickableDict = new Dictionary<int, List<ITickable>>(1000);
        tickableList = new List<ITickable>(1000);
    }

    public void AddTickable(ITickable tickable)
    {
        var id = tickable.GetId();
        if (!tickableDict.TryGetValue(id, out var group))
        {
            group = new List<ITickable>(500);
            tickableDict[id] = group;
            keyList.Add(id);
        }
        group.Add(tickable);
        tickable.SetListIndex(group.Count - 1);
    }

    /// <summary>Takes out the first registration of <paramref name="tickable"/>; the others keep their stored places.</summary>
    public void RemoveTickable(ITickable tickable)
    {
        if (tickableDict.TryGetValue(tickable.GetId(), out var group))
        {
            group.Remove(tickable);
        }
    }

    protected override void Update()
    {
        if (keyList.Count == 0)
        {
            return;
        }
        var dt = Time.DeltaTime;
        for (var k = 0; k < keyList.Count; k++)
        {
            if (!tickableDict.TryGetValue(keyList[k], out var group) || group.Count == 0)
            {
                continue;
            }
            // By index over the live list: a member added during the walk is ticked this frame.
            for (var i = 0; i < group.Count; i++)
            {
                group[i].OnTickableUpdated(dt);
            }
        }
    }
}
