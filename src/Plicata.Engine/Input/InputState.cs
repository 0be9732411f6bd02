using System.Numerics;

namespace Plicata.Engine.Input;

/// <summary>
/// The pointer and keys as seen by one frame. Positions are window pixels with y down from the top-left corner.
/// A press and a release that both happened between two frames still count as one click in that frame.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _down = [];
    private readonly HashSet<Key> _pressed = [];
    private readonly List<FingerEvent> _fingerEvents = [];

    /// <summary>The pointer position in window pixels.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The button is held at the end of this frame's events.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>A press happened since the last frame.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>A release happened since the last frame.</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>Where the last press of this frame happened.</summary>
    public Vector2 PressPosition { get; private set; }

    /// <summary>Where the last release of this frame happened.</summary>
    public Vector2 ReleasePosition { get; private set; }

    /// <summary>Set when the pointer moved this frame.</summary>
    public bool PointerMoved { get; private set; }

    /// <summary>
    /// This frame's finger notices in the order they happened: down at a press, moved while held, up at a release.
    /// The mouse acts as one finger.
    /// </summary>
    public IReadOnlyList<FingerEvent> FingerEvents => _fingerEvents;

    /// <summary>The backend's events for this frame begin: last frame's edges are cleared.</summary>
    public void BeginFrame()
    {
        _fingerEvents.Clear();
        PointerPressed = false;
        PointerReleased = false;
        PointerMoved = false;
        _pressed.Clear();
    }

    public void MovePointer(Vector2 position)
    {
        if (position != PointerPosition)
        {
            PointerMoved = true;
            if (PointerHeld)
            {
                _fingerEvents.Add(new FingerEvent(FingerPhase.Moved, position));
            }
        }
        PointerPosition = position;
    }

    public void Press(Vector2 position)
    {
        MovePointer(position);
        PointerPressed = true;
        PointerHeld = true;
        PressPosition = position;
        _fingerEvents.Add(new FingerEvent(FingerPhase.Down, position));
    }

    public void Release(Vector2 position)
    {
        MovePointer(position);
        // A release with no press before it (the press fell outside the window) lifts no finger.
        var wasHeld = PointerHeld;
        PointerReleased = true;
        PointerHeld = false;
        ReleasePosition = position;
        if (wasHeld)
        {
            _fingerEvents.Add(new FingerEvent(FingerPhase.Up, position));
        }
    }

    public void KeyDown(Key key)
    {
        if (_down.Add(key))
        {
            _pressed.Add(key);
        }
    }

    public void KeyUp(Key key) => _down.Remove(key);

    /// <summary>The key went down since the last frame.</summary>
    public bool WasPressed(Key key) => _pressed.Contains(key);

    public bool IsHeld(Key key) => _down.Contains(key);
}
