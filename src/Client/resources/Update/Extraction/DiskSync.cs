using System.Runtime.InteropServices;

namespace Client.Library;

/// <summary>
/// Makes what was written to the disk of a folder durable in one call, so files written without a flush of their own
/// survive a power cut once it returns. On Linux and Android this is syncfs of the folder's file system; elsewhere the
/// operating system's cache is trusted as it is.
/// </summary>
internal static partial class DiskSync
{
    private const int O_RDONLY = 0;
    private const int O_CLOEXEC = 0x80000;

    /// <summary>Returns once everything written to the file system of <paramref name="folder"/> is on the disk.</summary>
    public static void Flush(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsAndroid()) return;
        var fd = Open(folder, O_RDONLY | O_CLOEXEC);
        if (fd < 0) throw new IOException($"{folder} could not be opened to write it to the disk (errno {Marshal.GetLastPInvokeError()})");
        try
        {
            if (SyncFs(fd) != 0)
                throw new IOException($"the files under {folder} could not be written to the disk (errno {Marshal.GetLastPInvokeError()})");
        }
        finally { Close(fd); }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "syncfs", SetLastError = true)]
    private static partial int SyncFs(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
