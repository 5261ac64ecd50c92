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
