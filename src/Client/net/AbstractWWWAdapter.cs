namespace Client.Library;

/// <summary>Handle of one posted HTTP request, polled per frame.</summary>
public abstract class AbstractWWWAdapter : IDisposable
{
    /// <summary>Aborts and frees the request.</summary>
    public abstract void Dispose();
    public abstract bool isDone { get; }
    /// <summary>Download progress, 0..1.</summary>
    public abstract float progress { get; }
    /// <summary>The answer body.</summary>
    public abstract byte[]? bytes { get; }
    /// <summary>Null when the request succeeded, otherwise an error text.</summary>
    public abstract string? error { get; }
    /// <summary>What went wrong, in words, for the log (the error text itself may be only a code).</summary>
    public virtual string? cause => error;
}
