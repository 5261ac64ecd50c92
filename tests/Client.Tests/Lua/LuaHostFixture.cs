using Client.Library;
using Client.Tests.Support;
using Engine;

namespace Client.Tests.Lua;

/// <summary>Content built by the bundle builder, a client host over it with the bundles read, the script key held and LuaHelper initialised.</summary>
public sealed class LuaHostFixture : IDisposable
{
    private readonly BundleFixture _fx;

    public LuaHostFixture(Action<BundleFixture> content, bool init = true)
    {
        _fx = new BundleFixture();
        content(_fx);
        _fx.Build();
        Client = new ClientHost(_fx.HostOptions);
        var rm = ResManager.instance;
        Host.Await(rm.Init());
        Host.Await(rm.InitLoadLua());
        RSADecoder.instance.xxKey = BundleFixture.TestKey;
        if (!init) return;
        LuaHelper.instance.Init();
        LuaHelper.lastGCTime = Time.GameTime; // ticks count from here, not from the start of the host
    }

    public ClientHost Client { get; }

    public HeadlessHost Host => Client.Host;

    public static LuaHelper Lua => LuaHelper.instance;

    /// <summary>Runs a script from the bundle in a launcher-style environment table falling back to the globals.</summary>
    public object?[]? Run(string fileName, string chunkName = "test")
    {
        var env = NewEnvironment();
        object?[]? results = null;
        Lua.loadFile(env, fileName, (_, r) => results = r, chunkName);
        return results;
    }

    /// <summary>A table whose lookups fall back to the global table, as start-up makes for the launcher.</summary>
    public static Client.Library.LuaBinding.LuaTable NewEnvironment()
    {
        var env = Lua.NewTable()!;
        using var meta = Lua.NewTable()!;
        meta.Set("__index", Lua.Global);
        using var setmt = (Client.Library.LuaBinding.LuaFunction)Lua.Global!.RawGet("setmetatable")!;
        setmt.Call(env, meta);
        return env;
    }

    public void Dispose()
    {
        Client.Dispose();
        _fx.Dispose();
    }
}
