using System.Numerics;
using Plicata.Engine.Rendering;

/// <summary>A level file as read and checked: world units on the picture plane, references resolved under content/.</summary>
public sealed class LevelFile
{
    public const int CurrentVersion = 1;

    /// <summary>The file's path relative to the content folder, used in every message about it.</summary>
    public required string Source { get; init; }

    public required string Name { get; init; }

    /// <summary>Full path of the final picture's SVG.</summary>
    public required string Picture { get; init; }

    /// <summary>Full path of the unfolded sheet's SVG, or null when the sheet is a plain colour.</summary>
    public string? FrontPicture { get; init; }

    public Color FrontColor { get; init; } = Color.White;

    /// <summary>Width and height of the picture, centred on the level's origin.</summary>
    public required Vector2 PictureSize { get; init; }

    public required float FieldOfView { get; init; }

    /// <summary>The region that never folds.</summary>
    public required Vector2[] Center { get; init; }

    public required IReadOnlyList<PlateEntry> Plates { get; init; }

    public required IReadOnlyList<AttachmentEntry> Attachments { get; init; }

    public sealed class PlateEntry
    {
        public required DirectionRotate Direction { get; init; }

        public required int Index { get; init; }

        public required Vector2[] Outline { get; init; }

        public required IReadOnlyList<DirectionRotate> PlatesCheckEnable { get; init; }

        public required IReadOnlyList<DirectionRotate> OtherPlates { get; init; }
    }

    public sealed class AttachmentEntry
    {
        public required Vector2[] Outline { get; init; }

        public required Color Color { get; init; }

        public required IReadOnlyList<DirectionRotate> Plates { get; init; }
    }
}
