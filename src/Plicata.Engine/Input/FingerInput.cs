using System.Numerics;
using Plicata.Engine.Scene;
using Plicata.Engine.Ui;

namespace Plicata.Engine.Input;

/// <summary>
/// Raises finger down, moved and up notices with window-pixel positions (y down) in its Update, in the order
/// they happened during the frame. The mouse acts as one finger.
/// </summary>
public class FingerInput : Component
{
    [NonSerialized] public UiEvent<Vector2> onFingerDown = new();

    [NonSerialized] public UiEvent<Vector2> onFingerMove = new();

    [NonSerialized] public UiEvent<Vector2> onFingerUp = new();

    protected internal override void Update()
    {
        var events = world.Input.FingerEvents;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Phase)
            {
                case FingerPhase.Down:
                    onFingerDown.Invoke(e.Position);
                    break;
                case FingerPhase.Moved:
                    onFingerMove.Invoke(e.Position);
                    break;
                default:
                    onFingerUp.Invoke(e.Position);
                    break;
            }
        }
    }
}
