using System.Runtime.InteropServices;

namespace Plicata.Engine.Storage;

/// <summary>What a path names, asked of the OS without opening it (opening a FIFO for reading waits for a writer).</summary>
internal enum FileKind
{
    Missing,
    Regular,
    Directory,
    Fifo,
    CharacterDevice,
    BlockDevice,
    Socket,
    Unknown,
}

/// <summary>
/// Tells a regular file from the other things a path may name, following symbolic links. .NET reports a FIFO or a
/// device as a plain file, so on Linux the kind comes from statx; elsewhere only files and folders are told apart.
/// </summary>
internal static class FileProbe
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int ErrorNoEntry = 2;
    private const int ErrorNotDirectory = 20;

    private static bool _statxMissing;

    /// <summary>The kind of the path; a failure of the OS call other than "no such file" is thrown as an IOException.</summary>
    public static FileKind Probe(string path)
    {
        if (OperatingSystem.IsLinux() && !_statxMissing)
        {
            try
            {
                return ProbeLinux(path);
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                // A C library older than statx: fall back to what .NET can tell.
                _statxMissing = true;
            }
        }
        return Directory.Exists(path) ? FileKind.Directory : File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>A few words naming the kind, for messages ("a FIFO").</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.Regular => "a regular file",
        FileKind.Directory => "a folder",
        FileKind.Fifo => "a FIFO",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Socket => "a socket",
        _ => "not a regular file",
    };

    private static FileKind ProbeLinux(string path)
    {
        if (Statx(AtFdCwd, path, 0, StatxType, out var status) != 0)
        {
            var error = Marshal.GetLastPInvokeError();
            if (error is ErrorNoEntry or ErrorNotDirectory)
            {
                return FileKind.Missing;
            }
            throw new IOException($"{path}: {Marshal.GetPInvokeErrorMessage(error)}");
        }
        return (status.Mode & 0xF000) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0x1000 => FileKind.Fifo,
            0x2000 => FileKind.CharacterDevice,
            0x6000 => FileKind.BlockDevice,
            0xC000 => FileKind.Socket,
            _ => FileKind.Unknown,
        };
    }

    // struct statx has one layout on every Linux architecture; only the mode is read here.
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    private struct StatxBuffer
    {
        [FieldOffset(28)]
        public ushort Mode;
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, out StatxBuffer buffer);
}
