namespace Plicata.Engine.Scene;

/// <summary>
/// An asynchronous scene load. <see cref="progress"/> rises to 0.9 while the scene prepares, and stays there until
/// <see cref="allowSceneActivation"/> is set; the scene is then built (over several frames when its build puts parts
/// of itself off) and activated, and progress reads 1.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName, bool additive)
    {
        SceneName = sceneName;
        Additive = additive;
    }

    public string SceneName { get; }

    public bool Additive { get; }

    public float progress { get; internal set; }

    public bool allowSceneActivation { get; set; } = true;

    public bool isDone { get; internal set; }

    /// <summary>The loaded scene, once <see cref="isDone"/>.</summary>
    public Scene? scene { get; internal set; }

    internal IEnumerator<float>? Preparation;
    internal SceneBuild? Build;
    internal int FramesLoading;
    internal bool Prepared;

    /// <summary>Called once the scene is active.</summary>
    public event Action<SceneLoadOperation>? completed;

    internal void Complete()
    {
        isDone = true;
        progress = 1f;
        completed?.Invoke(this);
    }
}
