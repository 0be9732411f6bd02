namespace Plicata.Engine;

/// <summary>
/// The game's own state a world carries, one object per type, made the first time it is asked for. The engine does
/// not know the types: the game keeps its switches (a board's flags, a registered singleton, an event bus) in
/// classes of its own and reaches them through <see cref="World.State{T}"/>, so two worlds share none of them.
/// </summary>
public sealed class WorldState
{
    private static int _nextSlot = -1;

    private readonly object _gate = new();
    private object?[] _slots = [];

    internal WorldState()
    {
    }

    /// <summary>This world's one <typeparamref name="T"/>, made now if it has none yet.</summary>
    public T Get<T>() where T : class, new()
    {
        var index = Slot<T>.Index;
        var slots = Volatile.Read(ref _slots);
        if (index < slots.Length && slots[index] is T found)
        {
            return found;
        }
        return Add<T>(index);
    }

    private T Add<T>(int index) where T : class, new()
    {
        // Made outside the lock, so a constructor that asks for other state of this world finds it unlocked.
        var made = new T();
        lock (_gate)
        {
            var slots = _slots;
            if (index < slots.Length)
            {
                if (slots[index] is T found)
                {
                    return found;
                }
                Volatile.Write(ref slots[index], made);
                return made;
            }
            // A slot once filled never changes, so readers may keep an old array: it only lacks the newer slots.
            var grown = new object?[Math.Max(index + 1, slots.Length * 2)];
            Array.Copy(slots, grown, slots.Length);
            grown[index] = made;
            Volatile.Write(ref _slots, grown);
            return made;
        }
    }

    // Each type gets its slot once per process; every world's array uses the same index for it.
    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _nextSlot);
    }
}
