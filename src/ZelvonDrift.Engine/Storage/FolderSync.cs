using System.Runtime.InteropServices;

namespace ZelvonDrift.Engine;

/// <summary>
/// Flushes a folder's entries to the disk, so a rename into it outlives a power cut. .NET cannot open a folder
/// as a file, so on Linux and macOS this goes to libc (open read-only, fsync, close); elsewhere it does nothing.
/// </summary>
internal static partial class FolderSync
{
    /// <summary>True when the folder was flushed; false (and nothing thrown) where that is not possible.</summary>
    public static bool TryFlush(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return false;
        try
        {
            var fd = open(folder, OpenFlags());
            if (fd < 0) return false;
            try
            {
                return fsync(fd) == 0;
            }
            finally
            {
                _ = close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A C library without these calls: the rename still happened, only this extra flush is lost.
            return false;
        }
    }

    // O_RDONLY is 0; O_DIRECTORY and O_CLOEXEC differ by system and, on Linux, by processor.
    private static int OpenFlags()
    {
        if (OperatingSystem.IsMacOS()) return 0x100000 | 0x1000000;
        var directory = RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 or Architecture.Ppc64le
            ? 0x4000
            : 0x10000;
        return directory | 0x80000;
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int close(int fd);
}
