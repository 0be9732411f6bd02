using Plicata.Engine.Storage;

namespace Plicata.Engine;

public sealed partial class World
{
    /// <summary>
    /// The preference store the game's components read and write. A world starts with an in-memory store that keeps
    /// nothing; the executable puts the data folder's store here before the first scene is built.
    /// </summary>
    public PreferenceStore Preferences { get; set; } = new();
}
