using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Plicata.EndToEnd;

/// <summary>Finding and running the programs the tests drive: the game's own build output, Xvfb, xdotool.</summary>
public static class Tools
{
    public static string? Find(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':'))
        {
            var path = Path.Combine(dir, program);
            if (File.Exists(path))
            {
                return path;
            }
        }
        return null;
    }

    /// <summary>
    /// The built Plicata.dll of the same configuration as these tests: under $PLICATA_BUILD_ROOT when it is set,
    /// else in the project's own bin folder.
    /// </summary>
    public static string GameDll()
    {
        var configuration = typeof(Tools).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        var root = Environment.GetEnvironmentVariable("PLICATA_BUILD_ROOT");
        var candidates = new List<string>();
        if (!string.IsNullOrEmpty(root))
        {
            candidates.Add(Path.Combine(root, "bin", "Plicata", configuration, "net10.0", "Plicata.dll"));
        }
        candidates.Add(Path.Combine(RepoRoot(), "src", "Plicata", "bin", configuration, "net10.0", "Plicata.dll"));
        foreach (var c in candidates)
        {
            if (File.Exists(c) && File.Exists(Path.ChangeExtension(c, ".runtimeconfig.json")))
            {
                return c;
            }
        }
        throw new FileNotFoundException($"The game is not built; looked for: {string.Join(", ", candidates)}");
    }

    /// <summary>
    /// How the game is started: "dotnet Plicata.dll" from the checkout, or, when $PLICATA_GAME names a published
    /// game's executable (tools/publish.sh makes one), that executable from a scratch folder, so that it must find
    /// its content beside itself. The arguments after the returned ones are the test's own.
    /// </summary>
    public static ProcessStartInfo GameStartInfo()
    {
        var published = Environment.GetEnvironmentVariable(PublishedGameVariable);
        if (!string.IsNullOrEmpty(published))
        {
            if (!File.Exists(published))
            {
                throw new FileNotFoundException($"${PublishedGameVariable} names {published}, which does not exist.");
            }
            return new ProcessStartInfo(Path.GetFullPath(published)) { WorkingDirectory = Path.GetTempPath(), UseShellExecute = false };
        }
        var start = new ProcessStartInfo(Find("dotnet") ?? "dotnet") { WorkingDirectory = RepoRoot(), UseShellExecute = false };
        start.ArgumentList.Add(GameDll());
        return start;
    }

    /// <summary>The environment variable that points the tests at a published executable instead of the build output.</summary>
    public const string PublishedGameVariable = "PLICATA_GAME";

    /// <summary>The checkout these tests were built from (the game finds its content folder from there).</summary>
    public static string RepoRoot([CallerFilePath] string source = "")
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory(), Path.GetDirectoryName(source) ?? "/" })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Plicata.slnx")))
                {
                    return dir.FullName;
                }
            }
        }
        throw new DirectoryNotFoundException("The Plicata checkout (with Plicata.slnx) was not found above the tests.");
    }

    public sealed record Result(int ExitCode, string Output, string Error);

    /// <summary>Runs the game with arguments and the given DISPLAY (null removes it), waiting at most <paramref name="timeout"/>.</summary>
    public static Process StartGame(string? display, TimeSpan timeout, params string[] args)
    {
        var start = GameStartInfo();
        start.RedirectStandardError = true;
        start.RedirectStandardOutput = true;
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display == null)
        {
            start.Environment.Remove("DISPLAY");
        }
        else
        {
            start.Environment["DISPLAY"] = display;
        }
        _ = timeout;
        return Process.Start(start)!;
    }

    public static Result RunGame(string? display, TimeSpan timeout, params string[] args)
    {
        using var process = StartGame(display, timeout, args);
        return Finish(process, timeout);
    }

    public static Result Finish(Process process, TimeSpan timeout)
    {
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not exit within {timeout.TotalSeconds} s.");
        }
        return new Result(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>The package each outside program comes in, for the one message a missing one gets.</summary>
    private static readonly Dictionary<string, string> Packages = new()
    {
        ["xdotool"] = "xdotool",
        ["import"] = "imagemagick",
        ["Xvfb"] = "xvfb",
    };

    /// <summary>The path of an outside program the tests drive, or one clear failure naming the package to install.</summary>
    public static string Require(string program) =>
        Find(program) ?? throw new InvalidOperationException(
            $"{program} is not installed: the end-to-end tests need it (apt-get install {(Packages.TryGetValue(program, out var package) ? package : program)}).");

    /// <summary>Runs an outside program on the display and returns what it did, whatever its exit code.</summary>
    public static Result Run(string program, string display, params string[] args)
    {
        var start = new ProcessStartInfo(Require(program)) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["DISPLAY"] = display;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            p.Kill();
            throw new TimeoutException($"{Describe(program, args)} hung.");
        }
        return new Result(p.ExitCode, output.Result, error.Result);
    }

    /// <summary>
    /// Runs an outside program that must succeed: a failed mouse move or capture throws here, with the command and
    /// what it said, instead of showing up later as a pixel in the wrong place.
    /// </summary>
    public static Result RunChecked(string program, string display, params string[] args)
    {
        var run = Run(program, display, args);
        if (run.ExitCode != 0)
        {
            throw new InvalidOperationException($"{Describe(program, args)} failed with exit code {run.ExitCode} on display {display}: {run.Error.Trim()}");
        }
        return run;
    }

    /// <summary>An xdotool command that must succeed.</summary>
    public static Result Xdotool(string display, params string[] args) => RunChecked("xdotool", display, args);

    /// <summary>
    /// The first visible window named Plicata; the search waits for it, and fails (rather than hangs) when the
    /// game never opens one.
    /// </summary>
    public static string FindWindow(string display, Process game)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (true)
        {
            var search = Run("xdotool", display, "search", "--onlyvisible", "--name", "^Plicata$");
            var window = search.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (window != null)
            {
                return window;
            }
            // xdotool says 1 when nothing matches yet; anything else is xdotool itself failing.
            if (search.ExitCode is not (0 or 1))
            {
                throw new InvalidOperationException($"xdotool search failed with exit code {search.ExitCode} on display {display}: {search.Error.Trim()}");
            }
            if (game.HasExited)
            {
                throw new InvalidOperationException($"the game exited with {game.ExitCode} before its window appeared.");
            }
            if (DateTime.UtcNow > until)
            {
                throw new TimeoutException("no Plicata window appeared within 60 s.");
            }
            Thread.Sleep(50);
        }
    }

    /// <summary>The window's picture through ImageMagick's import, written to <paramref name="path"/>.</summary>
    public static void Capture(string display, string window, string path)
    {
        RunChecked("import", display, "-window", window, path);
        if (!File.Exists(path))
        {
            throw new InvalidOperationException($"import -window {window} {path} succeeded but wrote no file.");
        }
    }

    /// <summary>A connection to the display through libX11, with one clear failure when the library is missing.</summary>
    public static nint OpenX(string display, Func<string, nint> open)
    {
        try
        {
            return open(display);
        }
        catch (DllNotFoundException)
        {
            throw new InvalidOperationException("libX11 is not installed: the end-to-end tests read and close the window through it (apt-get install libx11-6).");
        }
    }

    private static string Describe(string program, string[] args) => $"{program} {string.Join(' ', args)}";
}
