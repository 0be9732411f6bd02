using System.Numerics;

namespace Plicata.Engine.Input;

/// <summary>What happened to the finger.</summary>
public enum FingerPhase
{
    Down,
    Moved,
    Up,
}

/// <summary>One finger notice: its phase and its position in window pixels, y down from the top-left.</summary>
public readonly record struct FingerEvent(FingerPhase Phase, Vector2 Position);
