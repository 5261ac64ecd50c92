namespace Client.Library;

/// <summary>Session data of the HTTP exchanges; hands the server's game-data items to the scripts as message 21.</summary>
public class AppData : SingletonBehaviour<AppData>
{
    /// <summary>The resource version the server last reported.</summary>
    public long Version { get; set; }

    /// <summary>The system table version the server last reported.</summary>
    public long SysTblVersion { get; set; }

    public bool IsLogined { get; set; }

    /// <summary>Does nothing; start-up calls it so that the object exists.</summary>
    public void init() { }

    protected override void AfterAwake()
    {
        Version = 0;
        IsLogined = false;
    }

    public override void Clear()
    {
        Version = 0;
        SysTblVersion = 0;
        IsLogined = false;
    }

    /// <summary>Broadcasts the items as one array (message 21); nothing for a null or empty list.</summary>
    public void updateValue(List<DataItem>? items)
    {
        if (items is null || items.Count == 0) return;
        MsgCenter.Broadcast(SysMsgDef.Notify_UpdateCacheValue, items.ToArray());
    }
}
