namespace Plicata.Engine.Raylib;

/// <summary>How the window opens: its size in pixels, title, vsync and multisampling, and whether it is hidden.</summary>
public sealed record RaylibWindowOptions
{
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public string Title { get; init; } = "Plicata";

    public bool VSync { get; init; } = true;

    public bool Msaa { get; init; } = true;

    public bool Resizable { get; init; } = true;

    /// <summary>Frames per second Raylib paces to on top of vsync (a virtual display has none); 0 runs unpaced.</summary>
    public int TargetFps { get; init; } = 60;
}
