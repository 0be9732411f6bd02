using System.Diagnostics;
using System.Net.Sockets;

namespace Plicata.EndToEnd;

/// <summary>
/// An Xvfb server on a free display number, started for one test and stopped with it. Missing Xvfb is a test
/// failure with the package to install, never a silent skip.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private const int FirstDisplay = 91;
    private const int LastDisplay = 399;

    private readonly Process _server;

    private VirtualDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The DISPLAY value, e.g. ":93".</summary>
    public string Name { get; }

    public static VirtualDisplay Start()
    {
        var xvfb = Tools.Require("Xvfb");
        for (var n = FirstDisplay; n <= LastDisplay; n++)
        {
            if (InUse(n))
            {
                continue;
            }
            // No reset when the last client leaves: a tool that connects and goes (xdotool, import) would otherwise
            // leave the server refusing connections for a moment, just when the game connects.
            var server = Process.Start(new ProcessStartInfo(xvfb, $":{n} -screen 0 1280x1024x24 -nolisten tcp -noreset")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            var until = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < until && !server.HasExited)
            {
                // Xvfb writes its lock before it listens, and a socket file may be left from an earlier server: the
                // display is ready once the lock names this server and its socket takes a connection.
                if (LockOwner(n) == server.Id && Listens(n))
                {
                    return new VirtualDisplay(server, $":{n}");
                }
                Thread.Sleep(50);
            }
            if (!server.HasExited)
            {
                server.Kill();
            }
            server.Dispose();
        }
        throw new InvalidOperationException($"No free X display number between :{FirstDisplay} and :{LastDisplay} for Xvfb.");
    }

    /// <summary>
    /// A display is taken while its lock names a running X server. A lock or socket left by a server that was killed
    /// does not take it: Xvfb replaces both itself.
    /// </summary>
    private static bool InUse(int n)
    {
        if (!File.Exists($"/tmp/.X{n}-lock"))
        {
            return File.Exists($"/tmp/.X11-unix/X{n}");
        }
        var owner = LockOwner(n);
        return owner == null || IsXServer(owner.Value);
    }

    /// <summary>
    /// Whether a process is an X server: a killed server's number may since have gone to another program, and its
    /// lock must not keep the display taken for ever.
    /// </summary>
    private static bool IsXServer(int pid)
    {
        try
        {
            return File.ReadAllText($"/proc/{pid}/comm").Trim().StartsWith('X');
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
    }

    private static bool Listens(int n)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint($"/tmp/.X11-unix/X{n}"));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static int? LockOwner(int n)
    {
        try
        {
            return int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), out var pid) ? pid : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        try
        {
            if (!_server.HasExited)
            {
                // Asked to stop, Xvfb removes its lock and socket; killed, it would leave them behind.
                using (var term = Process.Start(new ProcessStartInfo("kill", $"-TERM {_server.Id}") { UseShellExecute = false }))
                {
                    term?.WaitForExit(5000);
                }
                if (!_server.WaitForExit(5000))
                {
                    _server.Kill();
                    _server.WaitForExit(5000);
                }
            }
        }
        finally
        {
            _server.Dispose();
        }
    }
}
