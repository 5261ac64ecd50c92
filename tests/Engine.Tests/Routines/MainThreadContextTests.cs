using Engine;

namespace Engine.Tests.Routines;

public sealed class MainThreadContextTests
{
    [Fact]
    public async Task A_wait_for_a_post_ends_with_the_post_and_sees_one_made_before_it()
    {
        var context = new MainThreadContext();
        Assert.False(context.WaitForPost(TimeSpan.Zero));

        context.Post(_ => { }, null);
        Assert.True(context.WaitForPost(TimeSpan.Zero));

        // A post from another thread ends a long wait at once; a broken wake-up would fail after the timeout.
        var waiter = new MainThreadContext();
        using var posted = new ManualResetEventSlim();
        var poster = Task.Run(() =>
        {
            posted.Wait();
            waiter.Post(_ => { }, null);
        });
        posted.Set();
        Assert.True(waiter.WaitForPost(TimeSpan.FromSeconds(30)));
        await poster;
    }
}
