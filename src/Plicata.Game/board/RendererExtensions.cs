using Plicata.Engine.Rendering;

/// <summary>Small colour helpers for sprite renderers.</summary>
public static class RendererExtensions
{
    /// <summary>Keeps the renderer's red, green and blue and gives it <paramref name="alpha"/>.</summary>
    public static void SetAlpha(SpriteRenderer renderer, float alpha)
    {
        var c = renderer.color;
        renderer.color = new Color(c.R, c.G, c.B, alpha);
    }
}
