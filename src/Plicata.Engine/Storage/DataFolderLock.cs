namespace Plicata.Engine.Storage;

/// <summary>
/// One running copy's claim on a data folder: an exclusive OS lock on <see cref="FileName"/> inside it, held until
/// disposed. Two copies saving into one folder set each other's progress back, so a second copy is refused. The
/// OS drops the lock when the process ends, even on a crash, so the file left behind never locks anyone out; it
/// is never deleted, since a copy that opened it just before the delete would then hold a lock nobody else sees.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name inside the data folder.</summary>
    public const string FileName = "plicata.lock";

    // What .NET puts in the exception when another open file holds the lock: the sharing violation on Windows,
    // the errno of a refused flock elsewhere (EWOULDBLOCK: 11 on Linux, 35 on the BSDs and macOS).
    private const int SharingViolation = unchecked((int)0x80070020);
    private const int WouldBlockLinux = 11;
    private const int WouldBlockBsd = 35;

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream)
    {
        _stream = stream;
    }

    /// <summary>
    /// Takes the lock on <paramref name="folder"/>, which must exist. Null, with one line for the player in
    /// <paramref name="error"/>, when another copy holds it (<paramref name="heldElsewhere"/> is then true) or the
    /// lock file cannot be opened.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out string error, out bool heldElsewhere)
    {
        heldElsewhere = false;
        var path = Path.Combine(folder, FileName);
        var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        try
        {
            error = "";
            return new DataFolderLock(new FileStream(path, options));
        }
        catch (IOException e) when (IsHeldElsewhere(e.HResult))
        {
            error = $"the game is already running on the data folder {folder}.";
            heldElsewhere = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = $"cannot lock the data folder {folder}: {e.Message}";
            return null;
        }
    }

    public void Dispose() => _stream.Dispose();

    private static bool IsHeldElsewhere(int result) =>
        OperatingSystem.IsWindows() ? result == SharingViolation
        : OperatingSystem.IsLinux() ? result == WouldBlockLinux
        : result == WouldBlockBsd;
}
