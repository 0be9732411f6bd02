namespace Plicata.Engine.Scene;

/// <summary>A named set of root scene objects, loaded and unloaded together.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> _roots = [];

    internal Scene(string name, int loadIndex)
    {
        this.name = name;
        LoadIndex = loadIndex;
    }

    public string name { get; }

    /// <summary>Position in the order scenes were loaded; searches visit scenes in this order.</summary>
    public int LoadIndex { get; }

    public bool isLoaded { get; internal set; }

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    public override string ToString() => name;
}
