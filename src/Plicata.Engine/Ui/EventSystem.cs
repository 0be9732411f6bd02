using System.Numerics;
using Plicata.Engine.Input;
using Plicata.Engine.Scene;

namespace Plicata.Engine.Ui;

/// <summary>
/// Delivers pointer clicks to the UI at the input step of each frame (it registers itself with
/// <see cref="World.AddInputStage"/> while enabled). A click goes to the topmost raycast target under the pointer,
/// as drawn in the last frame, and from there to the first click handler on that object or above it, when the
/// press and the release both land on that handler. A full-screen catcher at the back of the canvas therefore
/// gets exactly the clicks no control in front of it took. Presses and releases are taken in the order they
/// happened, so a quick click between two frames still counts once.
/// </summary>
public class EventSystem : Component
{
    [NonSerialized] private Action? _stage;
    [NonSerialized] private IPointerClickHandler? _pressedHandler;
    [NonSerialized] private Vector2 _pressPosition;

    /// <summary>The object whose handler took the press that is still held, if any.</summary>
    public SceneObject? PressedObject { get; private set; }

    /// <summary>The topmost graphic under the pointer this frame.</summary>
    public Graphic? Hovered { get; private set; }

    /// <summary>The click handler of <see cref="Hovered"/>.</summary>
    public IPointerClickHandler? HoveredHandler { get; private set; }

    /// <summary>The graphic the last click hit, handled or not.</summary>
    public Graphic? LastClickTarget { get; private set; }

    protected internal override void OnEnable()
    {
        _stage ??= ProcessInput;
        world.EventSystem = this;
        world.AddInputStage(_stage);
    }

    protected internal override void OnDisable()
    {
        if (_stage != null)
        {
            world.RemoveInputStage(_stage);
        }
        if (world.EventSystem == this)
        {
            world.EventSystem = null;
        }
    }

    /// <summary>True when the pointer is over a UI raycast target.</summary>
    public bool IsPointerOverUi() => Hovered != null;

    /// <summary>The topmost raycast target at a window pixel in the last drawn frame, or null.</summary>
    public Graphic? Raycast(Vector2 pixel)
    {
        var targets = world.DrawList.RaycastTargets;
        for (var i = targets.Length - 1; i >= 0; i--)
        {
            var t = targets[i];
            if (!t.Graphic.IsDestroyed && t.Graphic.isActiveAndEnabled && t.Contains(pixel))
            {
                return t.Graphic;
            }
        }
        return null;
    }

    /// <summary>
    /// Fills <paramref name="into"/> with every button a click could press now, as the last frame was drawn: active,
    /// interactable, and topmost at the middle of its rectangle (so the buttons of a panel behind an open panel's
    /// backdrop are left out). Each comes once, with its rectangle in window pixels, in drawing order.
    /// </summary>
    public void CollectReachableButtons(List<RaycastTarget> into)
    {
        into.Clear();
        var targets = world.DrawList.RaycastTargets;
        for (var i = 0; i < targets.Length; i++)
        {
            var t = targets[i];
            if (t.Graphic.IsDestroyed || !t.Graphic.isActiveAndEnabled || !t.Interactable)
            {
                continue;
            }
            if (UiTree.ClickHandlerFor(t.Graphic.sceneObject) is not Button button || !button.IsInteractable())
            {
                continue;
            }
            var middle = (t.P0 + t.P1 + t.P2 + t.P3) / 4f;
            var top = Raycast(middle);
            if (top == null || !ReferenceEquals(UiTree.ClickHandlerFor(top.sceneObject), button))
            {
                continue;
            }
            var seen = false;
            for (var k = 0; k < into.Count && !seen; k++)
            {
                seen = ReferenceEquals(UiTree.ClickHandlerFor(into[k].Graphic.sceneObject), button);
            }
            if (!seen)
            {
                into.Add(t);
            }
        }
    }

    /// <summary>The click handler a click at a window pixel would reach now, as the last frame was drawn, or null.</summary>
    public IPointerClickHandler? HandlerAt(Vector2 pixel)
    {
        var hit = Raycast(pixel);
        return hit != null ? UiTree.ClickHandlerFor(hit.sceneObject) : null;
    }

    private void ProcessInput()
    {
        var input = world.Input;
        var events = input.FingerEvents;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Phase == FingerPhase.Down)
            {
                var hit = Raycast(e.Position);
                _pressedHandler = hit != null ? UiTree.ClickHandlerFor(hit.sceneObject) : null;
                PressedObject = (_pressedHandler as Component)?.sceneObject;
                _pressPosition = e.Position;
            }
            else if (e.Phase == FingerPhase.Up)
            {
                var hit = Raycast(e.Position);
                LastClickTarget = hit;
                var handler = hit != null ? UiTree.ClickHandlerFor(hit.sceneObject) : null;
                var pressed = _pressedHandler;
                _pressedHandler = null;
                PressedObject = null;
                if (handler != null && ReferenceEquals(handler, pressed))
                {
                    try
                    {
                        handler.OnPointerClick(new PointerEventData(e.Position, _pressPosition, hit, (handler as Component)?.sceneObject));
                    }
                    catch (Exception ex) when (ex is not OutOfMemoryException)
                    {
                        Plicata.Engine.Diagnostics.Log.Error($"The click on {handler} failed: {ex}");
                    }
                }
            }
        }
        Hovered = Raycast(input.PointerPosition);
        HoveredHandler = Hovered != null ? UiTree.ClickHandlerFor(Hovered.sceneObject) : null;
    }
}
