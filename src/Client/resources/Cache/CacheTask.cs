namespace Client.Library;

/// <summary>A queued request of the object cache: asset names to load into a group, then a finish callback.</summary>
public class CacheTask
{
    public int Id;
    public bool IsPermanent;
    public List<string> AssetNames = new();
    public string ModuleName = "";
    public ActionDelegate? Callback;
}
