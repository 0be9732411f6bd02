using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Rendering;

/// <summary>
/// The muted copy of a picture that the centre of a level shows before the folds bring the colour: every colour
/// of the SVG turned grey and lightened (grey + (255 − grey) × 0.45). The copy is written once to a cache folder
/// under a name made from the source's content, so a changed picture gets a new copy and readers never see half a file.
/// </summary>
public static partial class MutedPicture
{
    /// <summary>How far toward white the grey goes.</summary>
    public const float Lighten = 0.45f;

    /// <summary>Where the muted copies are kept; by default the user's cache folder.</summary>
    public static string CacheFolder { get; set; } = DefaultCacheFolder();

    /// <summary>
    /// The full path of the muted copy of <paramref name="svgPath"/>, or the picture itself (after a warning) when no
    /// copy can be written. A picture the loader's rules refuse is a format error: no copy is made of it.
    /// </summary>
    public static string PathFor(string svgPath) => PathFor(svgPath, CacheFolder);

    /// <summary>The same, with the copy kept in <paramref name="cacheFolder"/>.</summary>
    public static string PathFor(string svgPath, string cacheFolder)
    {
        var checkedFile = PictureLoader.Read(svgPath);
        // The same picture read again (every level showing it asks) has its copy's name already.
        if (Named.TryGetValue(checkedFile, out var names) && names.TryGetValue(cacheFolder, out var known) && File.Exists(known))
        {
            return known;
        }
        try
        {
            string source;
            using (var reader = new StreamReader(new MemoryStream(checkedFile.Bytes, writable: false), Encoding.UTF8, detectEncodingFromByteOrderMarks: true))
            {
                source = reader.ReadToEnd();
            }
            var hash = ContentHash(Encoding.UTF8.GetBytes(source)).ToString("x16", CultureInfo.InvariantCulture);
            var target = Path.Combine(cacheFolder, Path.GetFileNameWithoutExtension(svgPath) + "-muted-" + hash + ".svg");
            if (File.Exists(target))
            {
                return Remember(checkedFile, cacheFolder, target);
            }
            Directory.CreateDirectory(cacheFolder);
            // One temporary file per writer: two games in one process may mute the same picture at the same time.
            var temporary = target + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N") + ".tmp";
            File.WriteAllText(temporary, Mute(source));
            File.Move(temporary, target, overwrite: true);
            return Remember(checkedFile, cacheFolder, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{svgPath}: no muted copy could be written ({e.Message}); the centre shows the picture in full colour.");
            return svgPath;
        }
    }

    // FNV-1a over the bytes: enough to tell one version of a picture from another in a cache's file name, and it keeps
    // the process from loading a cryptography library (a few MiB resident) for one name per picture.
    internal static ulong ContentHash(ReadOnlySpan<byte> bytes)
    {
        var hash = 14695981039346656037UL;
        foreach (var b in bytes)
        {
            hash = (hash ^ b) * 1099511628211UL;
        }
        return hash;
    }

    // The copies' names by the checked file they were made from (kept as long as the loader keeps that file) and folder.
    private static readonly ConditionalWeakTable<SvgPictureFile, ConcurrentDictionary<string, string>> Named = new();

    private static string Remember(SvgPictureFile source, string cacheFolder, string target)
    {
        Named.GetOrCreateValue(source)[cacheFolder] = target;
        return target;
    }

    /// <summary>The SVG text with every colour of a fill, stroke, stop or flood muted; everything else as it was.</summary>
    public static string Mute(string svg) => PaintedColour().Replace(svg, m =>
    {
        var colour = m.Groups["colour"].Value;
        var muted = TryParse(colour, out var r, out var g, out var b) ? Hex(Mute(r, g, b)) : colour;
        return m.Groups["lead"].Value + muted;
    });

    /// <summary>One colour muted: the Rec. 601 grey, then lightened toward white.</summary>
    public static byte Mute(byte r, byte g, byte b)
    {
        var grey = 0.299f * r + 0.587f * g + 0.114f * b;
        return (byte)Math.Clamp((int)MathF.Round(grey + (255f - grey) * Lighten), 0, 255);
    }

    private static string Hex(byte v) => "#" + v.ToString("x2", CultureInfo.InvariantCulture) + v.ToString("x2", CultureInfo.InvariantCulture)
        + v.ToString("x2", CultureInfo.InvariantCulture);

    private static bool TryParse(string text, out byte r, out byte g, out byte b)
    {
        r = g = b = 0;
        switch (text.ToLowerInvariant())
        {
            case "white":
                r = g = b = 255;
                return true;
            case "black":
                return true;
        }
        if (text.Length is not (4 or 7) || text[0] != '#'
            || !uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
        {
            return false;
        }
        if (text.Length == 4)
        {
            r = (byte)(((v >> 8) & 0xF) * 17);
            g = (byte)(((v >> 4) & 0xF) * 17);
            b = (byte)((v & 0xF) * 17);
        }
        else
        {
            r = (byte)((v >> 16) & 0xFF);
            g = (byte)((v >> 8) & 0xFF);
            b = (byte)(v & 0xFF);
        }
        return true;
    }

    private static string DefaultCacheFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "plicata", "pictures");
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home)
            ? Path.Combine(Path.GetTempPath(), "plicata-pictures")
            : Path.Combine(home, ".cache", "plicata", "pictures");
    }

    // A colour as an attribute value (fill="#abc") or a style declaration (fill: #abc); url(#id) references never match.
    [GeneratedRegex(@"(?<lead>\b(?:fill|stroke|stop-color|flood-color|color)\s*(?:=\s*[""']|:\s*))(?<colour>#[0-9a-fA-F]{6}\b|#[0-9a-fA-F]{3}\b|white\b|black\b)")]
    private static partial Regex PaintedColour();
}
