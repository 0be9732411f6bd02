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
    /// still drawn in full that frame. Asking twice, or for a texture already uploaded, does nothing. With
    /// <paramref name="keep"/> the readied texture waits for its first draw however long that takes (until it is
    /// released); without, a backend may give it back if it goes undrawn for a while.
    /// </summary>
    void PrepareTexture(Rendering.Texture texture, bool keep = false)
    {
    }

    /// <summary>How many asked-for textures are still being readied or read (0 where nothing is drawn).</summary>
    int PendingTextures => 0;

    /// <summary>
    /// Reads <paramref name="texture"/>'s source ahead, away from the frame, without drawing it (an SVG parsed once
    /// for the whole run), so that readying it later only draws. Asking twice does nothing more.
    /// </summary>
    void LoadTexture(Rendering.Texture texture)
    {
    }

    /// <summary>
    /// Gives back what is kept for <paramref name="texture"/>: its GPU copy and any pixels readied for it. A texture
    /// drawn again later is readied again; one never readied is left as it is.
    /// </summary>
    void ReleaseTexture(Rendering.Texture texture)
    {
    }

    /// <summary>
    /// Told behind the splash when the game has read what it plays with, and again when it has readied the pictures
    /// it opens on: a backend that keeps memory for the whole run may give back here what the loading left behind,
    /// so that the pictures and then play start from a settled heap.
    /// </summary>
    void LoadingFinished()
    {
    }
}
