/*
 * Runs the built game as a child process on a temporary folder and judges it from outside, by its
 * exit code, its printed lines and the prefs file on disk. xUnit makes a new instance for each
 * test case, so cases share no folder, and Dispose deletes it. The ownership test keeps one
 * process autoplaying and follows its progress by polling the saved level, while further processes
 * run to their end on the same folder. The unreadable-file test sets up the file before the game
 * starts, since the refusal has to come at start-up.
 */
using System.Diagnostics;
using System.Text.Json;
using Plicata.Engine.Storage;

namespace Plicata.EndToEnd;

/// <summary>
/// The real executable on data folders it must not harm: one already in use by another copy, and one whose
/// prefs.json cannot be read. Headless, so no display is needed; FIFOs and file modes make it Linux only.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// Limits each game run and also the polling for a new save.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("plicata-owner-");

    public void Dispose() => _folder.Delete(recursive: true);

    private string Prefs => Path.Combine(_folder.FullName, PreferenceStore.DefaultFileName);

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_so_in_one_line_and_leaves_the_first_one_alone()
    {
        using var first = Tools.StartGame(null, Timeout, "--headless", "--autoplay", "1000000", "--seed", "5", "--data-dir", _folder.FullName);
        // Both streams are drained in the background: an autoplaying game that filled a pipe
        // nobody reads would block on its next write and stop saving.
        _ = first.StandardOutput.ReadToEndAsync();
        _ = first.StandardError.ReadToEndAsync();
        try
        {
            // Any level above 0 proves that the first copy is up and has saved, so the copies
            // started next meet a folder in use.
            var level = WaitForSaveAfter(first, 0);

            foreach (var args in new[] { new[] { "--headless", "--autoplay", "3" }, ["--headless", "--frames", "5"] })
            {
                var second = Tools.RunGame(null, Timeout, [.. args, "--data-dir", _folder.FullName]);

                Assert.True(second.ExitCode == 4, $"exit {second.ExitCode}: {second.Output}{second.Error}");
                // The two streams are joined, so the one line may come on either, and a second
                // line on either fails the test.
                var line = Assert.Single(Lines(second.Output + second.Error));
                Assert.Contains("already running", line);
                Assert.Contains(_folder.FullName, line);
            }

            // The first copy plays and saves on, and its progress only moves forward.
            Assert.False(first.HasExited, "the first copy stopped");
            // The wait returns only a higher level, such as 8 after 7, and throws when none comes
            // in time, so a stalled first copy fails here too.
            Assert.True(WaitForSaveAfter(first, level) > level);
        }
        finally
        {
            // Also reached when an assertion above fails. The process must be gone before the
            // folder is tried again or deleted.
            if (!first.HasExited)
            {
                first.Kill();
            }
            first.WaitForExit();
        }

        // The lock dies with its process, even one killed outright.
        var after = Tools.RunGame(null, Timeout, "--headless", "--frames", "5", "--data-dir", _folder.FullName);
        Assert.True(after.ExitCode == 0, after.Output + after.Error);
    }

    /// <summary>
    /// "fifo" puts a named pipe in the file's place; "denied" is a regular file with no permission
    /// bits.
    /// </summary>
    public static TheoryData<string> UnreadableFiles => new() { "fifo", "denied" };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void A_prefs_file_that_cannot_be_read_stops_the_start_with_one_line_and_is_left_as_it_is(string kind)
    {
        var contents = "{\"Profile\":\"level 194\"}";
        Tools.Result run;
        if (kind == "fifo")
        {
            // With no writer on the pipe, a plain blocking open for reading would hang instead of
            // ending with exit code 1.
            Run("mkfifo", Prefs);
            run = Tools.RunGame(null, Timeout, "--headless", "--frames", "5", "--data-dir", _folder.FullName);
        }
        else
        {
            File.WriteAllText(Prefs, contents);
            // The mode is cleared after the text is written, because writing needs the permission
            // that this takes away.
            File.SetUnixFileMode(Prefs, UnixFileMode.None);
            run = RunAsOrdinaryUser("--headless", "--frames", "5", "--data-dir", _folder.FullName);
        }

        Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}: {run.Output}{run.Error}");
        var line = Assert.Single(Lines(run.Output + run.Error));
        Assert.Contains(Prefs, line);
        // The pattern also matches names that go on after the file's own, such as one ending in
        // .tmp, so a copy or temporary file left beside it fails.
        Assert.Equal([PreferenceStore.DefaultFileName], Directory.GetFiles(_folder.FullName, PreferenceStore.DefaultFileName + "*").Select(Path.GetFileName));
        if (kind == "fifo")
        {
            // The length comes from the file's metadata; reading the pipe to check it would block.
            Assert.Equal(0, new FileInfo(Prefs).Length);
        }
        else
        {
            // Reading the text back needs the read bit again. The owner may set it, and so may
            // root after the folder was handed to another user.
            File.SetUnixFileMode(Prefs, UnixFileMode.UserRead);
            Assert.Equal(contents, File.ReadAllText(Prefs));
        }
    }

    /// <summary>
    /// Root reads through permission bits, so as root the game runs as "nobody" (setpriv), on a folder nobody owns;
    /// as any other user it simply runs as that user.
    /// </summary>
    private Tools.Result RunAsOrdinaryUser(params string[] args)
    {
        if (Environment.UserName != "root")
        {
            return Tools.RunGame(null, Timeout, args);
        }
        var setpriv = Tools.Find("setpriv") ?? throw new InvalidOperationException("setpriv is needed to run the game as an ordinary user.");
        const string nobody = "65534";
        // The temporary folder was made by root for root alone, so without this the game would
        // fail on the folder and not on the file's mode.
        Run("chown", "-R", nobody + ":" + nobody, _folder.FullName);
        var start = new ProcessStartInfo(setpriv)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
            WorkingDirectory = Tools.RepoRoot(),
        };
        // The "--" ends setpriv's own options; the rest is the command it runs, with the game's
        // arguments added after the dll.
        foreach (var a in new[] { "--reuid=" + nobody, "--regid=" + nobody, "--clear-groups", "--", Tools.Find("dotnet") ?? "dotnet", Tools.GameDll() })
        {
            start.ArgumentList.Add(a);
        }
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        // The child inherits root's environment, whose home an ordinary user may be unable to
        // write, so home and cache point at the folder it now owns.
        start.Environment["HOME"] = _folder.FullName;
        start.Environment["XDG_CACHE_HOME"] = _folder.FullName;
        start.Environment.Remove("DISPLAY");
        using var process = Process.Start(start)!;
        return Tools.Finish(process, Timeout);
    }

    // The profile's level once the game has saved one past `level`, read from the file it writes.
    private int WaitForSaveAfter(Process game, int level)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Timeout)
        {
            // The message is built even when the check passes, and ExitCode throws on a running
            // process, hence the inner test.
            Assert.False(game.HasExited, $"the game exited by itself (code {(game.HasExited ? game.ExitCode : 0)})");
            var saved = SavedLevel();
            if (saved > level)
            {
                return saved;
            }
            Thread.Sleep(20);
        }
        throw new TimeoutException($"the game saved no level past {level}");
    }

    /// <summary>
    /// Gives 0 when there is no file, no profile in it yet, or text that does not parse, so the
    /// polling caller takes these as "not saved yet" and tries again.
    /// </summary>
    private int SavedLevel()
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(Prefs));
            var text = document.RootElement.GetProperty(GameManager.ProfileKey).GetString()!;
            return JsonRecord.FromJson<PlayerProfile>(text)?.Level ?? 0;
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException)
        {
            return 0;
        }
    }

    /// <summary>
    /// Blank lines are dropped, so "text\n" counts as one line and not two.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// For set-up commands: a nonzero exit code fails the test at once, before the game runs on a
    /// half-prepared folder.
    /// </summary>
    private static void Run(string program, params string[] args)
    {
        using var process = Process.Start(Tools.Find(program) ?? program, args);
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }
}
