using System.Globalization;
using System.Runtime.InteropServices;
using Plicata.Engine.Raylib;
using Plicata.Engine.Rendering;
using SkiaSharp;

namespace Plicata;

/// <summary>The game's icon, drawn by the game's own hand as an SVG in its content: the window's and the desktop entry's.</summary>
internal static class GameIcon
{
    /// <summary>Where the icon lies under the content folder.</summary>
    public const string ContentFile = "ui/icon.svg";

    /// <summary>The icon's file in the content folder the game plays from; null when there is none.</summary>
    public static string? Find()
    {
        var root = ContentPaths.Locate();
        if (root == null)
        {
            return null;
        }
        var path = Path.Combine(root, ContentFile);
        return File.Exists(path) ? path : null;
    }
}

/// <summary>"icon FILE.png [SIZE]": the game's icon as a PNG, for a desktop entry or a package that wants pixels.</summary>
internal static class IconCommand
{
    public const string Usage = "usage: Plicata icon FILE.png [SIZE] (SIZE in pixels, 16 to 1024, default 256)";

    public static int Run(string[] args)
    {
        var size = 256;
        if (args.Length is < 1 or > 2 || (args.Length == 2 && (!int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out size) || size is < 16 or > 1024)))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (GameIcon.Find() is not { } svg)
        {
            Console.Error.WriteLine($"Plicata: the content folder (with {GameIcon.ContentFile}) was not found.");
            return 2;
        }
        try
        {
            var pixels = new SkiaSvgRasterizer().Rasterize(svg, size, size);
            var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            using var bitmap = new SKBitmap();
            var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
            try
            {
                bitmap.InstallPixels(info, handle.AddrOfPinnedObject(), info.RowBytes);
                using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
                // Beside the target, then moved over it: a reader never sees half a picture.
                var temporary = Path.GetFullPath(args[0]) + $".{Environment.ProcessId}.tmp";
                File.WriteAllBytes(temporary, data.ToArray());
                File.Move(temporary, args[0], overwrite: true);
            }
            finally
            {
                handle.Free();
            }
        }
        catch (Exception e) when (e is SvgPictureException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Console.Error.WriteLine($"Plicata: the icon could not be written to {args[0]}: {e.Message}");
            return 1;
        }
        Console.WriteLine($"{args[0]}: the icon at {size} x {size} pixels");
        return 0;
    }
}
