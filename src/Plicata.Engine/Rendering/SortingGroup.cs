using Plicata.Engine.Scene;

namespace Plicata.Engine.Rendering;

/// <summary>Draws every renderer below its object as one layer, ordered against others by <see cref="sortingOrder"/>.</summary>
public class SortingGroup : Component
{
    public int sortingOrder;
}
