using System.Text;

/// <summary>
/// Writes a new file under the content folder in one step: the text goes to ".NAME.tmp" beside it, is flushed, then
/// renamed to NAME only if nothing has that name yet. An existing file is never replaced; a killed write leaves at
/// most the temporary file, which the next write clears.
/// </summary>
public static class NewContentFile
{
    /// <summary>False, with nothing written, when <paramref name="fullPath"/> exists already.</summary>
    public static bool TryWrite(string fullPath, string text)
    {
        if (File.Exists(fullPath) || Directory.Exists(fullPath))
        {
            return false;
        }
        var temp = Path.Combine(Path.GetDirectoryName(fullPath)!, "." + Path.GetFileName(fullPath) + ".tmp");
        // Deleting first also removes a link planted under the temporary name instead of writing through it.
        File.Delete(temp);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                stream.Write(new UTF8Encoding(false).GetBytes(text));
                stream.Flush(true);
            }
            try
            {
                File.Move(temp, fullPath, overwrite: false);
            }
            catch (IOException) when (File.Exists(fullPath))
            {
                return false;
            }
            return true;
        }
        finally
        {
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
        }
    }
}
