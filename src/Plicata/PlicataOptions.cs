namespace Plicata;

/// <summary>What the command line asked for.</summary>
internal sealed record PlicataOptions
{
    public bool Help { get; init; }

    public bool Headless { get; init; }

    /// <summary>Frames to run before quitting; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Levels the autoplay plays before quitting; null plays no autoplay.</summary>
    public int? Autoplay { get; init; }

    /// <summary>Seed of the autoplay's choices.</summary>
    public int Seed { get; init; } = 1;

    public string? Screenshot { get; init; }

    public string? DataDir { get; init; }

    public bool DebugOverlay { get; init; }

    /// <summary>Where a windowed run writes its per-frame times and allocations at exit; null writes nothing.</summary>
    public string? FrameStats { get; init; }

    /// <summary>The day whose daily puzzle the game plays instead of today's (UTC); null for today.</summary>
    public DateOnly? DailyDate { get; init; }

    /// <summary>No vsync and no frame cap in the window; the autoplay then advances the game a fixed 1/60 s a frame.</summary>
    public bool Unpaced { get; init; }

    /// <summary>Draw the hand cursor over the game, for recordings.</summary>
    public bool ShowHand { get; init; }

    /// <summary>Run the engine's demo scene instead of the game.</summary>
    public bool Demo { get; init; }

    /// <summary>Open the outline editor instead of the game.</summary>
    public bool Editor { get; init; }

    /// <summary>The level file the editor opens and saves into; null for an empty work area.</summary>
    public string? EditorFile { get; init; }

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>The ad stand-in's options as given (--ads-fill=..., --fake-ads, ...), read by the ad settings.</summary>
    public IReadOnlyList<string> AdArguments { get; init; } = [];
}
