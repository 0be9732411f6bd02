namespace Plicata.Engine.Scene;

/// <summary>
/// How to make a scene: an optional preparation run a step per frame while the scene loads in the background
/// (each step yields its progress in [0, 1]), then <see cref="Build"/>, which creates the scene's objects.
/// </summary>
public sealed record SceneDefinition(string Name, Action<Scene> Build, Func<IEnumerator<float>>? Prepare = null);
