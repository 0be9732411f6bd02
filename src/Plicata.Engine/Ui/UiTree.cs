/*
 * Both queries climb the parent chain, starting at the given object itself, and stop at the
 * nearest thing that settles the answer.
 */
using Plicata.Engine.Scene;

namespace Plicata.Engine.Ui;

/// <summary>Questions about a UI object's ancestors: its canvas groups and its click handler.</summary>
internal static class UiTree
{
    public static bool GroupsAllowInteraction(Transform t)
    {
        for (var at = t; at != null; at = at.parent)
        {
            var group = at.sceneObject.GetComponent<CanvasGroup>();
            // A disabled group neither blocks nor shields what is below it.
            if (group != null && group.isActiveAndEnabled)
            {
                if (!group.interactable)
                {
                    return false;
                }
                // Tested after the group's own flag, so a non-interactable group still blocks; an
                // interactable one here hides any blocking group higher up.
                if (group.ignoreParentGroups)
                {
                    return true;
                }
            }
        }
        return true;
    }

    /// <summary>The first enabled click handler on the object or above it.</summary>
    public static IPointerClickHandler? ClickHandlerFor(SceneObject obj)
    {
        for (var at = obj.transform; at != null; at = at.parent)
        {
            var components = at.sceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is IPointerClickHandler handler && components[i].isActiveAndEnabled)
                {
                    return handler;
                }
            }
            // Checked after this object's components, so a handler beside the canvas is found but
            // one above it is not.
            if (at.sceneObject.GetComponent<Canvas>() != null)
            {
                break;
            }
        }
        return null;
    }
}
