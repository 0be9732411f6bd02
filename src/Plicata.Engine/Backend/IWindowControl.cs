namespace Plicata.Engine.Backend;

/// <summary>What a backend with a real window offers beyond drawing: its focus, and switching between a window and full screen.</summary>
public interface IWindowControl
{
    bool IsFullScreen { get; }

    /// <summary>The window has the keyboard focus.</summary>
    bool IsFocused { get; }

    /// <summary>Switches between the resizable window and full screen on the current monitor.</summary>
    void ToggleFullScreen();
}
