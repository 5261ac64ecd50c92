using Engine;

namespace Client.Tests.Support;

/// <summary>Runs frames until a task on the main thread is done (bundle files are read on worker threads).</summary>
public static class HostTasks
{
    public static void Await(this HeadlessHost host, Task task, double maxRealSeconds = 10)
    {
        Assert.True(host.RunUntilReal(() => task.IsCompleted, maxRealSeconds), "task did not finish");
        task.GetAwaiter().GetResult();
    }

    public static T Await<T>(this HeadlessHost host, Task<T> task, double maxRealSeconds = 10)
    {
        Await(host, (Task)task, maxRealSeconds);
        return task.Result;
    }
}
