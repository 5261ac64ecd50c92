namespace Client.Library;

/// <summary>One task queued on a worker: a callback and its argument.</summary>
public struct ThreadInfo
{
    public Action<object?> action;
    public object? param;

    public ThreadInfo(Action<object?> action, object? param)
    {
        this.action = action;
        this.param = param;
    }
}
