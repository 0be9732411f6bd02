using System.Diagnostics;
using System.Text.Json;
using Plicata.Engine.Storage;
using Xunit.Abstractions;

namespace Plicata.EndToEnd;

/// <summary>
/// The real executable, autoplaying headless (so it saves its profile at every level), killed with SIGKILL at
/// random moments over and over on the same data folders: each time the profile left behind must read back
/// whole, and never behind the one read before.
/// </summary>
public sealed class CrashSafeSaveTests(ITestOutputHelper output)
{
    private const int Workers = 4;
    private const int KillsPerWorker = 55;

    [Fact]
    public void A_game_killed_while_it_saves_always_leaves_a_whole_profile_that_only_moves_forward()
    {
        var root = Directory.CreateTempSubdirectory("plicata-kill-");
        var clock = Stopwatch.StartNew();
        try
        {
            var results = Enumerable.Range(0, Workers)
                .AsParallel().WithDegreeOfParallelism(Workers)
                .Select(w => KillRepeatedly(Path.Combine(root.FullName, "w" + w), seed: 100 + w))
                .ToList();

            var kills = results.Sum(r => r.Kills);
            output.WriteLine($"{kills} kills in {clock.Elapsed.TotalSeconds:0.0} s over {Workers} data folders; "
                + $"{results.Sum(r => r.MidWrite)} of them left a half-written temporary file; levels reached: "
                + string.Join(", ", results.Select(r => r.LastLevel)));
            Assert.True(kills >= 200, $"only {kills} kills");
            Assert.All(results, r => Assert.True(r.LastLevel > 1, "a worker's game never got past level 1"));
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_profile_loaded_and_saved_again_unchanged_keeps_its_bytes()
    {
        var folder = Directory.CreateTempSubdirectory("plicata-resave-");
        try
        {
            var file = Path.Combine(folder.FullName, PreferenceStore.DefaultFileName);
            var played = Tools.RunGame(null, TimeSpan.FromSeconds(60), "--headless", "--autoplay", "25", "--seed", "3", "--data-dir", folder.FullName);
            Assert.True(played.ExitCode == 0, played.Output + played.Error);
            var before = File.ReadAllBytes(file);
            ReadProfile(before, out var text);

            // In the game's own reader and writer: the same text back.
            Assert.Equal(text, JsonRecord.ToJson(JsonRecord.FromJson<PlayerProfile>(text)));

            // And through a whole run that only loads the profile, shows the level and quits, which saves: the file
            // is written anew (its old date goes) with the same bytes.
            var longAgo = new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);
            File.SetLastWriteTimeUtc(file, longAgo);
            var idle = Tools.RunGame(null, TimeSpan.FromSeconds(60), "--headless", "--frames", "300", "--data-dir", folder.FullName);
            Assert.True(idle.ExitCode == 0, idle.Output + idle.Error);
            Assert.True(File.GetLastWriteTimeUtc(file) > longAgo, "the idle run never saved the profile");
            Assert.Equal(before, File.ReadAllBytes(file));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private sealed record WorkerResult(int Kills, int MidWrite, int LastLevel);

    private static WorkerResult KillRepeatedly(string folder, int seed)
    {
        Directory.CreateDirectory(folder);
        var random = new Random(seed);
        var file = Path.Combine(folder, PreferenceStore.DefaultFileName);
        var lastLevel = 0;
        var midWrite = 0;
        for (var kill = 0; kill < KillsPerWorker; kill++)
        {
            var savedBefore = File.Exists(file) ? File.GetLastWriteTimeUtc(file) : DateTime.MinValue;
            using var game = Tools.StartGame(null, TimeSpan.FromSeconds(30), "--headless", "--autoplay", "1000000",
                "--seed", (seed * 1000 + kill).ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", folder);
            game.StandardOutput.ReadToEndAsync();
            game.StandardError.ReadToEndAsync();
            // Start-up takes a while; the kill must fall among the saves, so its moment counts from the first one.
            var wait = Stopwatch.StartNew();
            while (!game.HasExited && wait.Elapsed < TimeSpan.FromSeconds(30)
                && (!File.Exists(file) || File.GetLastWriteTimeUtc(file) == savedBefore))
            {
                Thread.Sleep(2);
            }
            Assert.False(game.HasExited, $"the game exited by itself (code {(game.HasExited ? game.ExitCode : 0)})");
            Thread.Sleep(random.Next(150, 601));
            game.Kill();
            game.WaitForExit();

            if (File.Exists(file + ".tmp"))
            {
                midWrite++;
            }
            Assert.True(File.Exists(file), $"kill {kill}: no {PreferenceStore.DefaultFileName} after the game had saved");
            Assert.Empty(Directory.GetFiles(folder, PreferenceStore.DefaultFileName + ".unreadable*"));
            var prefs = File.ReadAllBytes(file);
            if (!HasProfile(prefs))
            {
                // A first run may write its other settings before its first profile; a profile once saved stays.
                Assert.True(lastLevel == 0, $"kill {kill}: the profile saved at level {lastLevel} is gone");
                continue;
            }
            var profile = ReadProfile(prefs, out _);
            Assert.True(profile.Level >= lastLevel, $"kill {kill}: the profile went back from level {lastLevel} to {profile.Level}");
            lastLevel = profile.Level;
        }
        return new WorkerResult(KillsPerWorker, midWrite, lastLevel);
    }

    private static bool HasProfile(byte[] prefs)
    {
        Assert.NotEmpty(prefs);
        using var document = JsonDocument.Parse(prefs);
        return document.RootElement.TryGetProperty(GameManager.ProfileKey, out _);
    }

    /// <summary>The profile in a prefs.json, parsed as the game parses it and checked to be a record it can play.</summary>
    private static PlayerProfile ReadProfile(byte[] prefs, out string text)
    {
        Assert.NotEmpty(prefs);
        using var document = JsonDocument.Parse(prefs);
        Assert.False(document.RootElement.TryGetProperty(GameManager.UnreadableProfileKey, out _), "a profile was found unreadable and kept aside");
        text = document.RootElement.GetProperty(GameManager.ProfileKey).GetString()!;
        var profile = JsonRecord.FromJson<PlayerProfile>(text);
        Assert.True(profile != null, "the stored profile does not parse: " + text);
        var cursor = profile.LevelInfo;
        Assert.True(profile.Level >= 1, text);
        Assert.NotEmpty(cursor.LevelNormals);
        Assert.NotEmpty(cursor.LevelSpecials);
        Assert.InRange(cursor.IdLevel, 0, (cursor.Type == TypeLevel.Normal ? cursor.LevelNormals : cursor.LevelSpecials).Count - 1);
        Assert.NotEmpty(profile.ThemesState);
        Assert.InRange(profile.IdTheme, 0, profile.ThemesState.Length - 1);
        Assert.InRange(profile.ActivateTheme, 0, profile.ThemesState.Length - 1);
        Assert.All(profile.ThemesState, s => Assert.InRange(s, -1, 1));
        return profile;
    }
}
