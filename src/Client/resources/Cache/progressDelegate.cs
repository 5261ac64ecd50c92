namespace Client.Library;

/// <summary>A loading-progress callback (0 to 1); accepted by the object cache's requests.</summary>
public delegate void progressDelegate(float progress);
