/*
 * Runs callbacks on background threads started in the constructor. Run puts a task on the next
 * worker's queue and wakes it; Execute takes tasks off in order, holding the queue's lock only for
 * that step. Dispose returns without waiting for queued tasks.
 */
using Engine;

namespace Client.Library;

/// <summary>A small pool of background workers, each with its own queue; tasks go round robin.</summary>
public class ThreadPool : IDisposable
{
    private readonly List<Queue<ThreadInfo>> ques = new();
    private readonly List<ThreadDetail> threads = new();
    private readonly int threadCnt;
    /// <summary>
    /// Changed outside any lock, so Run must be called by one thread at a time.
    /// </summary>
    private int nowId;

    public ThreadPool(int threadCnt)
    {
        if (threadCnt < 1) threadCnt = 1;
        this.threadCnt = threadCnt;
        for (int i = 0; i < threadCnt; i++)
        {
            ques.Add(new Queue<ThreadInfo>());
            var t = new Thread(Execute) { IsBackground = true, Name = $"unzip-{i}" };
            threads.Add(new ThreadDetail(t));
        }
        // Started only once both lists are filled, because Execute indexes them without a lock.
        for (int i = 0; i < threadCnt; i++) threads[i].Start(i);
    }

    public IReadOnlyList<ThreadDetail> Workers => threads;

    public void Run(ThreadInfo task)
    {
        var q = ques[nowId];
        // Marked before queuing, since End aborts a worker that was never marked.
        threads[nowId].Jobed();
        lock (q)
        {
            if (q.Count == 0) Monitor.PulseAll(q);
            q.Enqueue(task);
        }
        nowId = (nowId + 1) % threadCnt;
    }

    public void Run(Action<object?> action, object? param) => Run(new ThreadInfo(action, param));

    private void Execute(object? msg)
    {
        var i = (int)msg!;
        var q = ques[i];
        var d = threads[i];
        while (d.Running)
        {
            try
            {
                ThreadInfo? task = null;
                lock (q)
                {
                    // Finished is looked at only when the queue is empty, so ending drains it; the
                    // 200 ms limit has the flags checked again even without a pulse.
                    if (q.Count > 0) task = q.Dequeue();
                    else if (d.Finished) return;
                    else { Monitor.Wait(q, 200); continue; }
                }
                task.Value.action(task.Value.param);
            }
            catch (ThreadInterruptedException) { }
            catch (Exception e) { EngineLog.Exception(e, $"unzip worker {i}"); }
        }
    }

    /// <summary>Ends every worker: those with tasks finish their queue, the others stop at once.</summary>
    public void Dispose()
    {
        for (int i = 0; i < threadCnt; i++)
        {
            threads[i].End();
            lock (ques[i]) Monitor.PulseAll(ques[i]);
        }
    }

    public void Terminate()
    {
        // Tasks still queued are not run; one already running is interrupted only when it blocks.
        foreach (var t in threads) t.Abort();
    }
}
