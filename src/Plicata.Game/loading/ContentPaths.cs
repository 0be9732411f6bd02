/// <summary>
/// Resolves references written in content files. A reference is relative to the content root and must stay
/// under it once resolved: "../", an absolute path that leads elsewhere, or a symbolic link (of the file or of a
/// folder on the way) whose real location lies outside the root is refused. Every read and every write of a
/// content file goes through <see cref="Resolve"/>.
/// </summary>
public sealed class ContentPaths
{
    // Far more links than any real folder chains; beyond it the chain is a loop.
    private const int MaxLinks = 40;

    public ContentPaths(string root)
    {
        Root = Path.GetFullPath(root);
        RealRoot = RealPath(Root);
    }

    /// <summary>The content folder, as a full path.</summary>
    public string Root { get; }

    /// <summary>The content folder with every link on its way resolved; the root itself may be a link.</summary>
    private string RealRoot { get; }

    /// <summary>The full path of <paramref name="reference"/>, or a format error naming <paramref name="file"/>.</summary>
    public string Resolve(string file, string reference)
    {
        if (string.IsNullOrWhiteSpace(reference))
        {
            throw new LevelFormatException(file, "an empty file reference");
        }
        var full = Path.GetFullPath(Path.Combine(Root, reference));
        if (!IsUnder(full, Root))
        {
            throw new LevelFormatException(file, $"the reference '{reference}' leads outside the content folder");
        }
        string real;
        try
        {
            real = RealPath(full);
        }
        catch (IOException e)
        {
            throw new LevelFormatException(file, $"the reference '{reference}' cannot be followed ({e.Message})");
        }
        if (!IsUnder(real, RealRoot))
        {
            throw new LevelFormatException(file, $"the reference '{reference}' is a link that leads outside the content folder");
        }
        // The real file, named under the root as given, so that messages keep reading "levels/…".
        return Path.Join(Root, Path.GetRelativePath(RealRoot, real));
    }

    private static bool IsUnder(string path, string root)
    {
        var rootWithSeparator = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return path.StartsWith(rootWithSeparator, StringComparison.Ordinal);
    }

    /// <summary>
    /// <paramref name="full"/> with every symbolic link on its way replaced by where it leads, as far as the path
    /// exists: a file about to be written keeps its own name under its folder's real location.
    /// </summary>
    internal static string RealPath(string full)
    {
        var links = 0;
        var pending = new Stack<string>();
        var rest = Path.GetFullPath(full);
        var pathRoot = Path.GetPathRoot(rest)!;
        foreach (var part in rest[pathRoot.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries).Reverse())
        {
            pending.Push(part);
        }
        var current = pathRoot;
        while (pending.Count > 0)
        {
            var part = pending.Pop();
            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            if (part == ".")
            {
                continue;
            }
            var next = Path.Join(current, part);
            var target = new FileInfo(next).LinkTarget;
            if (target == null)
            {
                current = next;
                continue;
            }
            if (++links > MaxLinks)
            {
                throw new IOException($"more than {MaxLinks} links on the way to '{full}'");
            }
            // The link's target is walked part by part as well: its own folders may be links.
            var resolved = Path.IsPathRooted(target) ? target : Path.Join(current, target);
            var resolvedRoot = Path.GetPathRoot(resolved)!;
            foreach (var p in resolved[resolvedRoot.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries).Reverse())
            {
                pending.Push(p);
            }
            current = resolvedRoot;
        }
        return current;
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
