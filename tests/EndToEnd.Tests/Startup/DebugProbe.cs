/*
 * Starts the game, runs a Lua script against its live objects and ends in Assert.Fail, so that the
 * failure message prints the script's results, the scene's root objects and the log.
 */
using Client.Library;
using Engine;

namespace EndToEnd.Tests.Startup;

public sealed class DebugProbe : IDisposable
{
    private readonly StartupHarness _h = new();
    public void Dispose() => _h.Dispose();

    [Fact]
    public void Probe()
    {
        _h.Start();
        Assert.True(_h.RunUntil(() => Launcher.isPlaying));
        // The condition is never true, so this just lets the game run on until the time limit.
        _h.RunUntil(() => false, 2);
        object?[]? r;
        try { r = LuaHelper.instance.DoString(@"
local CS = Client.Library
local a = CS.HttpBehaviour.instance.gameServerURL
local names = CS.LuaHelper.instance:allPbNames()
local cache = CS.ObjectCache.instance
local done = false
cache:CacheAssets('login', function() done = true end, 'LoginView')
return a, names.Length, tostring(cache)"); }
        catch (Exception e) { r = new object?[] { e.Message }; }
        var roots = string.Join(",", World.Roots.Select(o => o.Name));
        Assert.Fail($"lua: {string.Join(",", r ?? Array.Empty<object?>())} roots: {roots} log: {string.Join(" | ", _h.Log.Select(l => l.Message))}");
    }
}
