using Plicata.Game.Tests.Board;

namespace Plicata.Game.Tests.Loading;

/// <summary>
/// A copy of the shipped content folder in a temporary folder, beside an "outside" folder the content must never
/// reach, for tests that damage content or link out of it. Disposing deletes both.
/// </summary>
internal sealed class ContentCopy : IDisposable
{
    private readonly DirectoryInfo _top = Directory.CreateTempSubdirectory("plicata-content-");

    public ContentCopy()
    {
        Copy(new DirectoryInfo(BoardScene.ContentRoot()), Root);
        Directory.CreateDirectory(Outside);
    }

    /// <summary>The copied content folder.</summary>
    public string Root => Path.Combine(_top.FullName, "content");

    /// <summary>A folder next to the content, outside it.</summary>
    public string Outside => Path.Combine(_top.FullName, "outside");

    public ContentPaths Paths => new(Root);

    public string In(string relative) => Path.Combine(Root, relative);

    public void Write(string relative, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(In(relative))!);
        File.WriteAllText(In(relative), text);
    }

    /// <summary>Makes the collection hold only <paramref name="level"/>, so a check reads one level.</summary>
    public void OnlyLevel(string level) => Write("levels/collection.json", $$"""{ "version": 1, "levels": ["{{level}}"] }""");

    public void Dispose()
    {
        foreach (var file in _top.EnumerateFiles("*", SearchOption.AllDirectories))
        {
            // Read-only files of the tests are deleted as well.
            file.Attributes = FileAttributes.Normal;
        }
        _top.Delete(true);
    }

    private static void Copy(DirectoryInfo from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in from.EnumerateFiles())
        {
            file.CopyTo(Path.Combine(to, file.Name));
        }
        // A hidden folder is not content: the editor's end-to-end tests make theirs under content/ and delete it
        // while other tests copy the folder.
        foreach (var dir in from.EnumerateDirectories().Where(d => !d.Name.StartsWith('.')))
        {
            Copy(dir, Path.Combine(to, dir.Name));
        }
    }
}
