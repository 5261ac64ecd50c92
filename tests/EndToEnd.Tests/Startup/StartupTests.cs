using Client.Library;
using Engine;

namespace EndToEnd.Tests.Startup;

public sealed class StartupTests : IDisposable
{
    private readonly StartupHarness _h = new();
    public void Dispose() => _h.Dispose();

    [Fact]
    public void First_start_connects_fetches_the_key_and_runs_the_entry_script()
    {
        _h.Start();
        Assert.True(_h.RunUntil(() => Launcher.isPlaying), "start-up did not finish: " + string.Join(" | ", _h.Errors));
        Assert.True(_h.RunUntil(() => SceneObject.Find("UIRoot/LoginView") != null, 10), "no first screen: " + string.Join(" | ", _h.Log.Select(l => l.Message).TakeLast(20)));
    }
}
