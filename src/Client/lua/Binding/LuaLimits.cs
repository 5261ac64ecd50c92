namespace Client.Library.LuaBinding;

/// <summary>The bounds a state puts on its scripts.</summary>
public sealed class LuaLimits
{
    /// <summary>Seconds a call from C# into Lua may run (nested calls share the outermost call's budget).</summary>
    public double CallBudgetSeconds { get; init; } = 5;

    /// <summary>The most memory the state may hold; an allocation past it fails with Lua's "not enough memory".</summary>
    public long MemoryLimitBytes { get; init; } = 512L << 20;

    /// <summary>The folders scripts' file functions reach; null refuses every file access.</summary>
    public ScriptFolders? Files { get; init; }
}
