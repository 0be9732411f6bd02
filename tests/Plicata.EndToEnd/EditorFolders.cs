namespace Plicata.EndToEnd;

/// <summary>
/// The folders an editor test works in: a temporary one for the game's data and screenshots, and one of its own
/// under content/ (made at once, where no collection or level listing looks) for the level files it edits.
/// Disposing deletes both.
/// </summary>
internal sealed class EditorFolders : IDisposable
{
    public string Temporary { get; } = Directory.CreateTempSubdirectory("plicata-editor-e2e-").FullName;

    public string Levels { get; } = Path.Combine(Tools.RepoRoot(), "content", ".editor-e2e-" + Guid.NewGuid().ToString("N")[..8]);

    public EditorFolders() => Directory.CreateDirectory(Levels);

    public static string ContentRoot => Path.Combine(Tools.RepoRoot(), "content");

    /// <summary>A level file's name as the editor gives it in its lines: relative to content/, with forward slashes.</summary>
    public static string Display(string level) => Path.GetRelativePath(ContentRoot, level).Replace('\\', '/');

    public void Dispose()
    {
        Directory.Delete(Temporary, recursive: true);
        if (Directory.Exists(Levels))
        {
            Directory.Delete(Levels, recursive: true);
        }
    }
}
