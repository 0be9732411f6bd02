using System.Numerics;
using Plicata.Engine.Scene;

namespace Plicata.Engine.Ui;

/// <summary>
/// A component that takes clicks: the event system gives a click to the first enabled handler on the topmost hit
/// graphic's object or above it, when the press and the release both hit it.
/// </summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>One click as the event system saw it: window pixels, y down.</summary>
public sealed record PointerEventData(Vector2 position, Vector2 pressPosition, Graphic? hitGraphic, SceneObject? pointerPress);
