using Plicata.Engine.Scene;

namespace Plicata.Engine.Ui;

/// <summary>
/// Fades and gates a UI subtree: its alpha multiplies into every graphic below it, and with nested groups the
/// values combine (alphas multiply, the flags must all be true) unless a group ignores its parents.
/// </summary>
public class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>0 (invisible) to 1 (as drawn); clamped.</summary>
    public float alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Buttons below react to the pointer.</summary>
    public bool interactable = true;

    /// <summary>Graphics below can be hit; when false, clicks pass through to what lies behind.</summary>
    public bool blocksRaycasts = true;

    public bool ignoreParentGroups;
}
