namespace Client.Library.LuaBinding;

/// <summary>A Lua error raised while the client ran a chunk or called a Lua function; the message is Lua's own.</summary>
public sealed class LuaScriptException : Exception
{
    public LuaScriptException(string message, string? luaTraceback = null) : base(message) => LuaTraceback = luaTraceback;

    /// <summary>The Lua stack at the point of the error, when known.</summary>
    public string? LuaTraceback { get; }

    public override string ToString() => LuaTraceback is null ? base.ToString() : base.ToString() + "\n" + LuaTraceback;
}

/// <summary>A script call whose Lua arguments do not fit the member; becomes a Lua error naming the member.</summary>
internal sealed class LuaArgumentException(string message) : Exception(message);
