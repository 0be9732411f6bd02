namespace Plicata.Engine.Raylib;

/// <summary>Draws the engine's frame in a native window through Raylib.</summary>
public sealed class RaylibBackend
{
}
