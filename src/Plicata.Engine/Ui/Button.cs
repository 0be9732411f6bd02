using Plicata.Engine.Rendering;
using Plicata.Engine.Scene;

namespace Plicata.Engine.Ui;

/// <summary>
/// A clickable control: raises <see cref="onClick"/> when clicked while interactable (its own flag, its enabled
/// state and every canvas group above it). Its target graphic (by default the graphic on its object) is tinted by
/// state: normal, highlighted while the pointer is over it, pressed while held on it, disabled.
/// A button that is not interactable still blocks clicks to what lies behind it.
/// </summary>
public class Button : Component, IPointerClickHandler
{
    public bool interactable = true;

    public UiEvent onClick = new();

    public Graphic? targetGraphic;

    public Color normalColor = Color.White;

    public Color highlightedColor = new(0.92f, 0.92f, 0.92f, 1f);

    public Color pressedColor = new(0.75f, 0.75f, 0.75f, 1f);

    public Color disabledColor = new(0.75f, 0.75f, 0.75f, 0.5f);

    protected internal override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    public bool IsInteractable() => interactable && isActiveAndEnabled && UiTree.GroupsAllowInteraction(transform);

    public void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>What a click does, for the keyboard and the gamepad: raises <see cref="onClick"/> when interactable.</summary>
    public void Press()
    {
        if (IsInteractable())
        {
            onClick.Invoke();
        }
    }

    /// <summary>The tint for the current pointer state.</summary>
    public Color CurrentTint()
    {
        if (!IsInteractable())
        {
            return disabledColor;
        }
        var events = world.EventSystem;
        if (events == null)
        {
            return normalColor;
        }
        if (events.PressedObject == sceneObject)
        {
            return events.HoveredHandler == this ? pressedColor : highlightedColor;
        }
        return events.HoveredHandler == this ? highlightedColor : normalColor;
    }
}
