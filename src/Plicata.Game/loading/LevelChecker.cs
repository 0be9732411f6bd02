using System.Globalization;
using System.Numerics;
using Plicata.Engine;
using Plicata.Engine.Backend;

/// <summary>
/// Proves the shipped levels playable: each file goes through the real loader, then its built template is
/// checked (convex outlines, fold edges found, one plate per direction, attachment edges matching their plates,
/// folded plates landing on the centre), its orders are worked out (the Index order respects every wait and
/// passes the completion test; an exhaustive search counts the orders that pass), and finally the Index order
/// is played as taps on a headless board until the level completes.
/// </summary>
public static partial class LevelChecker
{
    private const float Tolerance = 1e-3f;

    /// <summary>
    /// Checks every level the collection lists, then the theme catalogue as the game reads it (its pictures
    /// included), writing one line per file and a closing count. The result holds one entry per level, and one for
    /// the catalogue when it fails: the game refuses to start without it.
    /// </summary>
    public static List<LevelCheckResult> CheckCollection(ContentPaths content, TextWriter? output = null, string collectionFile = BoardContent.CollectionFile)
    {
        var results = new List<LevelCheckResult>();
        List<string> paths;
        try
        {
            paths = BoardContent.ReadCollection(content, collectionFile);
        }
        catch (LevelFormatException e)
        {
            output?.WriteLine("FAIL  " + e.Message);
            results.Add(new LevelCheckResult(collectionFile, "", 0, 0, 0, 0, e.Message));
            paths = [];
        }
        foreach (var path in paths)
        {
            var result = CheckFile(content, path);
            results.Add(result);
            output?.WriteLine(result.Line);
        }
        var failed = results.Count(r => !r.Passed);
        var themes = CheckThemes(content, out var themeCount);
        if (themes == null)
        {
            output?.WriteLine($"ok    {ThemesFileReader.FileName}: {themeCount} themes");
        }
        else
        {
            output?.WriteLine(themes.Line);
            results.Add(themes);
        }
        output?.WriteLine($"{paths.Count} levels checked, {failed} failed" + (themes == null ? "" : $"; {ThemesFileReader.FileName} failed"));
        return results;
    }

    /// <summary>
    /// Checks the level files named by <paramref name="references"/> (each under the content folder, given relative to
    /// it or to the working folder), one line per file and the same closing count as the collection's check.
    /// </summary>
    public static List<LevelCheckResult> CheckFiles(ContentPaths content, IReadOnlyList<string> references, TextWriter? output = null)
    {
        var results = new List<LevelCheckResult>();
        foreach (var reference in references)
        {
            LevelCheckResult result;
            try
            {
                result = CheckFile(content, ResolveLevelPath(content, reference));
            }
            catch (LevelFormatException e)
            {
                result = new LevelCheckResult(reference, "", 0, 0, 0, 0, Problem(e, reference));
            }
            results.Add(result);
            output?.WriteLine(result.Line);
        }
        output?.WriteLine($"{results.Count} levels checked, {results.Count(r => !r.Passed)} failed");
        return results;
    }

    /// <summary>
    /// The full path of a file named on a command line: as given (relative to the working folder) when that file
    /// exists, else relative to the content folder; a path leading outside the content folder is refused.
    /// </summary>
    public static string ResolveLevelPath(ContentPaths content, string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            throw new LevelFormatException(path, "an empty file path");
        }
        var asGiven = Path.GetFullPath(path);
        var candidate = File.Exists(asGiven) || Directory.Exists(asGiven) ? asGiven : Path.Combine(content.Root, path);
        return content.Resolve(path, candidate);
    }

    /// <summary>
    /// The theme catalogue read as the game reads it at start, each picture through the picture loader's rules:
    /// null when it reads, else its failure.
    /// </summary>
    public static LevelCheckResult? CheckThemes(ContentPaths content, out int themes)
    {
        themes = 0;
        try
        {
            themes = ThemesFileReader.Read(content, UiPictures.FromFile).List.Count;
            return null;
        }
        catch (LevelFormatException e)
        {
            return new LevelCheckResult(ThemesFileReader.FileName, "", 0, 0, 0, 0, Problem(e, ThemesFileReader.FileName));
        }
    }

    /// <summary>Checks one level file.</summary>
    public static LevelCheckResult CheckFile(ContentPaths content, string fullPath)
    {
        var source = content.Display(fullPath);
        try
        {
            return Check(LevelFileReader.Read(content, fullPath));
        }
        catch (LevelFormatException e)
        {
            return new LevelCheckResult(source, "", 0, 0, 0, 0, Problem(e, source));
        }
    }

    /// <summary>Checks a level given as text, as if it were the file <paramref name="source"/>.</summary>
    public static LevelCheckResult CheckText(ContentPaths content, string source, string json)
    {
        try
        {
            return Check(LevelFileReader.Parse(content, source, json));
        }
        catch (LevelFormatException e)
        {
            return new LevelCheckResult(source, "", 0, 0, 0, 0, Problem(e, source));
        }
    }

    /// <summary>Checks a read level file: structure, orders, then a played replay.</summary>
    public static LevelCheckResult Check(LevelFile file)
    {
        var board = CheckBoard.Create();
        int passing = 0, possible = 0;
        string? fault;
        try
        {
            var level = LevelBuilder.Build(board.World, file, PictureLoader.FromSvgHeader);
            fault = CheckStructure(level, file) ?? CheckOrders(level, out passing, out possible) ?? Replay(board, level);
        }
        catch (LevelFormatException e)
        {
            fault = Problem(e, file.Source);
        }
        return new LevelCheckResult(file.Source, file.Name, file.Plates.Count, file.Attachments.Count, passing, possible, fault);
    }

    /// <summary>The shape checks of a built level template; null when all hold.</summary>
    public static string? CheckStructure(LevelCreator level, LevelFile file)
    {
        var seen = new HashSet<DirectionRotate>();
        foreach (var plate in level.Plates)
        {
            if (!seen.Add(plate.Direct))
            {
                return $"two plates have the direction {plate.Direct}";
            }
            var outline = plate.SpriteRenderTop?.sprite?.vertices;
            if (outline == null || !LevelFileReader.IsConvex(outline))
            {
                return $"the outline of the {plate.Direct} plate is not convex";
            }
            var n = GameManager.DirectToNormal(plate.Direct);
            var edge = plate.Points;
            if (edge.Length != 2 || Vector2.Distance(edge[0], edge[1]) <= 0.3f
                || MathF.Abs(Vector2.Dot(n, edge[0])) > Tolerance || MathF.Abs(Vector2.Dot(n, edge[1])) > Tolerance)
            {
                return $"the fold edge of the {plate.Direct} plate was not found";
            }
        }
        var centre = level.centerImg?.sprite?.vertices;
        if (centre == null || !LevelFileReader.IsConvex(centre))
        {
            return "the centre is not a convex outline";
        }
        var centreInLevel = centre.Select(p => p + Flat(level.centerImg!.transform.localPosition)).ToArray();
        foreach (var entry in file.Plates)
        {
            if (!ConvexClip.Contains(centreInLevel, ReadableOrder.FoldedFootprint(entry), 0.01f))
            {
                return $"the {entry.Direction} plate, folded, lands outside the centre";
            }
        }
        for (var i = 0; i < level.Attachments.Count; i++)
        {
            var fault = CheckAttachment(level.Attachments[i].attachment, i + 1);
            if (fault != null)
            {
                return fault;
            }
        }
        return null;
    }

    private static string? CheckAttachment(Attachment? attachment, int number)
    {
        var name = "attachment " + number.ToString(CultureInfo.InvariantCulture);
        var outline = attachment?.spriteRender?.sprite?.vertices;
        if (attachment == null || outline == null || !LevelFileReader.IsConvex(outline))
        {
            return name + " has no convex outline";
        }
        if (attachment.lineDatas.Count != attachment.Plates.Count)
        {
            return $"{name} has {attachment.lineDatas.Count} edge records for {attachment.Plates.Count} plates";
        }
        var position = Flat(attachment.transform.localPosition);
        for (var k = 0; k < attachment.Plates.Count; k++)
        {
            var plate = attachment.Plates[k];
            var record = attachment.lineDatas[k];
            if (record.Direct != plate.Direct || !plate.ListChildren.Contains(attachment))
            {
                return $"{name}: its edge record {k + 1} does not match its plate {plate.Direct}";
            }
            var n = GameManager.DirectToNormal(plate.Direct);
            var p0 = record.Points[0];
            var p1 = record.Points[1];
            if (Vector2.Distance(p0, p1) <= 0.3f)
            {
                return $"{name}: its edge facing the {plate.Direct} plate is shorter than 0.3";
            }
            if (MathF.Abs(Vector2.Dot(n, p0) - Vector2.Dot(n, p1)) > Tolerance)
            {
                return $"{name}: its edge facing the {plate.Direct} plate is not straight across that direction";
            }
            // Carried by a plate, it must lie on that plate's side of the fold line, or the fold would throw it outward.
            var foldLine = Vector2.Dot(n, Flat(plate.transform.localPosition));
            if (outline.Any(v => Vector2.Dot(n, v + position) > foldLine + Tolerance))
            {
                return $"{name} lies beyond the fold line of the {plate.Direct} plate that carries it";
            }
        }
        return null;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    // The loader's message names the file first; the checker's line names it already.
    private static string Problem(LevelFormatException e, string source) =>
        e.Message.StartsWith(source + ": ", StringComparison.Ordinal) ? e.Message[(source.Length + 2)..] : e.Message;
}
