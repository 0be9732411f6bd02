using Plicata.Engine.Diagnostics;
using Plicata.Engine.Scene;

namespace Plicata.Engine;

public sealed partial class World
{
    private readonly List<Scene.Scene> _scenes = [];
    private readonly Dictionary<string, SceneDefinition> _sceneDefinitions = new(StringComparer.Ordinal);
    private readonly List<SceneLoadOperation> _loads = [];
    private readonly Scene.Scene _dontDestroyScene;
    private Scene.Scene _activeScene;
    private Scene.Scene? _buildingScene;
    private int _sceneCounter;

    /// <summary>The scene new root objects go into, unless a scene is being built.</summary>
    public Scene.Scene ActiveScene => _activeScene;

    /// <summary>The loaded scenes in load order (the scene of objects kept across loads is not among them).</summary>
    public IReadOnlyList<Scene.Scene> LoadedScenes => _scenes;

    /// <summary>Makes a scene known by name, so it can be loaded later.</summary>
    public void RegisterScene(SceneDefinition definition) => _sceneDefinitions[definition.Name] = definition;

    public Scene.Scene? GetScene(string name) => _scenes.FirstOrDefault(s => s.name == name);

    public void SetActiveScene(Scene.Scene scene)
    {
        if (scene.isLoaded)
        {
            _activeScene = scene;
        }
    }

    /// <summary>
    /// Loads a registered scene at once. Single mode first destroys every loaded scene's objects. Whether loaded at
    /// once or in the background, the creation steps of the scene's objects run together when its build ends.
    /// </summary>
    public Scene.Scene? LoadScene(string name, bool additive = false)
    {
        if (!_sceneDefinitions.TryGetValue(name, out var def))
        {
            Log.Error($"Scene '{name}' is not registered.");
            return null;
        }
        if (def.Prepare != null)
        {
            var prep = def.Prepare();
            try
            {
                while (prep.MoveNext())
                {
                }
            }
            finally
            {
                prep.Dispose();
            }
        }
        return BuildScene(def, additive);
    }

    /// <summary>
    /// Starts loading a registered scene in the background: its preparation runs one step per frame, progress stops
    /// at 0.9 until activation is allowed, and then the scene is built. Unknown names log an error and give nothing.
    /// </summary>
    public SceneLoadOperation? LoadSceneAsync(string name, bool additive = true)
    {
        if (!_sceneDefinitions.TryGetValue(name, out var def))
        {
            Log.Error($"Scene '{name}' is not registered.");
            return null;
        }
        var op = new SceneLoadOperation(name, additive) { Preparation = def.Prepare?.Invoke() };
        _loads.Add(op);
        return op;
    }

    /// <summary>Marks a root object (or the root above it) to survive loads of other scenes.</summary>
    public void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.transform;
        while (root.parent != null)
        {
            root = root.parent;
        }
        if (root.sceneObject.IsTemplate)
        {
            return;
        }
        MoveToScene(root.sceneObject, _dontDestroyScene);
    }

    /// <summary>True when the object lives in the scene of objects kept across loads.</summary>
    public bool IsKeptAcrossLoads(SceneObject obj) => obj.scene == _dontDestroyScene;

    private Scene.Scene CreateSceneRecord(string name)
    {
        var scene = new Scene.Scene(name, _sceneCounter++);
        _scenes.Add(scene);
        return scene;
    }

    private IEnumerable<Scene.Scene> LoadedScenesInSearchOrder()
    {
        foreach (var s in _scenes)
        {
            if (s.isLoaded)
            {
                yield return s;
            }
        }
        yield return _dontDestroyScene;
    }

    // Builds a scene to its end at once, the parts its build put off to later frames included.
    private Scene.Scene BuildScene(SceneDefinition def, bool additive)
    {
        var build = BeginBuild(def, additive);
        while (!RunBuildStep(build))
        {
        }
        return build.Scene;
    }

    private SceneBuild BeginBuild(SceneDefinition def, bool additive)
    {
        if (!additive)
        {
            foreach (var old in _scenes.ToArray())
            {
                UnloadScene(old);
            }
        }
        var scene = CreateSceneRecord(def.Name);
        scene.isLoaded = true;
        var placeholder = _activeScene.name == "Untitled" && _activeScene._roots.Count == 0 ? _activeScene : null;
        if (!additive || placeholder != null)
        {
            _activeScene = scene;
        }
        if (placeholder != null)
        {
            placeholder.isLoaded = false;
            _scenes.Remove(placeholder);
        }
        return new SceneBuild(scene, def);
    }

    /// <summary>
    /// During a scene's build, puts <paramref name="part"/> of it off to the next frame (parts put off in one
    /// frame run one per frame, in order). It is still the same build: what it makes goes into the scene being
    /// built, and the creation steps of everything the build made run together once its last part has run; a
    /// load in the background completes only then. A scene loaded at once runs all its parts at once.
    /// </summary>
    public void BuildNextFrame(Action part)
    {
        if (_buildingScene == null || _buildParts == null)
        {
            throw new InvalidOperationException("Only a scene's build can put a part of itself off to the next frame.");
        }
        _buildParts.Enqueue(part);
    }

    private Queue<Action>? _buildParts;

    // Runs a build's next part (the definition's own build first) as the scene's build; true once the build has
    // ended and the creation steps of what it made have run. A scene unloaded before its build ended builds no more.
    private bool RunBuildStep(SceneBuild build)
    {
        var outer = _buildingScene;
        var outerAwakes = _sceneAwakes;
        var outerParts = _buildParts;
        _buildingScene = build.Scene;
        _sceneAwakes = build.Awakes;
        _buildParts = build.Parts;
        var outerWorld = Enter();
        var ended = true;
        try
        {
            if (!build.Started)
            {
                build.Started = true;
                build.Definition.Build(build.Scene);
            }
            else if (build.Scene.isLoaded)
            {
                build.Parts.Dequeue()();
            }
            else
            {
                build.Parts.Clear();
            }
            ended = build.Parts.Count == 0;
        }
        catch
        {
            build.Parts.Clear();
            throw;
        }
        finally
        {
            Leave(outerWorld);
            _buildingScene = outer;
            _buildParts = outerParts;
            _sceneAwakes = null;
            try
            {
                if (ended)
                {
                    FlushSceneAwakes(build.Awakes);
                }
            }
            finally
            {
                _sceneAwakes = outerAwakes;
            }
        }
        return ended;
    }

    /// <summary>Destroys every object of a loaded scene at once and forgets the scene.</summary>
    public void UnloadScene(Scene.Scene scene)
    {
        if (scene == _dontDestroyScene)
        {
            return;
        }
        foreach (var root in scene._roots.ToArray())
        {
            DestroyImmediate(root);
        }
        scene.isLoaded = false;
        _scenes.Remove(scene);
        if (_activeScene == scene)
        {
            _activeScene = _scenes.LastOrDefault(s => s.isLoaded) ?? CreateSceneRecord("Untitled");
            _activeScene.isLoaded = true;
        }
    }

    /// <summary>Advances background loads; called once per frame before routines resume.</summary>
    private void AdvanceSceneLoads()
    {
        for (var i = 0; i < _loads.Count; i++)
        {
            var op = _loads[i];
            if (!op.Prepared)
            {
                op.FramesLoading++;
                if (op.Preparation != null)
                {
                    if (op.Preparation.MoveNext())
                    {
                        op.progress = Math.Clamp(op.Preparation.Current, 0f, 1f) * 0.9f;
                        continue;
                    }
                    op.Preparation.Dispose();
                    op.Preparation = null;
                }
                op.progress = 0.9f;
                op.Prepared = true;
            }
            if (op.Build == null && op.allowSceneActivation && _sceneDefinitions.TryGetValue(op.SceneName, out var def))
            {
                op.Build = BeginBuild(def, op.Additive);
            }
            if (op.Build != null)
            {
                bool ended;
                try
                {
                    ended = RunBuildStep(op.Build);
                }
                catch
                {
                    _loads.RemoveAt(i);
                    throw;
                }
                if (ended)
                {
                    _loads.RemoveAt(i);
                    i--;
                    op.scene = op.Build.Scene;
                    op.Build = null;
                    op.Complete();
                }
            }
        }
    }

    internal void AddRoot(SceneObject obj, Scene.Scene scene)
    {
        obj.scene = scene;
        scene._roots.Add(obj);
    }

    internal void MoveToScene(SceneObject obj, Scene.Scene? scene)
    {
        if (obj.transform.parent == null)
        {
            obj.scene?._roots.Remove(obj);
            if (scene != null)
            {
                scene._roots.Add(obj);
            }
        }
        SetSceneRecursive(obj, scene);
    }

    private static void SetSceneRecursive(SceneObject obj, Scene.Scene? scene)
    {
        obj.scene = scene;
        foreach (var child in obj.transform.Children)
        {
            SetSceneRecursive(child.sceneObject, scene);
        }
    }

    internal void OnParentChanged(SceneObject obj, bool wasActive)
    {
        if (obj.IsTemplate)
        {
            return;
        }
        if (obj.transform.parent == null)
        {
            if (obj.scene != null && !obj.scene._roots.Contains(obj))
            {
                obj.scene._roots.Add(obj);
            }
        }
        else if (obj.scene != null)
        {
            obj.scene._roots.Remove(obj);
        }
        var nowActive = obj.activeInHierarchy;
        if (wasActive != nowActive)
        {
            OnActiveChanged(obj, nowActive);
        }
    }

    internal int RootSiblingIndex(SceneObject obj) => obj.scene?._roots.IndexOf(obj) ?? 0;

    internal void SetRootSiblingIndex(SceneObject obj, int index)
    {
        if (obj.scene == null)
        {
            return;
        }
        var roots = obj.scene._roots;
        roots.Remove(obj);
        roots.Insert(Math.Clamp(index, 0, roots.Count), obj);
    }
}
