namespace Client.Library;

/// <summary>Tells how many bytes can still be written to the disk holding a folder.</summary>
public interface IFreeSpaceProbe
{
    /// <summary>Bytes available to this process on the disk of <paramref name="folder"/>; null when it cannot be told.</summary>
    long? AvailableBytes(string folder);
}

/// <summary>The free space the operating system reports for the disk of a folder.</summary>
public sealed class DriveFreeSpace : IFreeSpaceProbe
{
    public static readonly DriveFreeSpace Instance = new();

    public long? AvailableBytes(string folder)
    {
        try
        {
            var full = Path.GetFullPath(folder);
            // On Unix any folder names its file system; elsewhere the drive is the path's root.
            var drive = new DriveInfo(OperatingSystem.IsWindows() ? Path.GetPathRoot(full)! : full);
            return drive.IsReady ? drive.AvailableFreeSpace : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }
}

/// <summary>
/// The disk space of one extraction run: every archive claims the bytes it declares before it writes, so archives
/// extracting side by side cannot each count the same free space.
/// </summary>
internal sealed class DiskBudget
{
    private readonly IFreeSpaceProbe _probe;
    private readonly object _gate = new();
    private long _claimed;

    public DiskBudget(IFreeSpaceProbe probe) => _probe = probe;

    /// <summary>Claims <paramref name="bytes"/> on the disk of <paramref name="folder"/>; false (with what is left) when they do not fit.</summary>
    public bool TryClaim(string folder, long bytes, out long left)
    {
        lock (_gate)
        {
            var free = _probe.AvailableBytes(folder);
            left = free is { } f ? f - _claimed : long.MaxValue;
            if (bytes > left) return false;
            _claimed += bytes;
            return true;
        }
    }

    /// <summary>Gives back a claim once its archive is written (the disk now shows it) or given up.</summary>
    public void Release(long bytes)
    {
        lock (_gate) _claimed -= bytes;
    }
}
