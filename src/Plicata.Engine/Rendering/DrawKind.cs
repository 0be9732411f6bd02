namespace Plicata.Engine.Rendering;

/// <summary>What one draw-list item is: a mesh in world space, or a quad, text, line, disc or icon in window pixels.</summary>
public enum DrawKind
{
    Mesh,
    Quad,
    Text,
    Line,
    Disc,
    Icon,
}

/// <summary>The four passes of a frame, drawn in this order.</summary>
public enum DrawLayer
{
    Scene,
    Ui,
    Overlay,
    Gui,
}

/// <summary>Where a text is placed inside its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
