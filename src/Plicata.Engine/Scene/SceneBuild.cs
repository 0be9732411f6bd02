namespace Plicata.Engine.Scene;

/// <summary>A scene's build under way: the scene, what is left of it, and the creation steps waiting for its end.</summary>
internal sealed class SceneBuild(Scene scene, SceneDefinition definition)
{
    public Scene Scene { get; } = scene;

    public SceneDefinition Definition { get; } = definition;

    public bool Started { get; set; }

    public Queue<Action> Parts { get; } = new();

    public List<Component> Awakes { get; } = [];
}
