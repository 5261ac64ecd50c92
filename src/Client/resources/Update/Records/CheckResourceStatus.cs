namespace Client.Library;

/// <summary>The bits of an update answer's status.</summary>
public static class CheckResourceStatus
{
    /// <summary>The update archives must be downloaded before the game starts.</summary>
    public const int update = 1;

    /// <summary>The background archives may be downloaded while the game runs.</summary>
    public const int backUpdate = 2;

    /// <summary>A new package is required from the store.</summary>
    public const int updateFromStore = 4;

    /// <summary>A new package is required by direct download.</summary>
    public const int updateDownload = 8;
}
