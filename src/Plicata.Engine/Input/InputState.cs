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
    private readonly HashSet<Key> _released = [];
    private readonly List<FingerEvent> _fingerEvents = [];
    private readonly HashSet<GamepadButton> _padDown = [];
    private readonly HashSet<GamepadButton> _padPressed = [];
    private GamepadButton _stickDirection;

    /// <summary>How far the stick must lean (0 to 1) before it counts as a push, and how far back before it is let go.</summary>
    public const float StickPush = 0.5f;

    public const float StickRelease = 0.3f;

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
        _released.Clear();
        _padPressed.Clear();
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

    public void KeyUp(Key key)
    {
        if (_down.Remove(key))
        {
            _released.Add(key);
        }
    }

    /// <summary>The key went down since the last frame.</summary>
    public bool WasPressed(Key key) => _pressed.Contains(key);

    public bool IsHeld(Key key) => _down.Contains(key);

    /// <summary>The key came up since the last frame.</summary>
    public bool WasReleased(Key key) => _released.Contains(key);

    /// <summary>
    /// The key was down at some moment of this frame's events: held now, or pressed and let go since the last frame
    /// (a quick chord such as Ctrl+Z can come and go between two frames).
    /// </summary>
    public bool WasDown(Key key) => _down.Contains(key) || _pressed.Contains(key);

    /// <summary>A gamepad is connected and read this frame.</summary>
    public bool GamepadConnected { get; set; }

    /// <summary>The first gamepad's left stick, x to the right and y up, each -1 to 1.</summary>
    public Vector2 LeftStick { get; private set; }

    public void GamepadDown(GamepadButton button)
    {
        if (_padDown.Add(button))
        {
            _padPressed.Add(button);
        }
    }

    public void GamepadUp(GamepadButton button) => _padDown.Remove(button);

    /// <summary>
    /// Where the left stick stands. A push past <see cref="StickPush"/> toward one side reads as one press of the
    /// D-pad button on that side; the stick must come back under <see cref="StickRelease"/> (or turn to another
    /// side) before it presses again, so holding it over moves one step, not one a frame.
    /// </summary>
    public void MoveStick(Vector2 stick)
    {
        LeftStick = stick;
        var length = stick.Length();
        if (length < StickRelease)
        {
            _stickDirection = GamepadButton.None;
            return;
        }
        if (length < StickPush)
        {
            return;
        }
        var direction = MathF.Abs(stick.X) >= MathF.Abs(stick.Y)
            ? stick.X > 0f ? GamepadButton.DPadRight : GamepadButton.DPadLeft
            : stick.Y > 0f ? GamepadButton.DPadUp : GamepadButton.DPadDown;
        if (direction != _stickDirection)
        {
            _stickDirection = direction;
            _padPressed.Add(direction);
        }
    }

    /// <summary>The gamepad button went down since the last frame (a stick push counts for its D-pad side).</summary>
    public bool WasPressed(GamepadButton button) => _padPressed.Contains(button);

    public bool IsHeld(GamepadButton button) => _padDown.Contains(button);
}
