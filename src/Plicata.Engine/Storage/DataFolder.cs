using Plicata.Engine.Diagnostics;

namespace Plicata.Engine.Storage;

/// <summary>
/// Finds the per-user data folder (preference store, log file, analytics log): the --data-dir value when one is
/// given, else $XDG_DATA_HOME/plicata, else ~/.local/share/plicata. Nothing is ever written next to the executable.
/// </summary>
public static class DataFolder
{
    /// <summary>The folder's name under the user's data home.</summary>
    public const string FolderName = "plicata";

    /// <summary>The data folder's full path for the given --data-dir value (null or empty when the option is absent).</summary>
    public static string Resolve(string? dataDirOption) => Resolve(dataDirOption, Environment.GetEnvironmentVariable);

    internal static string Resolve(string? dataDirOption, Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(dataDirOption))
        {
            return Path.GetFullPath(dataDirOption);
        }
        // A relative XDG_DATA_HOME is invalid by the XDG rules and would put data wherever the game was started.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
        {
            return Path.Combine(xdg, FolderName);
        }
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }
        return Path.Combine(home, ".local", "share", FolderName);
    }

    /// <summary>
    /// Resolves the folder and makes sure it exists; a folder this call creates is readable by the user alone.
    /// When it cannot be created the error is logged and the path is still returned (saves will then fail and log).
    /// </summary>
    public static string Prepare(string? dataDirOption)
    {
        var path = Resolve(dataDirOption);
        Create(path);
        return path;
    }

    /// <summary>Creates the folder (and missing parents) if needed; false, with an error in the log, when that fails.</summary>
    public static bool Create(string path)
    {
        try
        {
            if (Directory.Exists(path))
            {
                return true;
            }
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(path);
            }
            else
            {
                Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Cannot create the data folder {path}: {e.Message}");
            return false;
        }
    }
}
