using Plicata.Engine.Scene;

namespace Plicata.Engine;

public sealed partial class World
{
    /// <summary>
    /// Deep-clones a template (or a live object) under <paramref name="parent"/>, or as a root of
    /// <paramref name="scene"/> (the active scene when null). The clone's creation steps run in tree order before
    /// this returns; during a scene build they wait for the end of the build with the rest of the scene.
    /// </summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null, Scene.Scene? scene = null)
    {
        var components = _clonedLists.Rent();
        var clone = TemplateCloner.Clone(this, original, components);
        clone.name = original.CloneName();
        var targetScene = parent?.sceneObject.scene ?? scene ?? _buildingScene ?? _activeScene;
        if (parent != null)
        {
            SetSceneRecursiveForClone(clone, parent.sceneObject.scene, parent.sceneObject.IsTemplate);
            clone.transform.AttachForClone(parent);
        }
        else
        {
            SetSceneRecursiveForClone(clone, targetScene, false);
            targetScene._roots.Add(clone);
        }
        foreach (var (c, source) in components)
        {
            c._creationIndex = NextCreationIndex();
            Guard(c, source, static (x, s) => x.OnCloned(s));
        }
        if (clone.activeInHierarchy)
        {
            // Awake every component in tree order, then their enable notices, as a newly loaded tree does.
            foreach (var (c, _) in components)
            {
                if (!c._awoken && c.sceneObject.activeInHierarchy)
                {
                    Awaken(c);
                }
            }
        }
        _clonedLists.Return(components);
        return clone;
    }

    // The (clone, original) pairs of each clone, reused: a creation step may clone again, so each takes its own.
    private readonly ListPool<(Component Clone, Component Original)> _clonedLists = new();

    /// <summary>Clones the tree that holds <paramref name="component"/> and returns the clone's matching component.</summary>
    public T Instantiate<T>(T component, Transform? parent = null) where T : Component
    {
        var root = component.transform;
        var clone = Instantiate(root.sceneObject, parent);
        var index = root.sceneObject._components.IndexOf(component);
        return (T)clone._components[index];
    }

    private static void SetSceneRecursiveForClone(SceneObject obj, Scene.Scene? scene, bool isTemplate)
    {
        obj.scene = scene;
        obj.IsTemplate = isTemplate;
        foreach (var child in obj.transform.Children)
        {
            SetSceneRecursiveForClone(child.sceneObject, scene, isTemplate);
        }
    }
}
