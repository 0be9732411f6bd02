/// <summary>
/// Resolves references written in content files. A reference is relative to the content root and must stay
/// under it once resolved: "../" or an absolute path that leads elsewhere is refused.
/// </summary>
public sealed class ContentPaths
{
    public ContentPaths(string root)
    {
        Root = Path.GetFullPath(root);
    }

    /// <summary>The content folder, as a full path.</summary>
    public string Root { get; }

    /// <summary>The full path of <paramref name="reference"/>, or a format error naming <paramref name="file"/>.</summary>
    public string Resolve(string file, string reference)
    {
        if (string.IsNullOrWhiteSpace(reference))
        {
            throw new LevelFormatException(file, "an empty file reference");
        }
        var full = Path.GetFullPath(Path.Combine(Root, reference));
        var rootWithSeparator = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSeparator, StringComparison.Ordinal))
        {
            throw new LevelFormatException(file, $"the reference '{reference}' leads outside the content folder");
        }
        return full;
    }

    /// <summary>The path of <paramref name="fullPath"/> relative to the content root, with forward slashes, for messages.</summary>
    public string Display(string fullPath) => Path.GetRelativePath(Root, fullPath).Replace('\\', '/');

    /// <summary>Finds the content folder: the given one, else "content" beside the executable or in a parent of the working folder.</summary>
    public static string? Locate(string? given = null)
    {
        if (!string.IsNullOrEmpty(given))
        {
            return Directory.Exists(given) ? Path.GetFullPath(given) : null;
        }
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(Path.Combine(candidate, "levels")))
                {
                    return candidate;
                }
            }
        }
        return null;
    }
}
