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
        var start = new ProcessStartInfo(Find("dotnet") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
            WorkingDirectory = RepoRoot(),
        };
        start.ArgumentList.Add(GameDll());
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

    public static Result Run(string program, string display, params string[] args)
    {
        var path = Find(program) ?? throw new InvalidOperationException($"{program} is not installed: the end-to-end tests need it (apt-get install xdotool).");
        var start = new ProcessStartInfo(path) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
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
            throw new TimeoutException($"{program} {string.Join(' ', args)} hung.");
        }
        return new Result(p.ExitCode, output.Result, error.Result);
    }
}
