namespace Plicata.Engine.Scene;

/// <summary>
/// Lists lent out for one walk at a time (over a copy of a scene's lists, or a clone's new components), so that
/// walking the scene allocates nothing once the pool holds enough of them. Walks nest, as a notice may start
/// another, and each takes a list of its own. One world's pool, used on the thread that steps it.
/// </summary>
internal sealed class ListPool<T>
{
    private readonly Stack<List<T>> _free = new();

    /// <summary>An empty list; give it back with <see cref="Return"/> when done.</summary>
    public List<T> Rent() => _free.TryPop(out var spare) ? spare : [];

    /// <summary>A list holding a copy of <paramref name="items"/>; give it back with <see cref="Return"/> when done.</summary>
    public List<T> Rent(List<T> items)
    {
        var list = Rent();
        list.AddRange(items);
        return list;
    }

    /// <summary>Takes a list back, emptied, so it holds nothing alive. A list never returned is simply collected.</summary>
    public void Return(List<T> list)
    {
        list.Clear();
        _free.Push(list);
    }
}
