using Plicata.Engine.Rendering;

/// <summary>
/// How a plate's edge looks. The paper is nearly the colour of the lighter backgrounds, so every face-up plate gets
/// a dark line with a light halo outside it (one of the two stands out on any background) and a soft shadow; a dark
/// underlay beneath the paper makes the hint's translucent blink read as a plain change of brightness, and the
/// hinted plate's line swells and shrinks with the blink, in step with it, so it flashes no faster than it does.
/// </summary>
public static class PlateLook
{
    public static readonly Color Ink = new(0.15f, 0.17f, 0.24f, 1f);
    // A warm white, the paper's own tint, so the halo reads as the sheet's edge rather than a white frame.
    public static readonly Color Halo = new(1f, 0.97f, 0.9f, 0.95f);
    public static readonly Color Shadow = new(0.05f, 0.05f, 0.1f, 0.3f);
    public static readonly Color Underlay = new(0.16f, 0.18f, 0.27f, 1f);
    public static readonly Color HintLine = new(1f, 0.55f, 0.1f, 1f);

    public const float LineWidth = 0.024f;
    public const float HaloWidth = 0.02f;
    public const float ShadowSoftness = 0.09f;
    public static readonly System.Numerics.Vector2 ShadowOffset = new(0.03f, -0.07f);
    public const float HintLineWide = 0.075f;
    public const float HintLineNarrow = 0.04f;

    // High contrast: a black line twice as wide inside a wide white halo, for players who cannot tell the pale
    // plates from the paper-coloured backgrounds; the background is darkened with it (GameSettings.ApplyLook).
    public static readonly Color StrongInk = new(0f, 0f, 0f, 1f);
    public static readonly Color StrongHalo = new(1f, 1f, 1f, 1f);
    public const float StrongLineWidth = 0.05f;
    public const float StrongHaloWidth = 0.05f;

    /// <summary>The resting edge, put on every plate when its level is built, in the current world's contrast.</summary>
    public static void Rest(SpriteEdge edge) => Rest(edge, GameSettings.Current.HighContrast);

    /// <summary>Every edge and fold line of <paramref name="level"/> in plain or high contrast, a hinted plate's line in its hint look.</summary>
    public static void Restyle(LevelCreator level, bool strong)
    {
        foreach (var edge in level.GetComponentsInChildren<SpriteEdge>(true))
        {
            Rest(edge, strong);
        }
        foreach (var line in level.GetComponentsInChildren<Line>(true))
        {
            line.SetStrong(strong);
        }
    }

    private static void Rest(SpriteEdge edge, bool strong)
    {
        edge.outlineColor = strong ? StrongInk : Ink;
        edge.outlineWidth = strong ? StrongLineWidth : LineWidth;
        edge.haloColor = strong ? StrongHalo : Halo;
        edge.haloWidth = strong ? StrongHaloWidth : HaloWidth;
        edge.shadowColor = Shadow;
        edge.shadowSoftness = ShadowSoftness;
        edge.shadowOffset = ShadowOffset;
        edge.underlayColor = Underlay;
    }

    /// <summary>The hinted plate's edge at one beat of the blink: wide at its bright beat, narrow at its faint one.</summary>
    public static void Hint(SpriteEdge edge, bool bright)
    {
        edge.outlineColor = bright ? HintLine : HintLine.WithAlpha(0.7f);
        edge.outlineWidth = bright ? HintLineWide : HintLineNarrow;
    }
}
