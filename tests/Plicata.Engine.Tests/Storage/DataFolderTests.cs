/*
 * Checks where the data folder is placed and how it is created. Resolve takes the environment as a
 * lookup function, so the tests supply made-up variables and leave the real ones alone.
 */
using Plicata.Engine.Storage;

namespace Plicata.Engine.Tests.Storage;

public class DataFolderTests
{
    /// <summary>
    /// Builds that lookup; names other than the two listed give null, as an unset variable would.
    /// Inside this class the name hides System.Environment.
    /// </summary>
    private static Func<string, string?> Environment(string? xdg, string? home) =>
        name => name switch
        {
            "XDG_DATA_HOME" => xdg,
            "HOME" => home,
            _ => null,
        };

    /// <summary>
    /// Empty values count as unset, and a relative XDG path is passed over in favour of HOME. The
    /// option is used as given, while the other two get a plicata subfolder.
    /// </summary>
    [Theory]
    [InlineData("/opt/data", "/xdg", "/home/ann", "/opt/data")]
    [InlineData(null, "/xdg", "/home/ann", "/xdg/plicata")]
    [InlineData("", "/xdg", "/home/ann", "/xdg/plicata")]
    [InlineData(null, "", "/home/ann", "/home/ann/.local/share/plicata")]
    [InlineData(null, null, "/home/ann", "/home/ann/.local/share/plicata")]
    [InlineData(null, "relative/xdg", "/home/ann", "/home/ann/.local/share/plicata")]
    public void Option_then_xdg_then_home(string? option, string? xdg, string? home, string expected)
    {
        // The expected paths are Unix ones, so on Windows the test returns early and passes.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        Assert.Equal(expected, DataFolder.Resolve(option, Environment(xdg, home)));
    }

    [Fact]
    public void A_relative_option_is_made_absolute()
    {
        var resolved = DataFolder.Resolve("some/dir", Environment(null, null));

        Assert.True(Path.IsPathFullyQualified(resolved));
        Assert.Equal(Path.GetFullPath("some/dir"), resolved);
    }

    [Fact]
    public void Create_makes_missing_folders_for_the_user_alone()
    {
        using var temp = new TempFolder();
        // Neither "share" nor the folder below it exists yet, so Create has to make both levels.
        var path = Path.Combine(temp.Path, "share", DataFolder.FolderName);

        Assert.True(DataFolder.Create(path));

        Assert.True(Directory.Exists(path));
        if (!OperatingSystem.IsWindows())
        {
            // Equality, not a flag test: any extra group or other permission on the final folder
            // fails.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(path));
        }
    }
}
