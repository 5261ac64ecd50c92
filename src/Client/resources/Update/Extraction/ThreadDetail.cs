using Engine;

namespace Client.Library;

/// <summary>One worker thread of the extraction pool and its end/abort flags.</summary>
public class ThreadDetail
{
    public readonly Thread thread;
    private volatile bool toEnd;
    private volatile bool toAbort;
    private volatile bool jobed;

    public ThreadDetail(Thread thread) => this.thread = thread;

    public bool Running => !toAbort;

    public bool Finished => toEnd;

    public bool WasJobed => jobed;

    public void Start(object msg) => thread.Start(msg);

    /// <summary>Stops the worker at its next turn, waking it when it waits.</summary>
    public void Abort()
    {
        toAbort = true;
        try { thread.Interrupt(); }
        catch (ThreadStateException) { }
    }

    public void Jobed() => jobed = true;

    /// <summary>Aborts a worker that never got a task; otherwise lets it finish its queue.</summary>
    public void End()
    {
        if (!jobed) Abort();
        else toEnd = true;
    }
}
