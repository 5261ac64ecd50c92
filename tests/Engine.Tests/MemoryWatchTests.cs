using Engine;

namespace Engine.Tests;

/// <summary>The host raises the low-memory event when the process's memory passes the configured limit.</summary>
public sealed class MemoryWatchTests
{
    [Fact]
    public void Low_memory_is_raised_on_crossing_the_limit_and_again_only_after_a_while_above_it()
    {
        long used = 50;
        int raised = 0;
        void OnLow() => raised++;
        using var host = new HeadlessHost(new HostOptions { MirrorLog = false, MemoryLimitBytes = 100, MemoryReader = () => used });
        Application.LowMemory += OnLow;
        try
        {
            host.Step(3);
            Assert.Equal(0, raised);
            used = 150;
            host.Step(1.1);
            Assert.Equal(1, raised);
            host.Step(20);
            Assert.Equal(1, raised); // still above: no new event within the repeat time
            host.Step(11);
            Assert.Equal(2, raised);
            used = 90;
            host.Step(1.1);
            used = 150;
            host.Step(1.1);
            Assert.Equal(3, raised); // below and above again: a new crossing
        }
        finally { Application.LowMemory -= OnLow; }
    }

    [Fact]
    public void No_limit_means_no_watch()
    {
        int raised = 0;
        void OnLow() => raised++;
        using var host = new HeadlessHost(new HostOptions { MirrorLog = false, MemoryReader = () => long.MaxValue });
        Application.LowMemory += OnLow;
        try
        {
            host.Step(5);
            Assert.Equal(0, raised);
        }
        finally { Application.LowMemory -= OnLow; }
    }
}
