using Engine;

namespace Engine.Tests.Net;

public sealed class HttpWarmUpTests
{
    [Fact]
    public async Task The_warm_up_exchange_completes_in_memory()
    {
        // No server exists for its host name: it completes only because the connection never leaves the process.
        await HttpWarmUp.RunAsync().WaitAsync(TimeSpan.FromSeconds(30));
    }
}
