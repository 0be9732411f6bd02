using System.Numerics;

namespace Plicata.Engine.Backend;

/// <summary>
/// A backend that also takes clicks from a script: each click is a press and a release at one window pixel, read
/// in the backend's own input step of the next frame together with the pointer's real events, so the event system
/// sees it exactly as it sees the mouse's.
/// </summary>
public interface IScriptedClicks
{
    int ScreenWidth { get; }

    int ScreenHeight { get; }

    /// <summary>Queues a press and a release at <paramref name="pixel"/>, both read by the next frame.</summary>
    void Click(Vector2 pixel);
}
