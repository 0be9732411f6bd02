using Plicata.Engine.Input;
using Plicata.Engine.Time;

namespace Plicata.Engine.Backend;

/// <summary>
/// What the loop needs from a platform: the surface size, the frame pacing, the pointer, and drawing.
/// The headless backend stands in for a window in tests; the Raylib backend opens a real one.
/// </summary>
public interface IBackend
{
    int ScreenWidth { get; }

    int ScreenHeight { get; }

    /// <summary>True once the player closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Blocks until the next frame is due and returns the real seconds elapsed since the previous one.</summary>
    float WaitForNextFrame();

    /// <summary>Copies this frame's pointer, finger and key events into <paramref name="input"/>.</summary>
    void PollInput(InputState input, in FrameTime time);

    /// <summary>Draws the world's scene renderers, UI and debug overlay.</summary>
    void Render(World world);

    /// <summary>
    /// Starts readying <paramref name="texture"/>'s pixels away from the frame (an SVG rasterized on a worker
    /// thread), so that the frame that first draws it only uploads them. A texture drawn before it is ready is
    /// still drawn in full that frame. Asking twice, or for a texture already uploaded, does nothing.
    /// </summary>
    void PrepareTexture(Rendering.Texture texture)
    {
    }

    /// <summary>
    /// Gives back what the backend holds of <paramref name="texture"/> (its readied pixels, its uploaded copy) now,
    /// for a picture a screen showed for a while and will not show again soon. Drawn again later, it is readied anew.
    /// </summary>
    void ReleaseTexture(Rendering.Texture texture)
    {
    }

    /// <summary>How many asked-for textures are still being readied (0 where nothing is drawn).</summary>
    int PendingTextures => 0;
}
