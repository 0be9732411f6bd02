namespace Plicata.Engine.Rendering;

/// <summary>A TrueType font file; the backend loads it at the pixel sizes text asks for.</summary>
public sealed class Font
{
    /// <summary>The bundled font's file name under content/fonts.</summary>
    public const string DefaultFileName = "DejaVuSans.ttf";

    private static int _nextId;

    public Font(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        Id = Interlocked.Increment(ref _nextId);
    }

    public int Id { get; }

    /// <summary>The full path of the .ttf file.</summary>
    public string Path { get; }

    public string Name => System.IO.Path.GetFileNameWithoutExtension(Path);

    /// <summary>Slot for the backend's own loaded copies.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>
    /// The bundled font of the current world (see <see cref="EngineServices.DefaultFont"/>), found as
    /// content/fonts/DejaVuSans.ttf beside the executable or in a parent of it or of the working folder; a path that
    /// does not exist when nothing is found, so the backend reports it once.
    /// </summary>
    public static Font Default => EngineServices.Current.DefaultFont;

    internal static Font CreateDefault() => new(LocateDefault() ?? System.IO.Path.Combine(AppContext.BaseDirectory, "content", "fonts", DefaultFileName));

    private static string? LocateDefault()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = System.IO.Path.Combine(dir.FullName, "content", "fonts", DefaultFileName);
                if (File.Exists(candidate))
                {
                    return candidate;
                }
            }
        }
        return null;
    }
}
