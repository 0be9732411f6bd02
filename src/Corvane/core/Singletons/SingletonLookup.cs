/*
 * Decides which copy of a singleton component a world keeps, working on the caller's registration
 * slot by reference. A component's creation step enters through OnCreated, which settles
 * duplicates and then calls GetInstance; other callers use GetInstance directly. GetInstance
 * leaves a live registration alone, otherwise adopts a copy found in the world, and only then
 * clones the template named by the attribute.
 */
using System.Reflection;
using Plicata.Engine;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Scene;

namespace Corvane.Core.Runtime.Singletons;

/// <summary>
/// The lookup and creation step shared by <see cref="Singleton{T}"/> and <see cref="SerializedSingleton{T}"/>.
/// Objects already scheduled for destruction count as absent, like destroyed ones, so that two copies present in
/// one scene leave exactly one registered copy whose <c>Init</c> runs once.
/// </summary>
internal static class SingletonLookup
{
    internal const string DuplicateWarning = "There is more than one instance of Singleton of type \"{0}\". Keeping the first. Destroying the others.";

    /// <summary>The creation step; returns true when the caller should run its <c>Init</c>.</summary>
    public static bool OnCreated<T>(T self, ref T? instance) where T : Component
    {
        var world = self.world;
        var found = FindLive<T>(world);
        if (found.Count > 1)
        {
            // With a live registration the newcomer just goes, without a warning; the flag also
            // keeps GetInstance from warning again.
            var warned = false;
            if (!IsAlive(instance))
            {
                // Copies that arrived together: keep one, and say so.
                Log.Warning(string.Format(DuplicateWarning, typeof(T).FullName));
                warned = true;
            }
            // Must come before GetInstance: once scheduled, self drops out of FindLive and cannot
            // be registered. With copies A, B and C and an empty slot, A's step schedules A,
            // registers B and destroys C; B's own step then finds one copy and returns true.
            world.Destroy(self.sceneObject);
            GetInstance(world, ref instance, warned);
            return false;
        }
        GetInstance(world, ref instance, false);
        return true;
    }

    public static void GetInstance<T>(World world, ref T? instance, bool alreadyWarned) where T : Component
    {
        if (IsAlive(instance))
        {
            return;
        }
        var attribute = typeof(T).GetCustomAttribute<SingletonAttribute>(true);
        var found = FindLive<T>(world);
        var fullName = typeof(T).FullName;
        if (found.Count > 0)
        {
            instance = found[0];
            if (found.Count > 1)
            {
                if (!alreadyWarned)
                {
                    Log.Warning(string.Format(DuplicateWarning, fullName));
                }
                // Starts at 1 because index 0 was just registered.
                for (var i = 1; i < found.Count; i++)
                {
                    world.DestroyImmediate(found[i].sceneObject);
                }
            }
            if (attribute is { IsDontDestroy: true })
            {
                world.DontDestroyOnLoad(instance.sceneObject);
            }
            return;
        }
        if (attribute == null)
        {
            Log.Error(fullName + "class does not have SingletonAttribute ! Please add SingletonAttribute for " + fullName);
            instance = null;
            return;
        }
        if (string.IsNullOrEmpty(attribute.Name))
        {
            Log.Error("Cannot find prefab of " + fullName);
            instance = null;
            return;
        }
        // A missing asset and one that is not a template both fail this pattern, leaving the slot
        // null.
        if (world.Assets.TryLoad<SceneObject>(attribute.Name) is not { IsTemplate: true } template)
        {
            Log.Error("Cannot find prefab of " + fullName + "! Put prefab of" + fullName + " into Resources folder");
            instance = null;
            return;
        }
        var clone = world.Instantiate(template);
        instance = clone.GetComponent<T>();
        clone.name = fullName ?? typeof(T).Name;
    }

    /// <summary>
    /// A copy scheduled for destruction already counts as gone, so its slot can be refilled before
    /// it is actually removed.
    /// </summary>
    public static bool IsAlive<T>(T? instance) where T : Component => instance != null && !instance.IsDestroyed && !instance.sceneObject.IsDestroyScheduled;

    private static List<T> FindLive<T>(World world) where T : Component
    {
        var all = world.FindObjectsOfType<T>();
        // Inactive copies are skipped too: they are neither adopted nor counted as duplicates.
        all.RemoveAll(static c => c.sceneObject.IsDestroyScheduled || !c.sceneObject.activeInHierarchy);
        return all;
    }
}
