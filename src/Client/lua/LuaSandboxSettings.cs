using Client.Library.LuaBinding;
using Engine;

namespace Client.Library;

/// <summary>The settings of the scripts' sandbox, read when <see cref="LuaHelper.Init"/> creates the environment.</summary>
/// <remarks>Not exposed to scripts: they cannot widen their own bounds.</remarks>
public static class LuaSandboxSettings
{
    public const double DefaultCallBudgetSeconds = 5;
    public const int DefaultMemoryLimitMB = 512;

    /// <summary>Seconds a call from the client into Lua may run before it raises an error; 0 or less: no budget.</summary>
    public static double CallBudgetSeconds { get; set; } = DefaultCallBudgetSeconds;

    /// <summary>The Lua environment's memory cap in megabytes.</summary>
    public static int MemoryLimitMB { get; set; } = DefaultMemoryLimitMB;

    /// <summary>The limits of a new environment: these settings, the data folder, and the packaged folder for reading.</summary>
    public static LuaLimits CreateLimits() => new()
    {
        CallBudgetSeconds = CallBudgetSeconds,
        MemoryLimitBytes = (long)Math.Max(1, MemoryLimitMB) << 20,
        Files = new ScriptFolders(StoragePaths.PersistentPath, StoragePaths.PackagedPath),
    };
}
