using System.Text.Json;
using Plicata.Engine.Diagnostics;

namespace Plicata.Engine.Sdk;

/// <summary>
/// The house ads the ad stand-in shows as interstitials: one card per theme of the game's theme catalogue
/// (content/themes.json), its name and its icon. Only "List[i].Name" and "List[i].Icon" are read; the icon's path is
/// relative to the content folder and comes back full, or null when it points outside the folder or is missing.
/// </summary>
public static class HouseAdCatalogue
{
    public const string ThemesFileName = "themes.json";

    /// <summary>
    /// The content folder (the one holding <see cref="ThemesFileName"/>) beside the executable or in a parent of it or
    /// of the working folder; null when there is none.
    /// </summary>
    public static string? LocateContentFolder()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, ThemesFileName)))
                {
                    return candidate;
                }
            }
        }
        return null;
    }

    /// <summary>The cards of the catalogue in <paramref name="contentFolder"/>; none, after a warning, when the file is unusable.</summary>
    public static IReadOnlyList<HouseAd> Read(string contentFolder)
    {
        var root = Path.GetFullPath(contentFolder);
        var file = Path.Combine(root, ThemesFileName);
        try
        {
            return Parse(root, File.ReadAllText(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            Log.Warning($"House ads: {file} could not be read ({e.Message}); interstitials show a card with no theme.");
            return [];
        }
    }

    /// <summary>The cards of a catalogue's text, icons resolved against <paramref name="contentFolder"/>.</summary>
    public static IReadOnlyList<HouseAd> Parse(string contentFolder, string json)
    {
        var root = Path.GetFullPath(contentFolder);
        using var document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8, CommentHandling = JsonCommentHandling.Skip });
        if (document.RootElement.ValueKind != JsonValueKind.Object
            || !document.RootElement.TryGetProperty("List", out var list)
            || list.ValueKind != JsonValueKind.Array)
        {
            return [];
        }
        var ads = new List<HouseAd>();
        foreach (var entry in list.EnumerateArray())
        {
            if (entry.ValueKind != JsonValueKind.Object
                || !entry.TryGetProperty("Name", out var name)
                || name.ValueKind != JsonValueKind.String
                || string.IsNullOrWhiteSpace(name.GetString()))
            {
                continue;
            }
            string? icon = null;
            if (entry.TryGetProperty("Icon", out var iconValue) && iconValue.ValueKind == JsonValueKind.String)
            {
                icon = Resolve(root, iconValue.GetString()!);
            }
            ads.Add(new HouseAd(name.GetString()!, icon));
        }
        return ads;
    }

    private static string? Resolve(string root, string relative)
    {
        if (relative.Length == 0 || Path.IsPathRooted(relative))
        {
            return null;
        }
        // A catalogue is data: its paths may name files inside the content folder and nowhere else.
        var full = Path.GetFullPath(Path.Combine(root, relative));
        var inside = full.StartsWith(root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        return inside && File.Exists(full) ? full : null;
    }
}
