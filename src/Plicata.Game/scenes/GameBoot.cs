using Plicata.Engine;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Sdk;
using Plicata.Engine.Storage;

/// <summary>
/// The executable's one call into the game: opens the player's preference store in the data folder, puts the
/// platform SDKs in place, makes the two scenes known and opens the splash, which loads the catalogue and brings
/// up "Main" behind itself.
/// </summary>
public static class GameBoot
{
    /// <summary>
    /// False, after an error in the log, when the content folder is missing or unusable, or when the data folder's
    /// preference file is there but cannot be read. Without a data folder the store stays in memory and the SDKs
    /// keep no journal.
    /// </summary>
    public static bool Start(World world, string? dataFolder, string? contentRoot = null, IReadOnlyList<string>? commandLine = null)
    {
        if (dataFolder != null)
        {
            world.Preferences = new PreferenceStore(dataFolder);
            // A profile that cannot be seen is not a missing one: playing on would start a new one in its place.
            if (world.Preferences.LoadError != null)
            {
                return false;
            }
        }
        GameSettings.Load(world, commandLine);
        PlatformSdks.Install(world, dataFolder, AdSdkSettings.Read(world.Preferences, commandLine ?? [], Environment.GetEnvironmentVariable));
        var root = ContentPaths.Locate(contentRoot);
        if (root == null)
        {
            Log.Error("The content folder was not found.");
            return false;
        }
        GameContentLoader loader;
        try
        {
            loader = new GameContentLoader(world, new ContentPaths(root));
        }
        catch (LevelFormatException e)
        {
            Log.Error(e.Message);
            return false;
        }
        GameScenes.Open(world, loader);
        return true;
    }
}
