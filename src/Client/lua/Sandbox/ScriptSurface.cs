using System.Reflection;
using Client.Library.LuaBinding;
using Engine;

namespace Client.Library;

/// <summary>
/// The script-facing forms of the members whose C# form reaches further than scripts may: by-name calls limited to
/// what the exposure table exposes, file functions confined to the script folders, JSON of exposed members only.
/// Scripts call them under the original names.
/// </summary>
internal static class ScriptSurface
{
    private static ExposureTable? s_defaultExposure;

    /// <summary>Puts the script forms in place of the originals and hides what scripts must not set.</summary>
    public static void Apply(ExposureTable table)
    {
        table.Expose(typeof(ScriptFileEntry));
        Swap(table, typeof(Utils), typeof(ScriptUtils), nameof(Utils.Send), nameof(Utils.ToJson), nameof(Utils.SaveText),
            nameof(Utils.LoadText), nameof(Utils.ForeachFile));
        Swap(table, typeof(SceneObject), typeof(ScriptSceneObject), nameof(SceneObject.SendMessage));
        Swap(table, typeof(WebRequest), typeof(ScriptWebRequest), nameof(WebRequest.Get));
        table.Hide(typeof(WebRequest), nameof(WebRequest.DownloadPath));
    }

    private static void Swap(ExposureTable table, Type original, Type replacement, params string[] names)
    {
        foreach (var name in names)
        {
            var sub = replacement.GetMethod(name, BindingFlags.Public | BindingFlags.Static)!;
            foreach (var m in original.GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                if (m.Name == name) table.Substitute(m, sub);
        }
    }

    /// <summary>What the running scripts reach (the client's table when no environment runs).</summary>
    public static ExposureTable Exposure => LuaHelper.instance.luaEnv?.Exposure ?? (s_defaultExposure ??= LuaTagConfig.CreateExposure());

    /// <summary>The folders the running scripts' file functions reach.</summary>
    public static ScriptFolders Folders =>
        LuaHelper.instance.luaEnv?.Limits.Files ?? LuaSandboxSettings.CreateLimits().Files!;
}

/// <summary>A file as scripts see it in <see cref="ScriptUtils.ForeachFile"/>: read-only facts, times in Unix seconds (UTC).</summary>
public sealed class ScriptFileEntry
{
    internal ScriptFileEntry(FileInfo f)
    {
        Name = f.Name;
        FullName = f.FullName;
        Extension = f.Extension;
        Length = f.Length;
        CreationTime = new DateTimeOffset(f.CreationTimeUtc).ToUnixTimeMilliseconds() / 1000.0;
        LastWriteTime = new DateTimeOffset(f.LastWriteTimeUtc).ToUnixTimeMilliseconds() / 1000.0;
        LastAccessTime = new DateTimeOffset(f.LastAccessTimeUtc).ToUnixTimeMilliseconds() / 1000.0;
    }

    public string Name { get; }
    public string FullName { get; }
    public string Extension { get; }
    public long Length { get; }
    public double CreationTime { get; }
    public double LastWriteTime { get; }
    public double LastAccessTime { get; }

    public override string ToString() => FullName;
}

/// <summary>The script forms of <see cref="Utils"/>' by-name call, JSON and file members.</summary>
public static class ScriptUtils
{
    /// <summary>
    /// Calls the method named messageName with sender as its one argument, when scripts could call it themselves: a
    /// public instance method of the type they see obj as, not hidden. Flags asking for non-public or static members
    /// are refused. False when there is no such method.
    /// </summary>
    public static bool Send(object obj, string messageName, object? sender, BindingFlags flag = Utils.SendFlags)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if ((flag & (BindingFlags.NonPublic | BindingFlags.Static)) != 0)
            throw new ScriptRefusalException("Send reaches public instance methods only; flags asking for non-public or static members are refused");
        var exposure = ScriptSurface.Exposure;
        if (exposure.ExposedTypeOf(obj.GetType()) is not { } seen) return false;
        var method = Utils.FindOneArgumentMethod(seen, messageName, sender, flag | BindingFlags.Instance, m => exposure.Reaches(seen, m));
        if (method is null) return false;
        Utils.InvokeUnwrapped(method, obj, sender);
        return true;
    }

    /// <summary>The JSON text of an object's members that scripts reach (public fields and readable properties of exposed types).</summary>
    public static string ToJson(object? obj) => ScriptJson.Serialize(obj, ScriptSurface.Exposure);

    /// <summary><see cref="Utils.SaveText"/> in the data folder.</summary>
    public static void SaveText(string text, string fileName) => Utils.SaveText(text, ScriptSurface.Folders.Resolve(fileName, write: true));

    /// <summary><see cref="Utils.LoadText"/> from the data or packaged folder.</summary>
    public static string? LoadText(string fileName) => Utils.LoadText(ScriptSurface.Folders.Resolve(fileName, write: false));

    /// <summary>Calls eachFile for each file directly in a folder of the data or packaged folder, last listed first.</summary>
    public static void ForeachFile(string fileDir, Action<ScriptFileEntry> eachFile)
    {
        var dir = ScriptSurface.Folders.ResolveFolder(fileDir);
        var files = new DirectoryInfo(dir).GetFiles();
        for (int i = files.Length - 1; i >= 0; i--) eachFile(new ScriptFileEntry(files[i]));
    }
}

/// <summary>The script form of <see cref="SceneObject.SendMessage"/>: only methods scripts reach on the components.</summary>
public static class ScriptSceneObject
{
    /// <summary>Calls the method of that name (one string argument, or none) on each component that scripts could call it on.</summary>
    public static void SendMessage(SceneObject self, string methodName, string? arg = null)
    {
        ArgumentNullException.ThrowIfNull(self);
        var exposure = ScriptSurface.Exposure;
        bool found = false;
        foreach (var c in self.Components.ToArray())
        {
            if (exposure.ExposedTypeOf(c.GetType()) is not { } seen) continue;
            var m = seen.GetMethod(methodName, BindingFlags.Public | BindingFlags.Instance, [typeof(string)]) ??
                    seen.GetMethod(methodName, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
            if (m is null || !exposure.Reaches(seen, m)) continue;
            found = true;
            try { m.Invoke(c, m.GetParameters().Length == 1 ? [arg] : null); }
            catch (TargetInvocationException e) { EngineLog.Exception(e.InnerException ?? e, $"{c.GetType().Name}.{methodName}"); }
        }
        if (!found) EngineLog.Warning("SendMessage {0} has no receiver on {1}", methodName, self.Name);
    }
}

/// <summary>The script form of <see cref="WebRequest.Get"/>: a local file is read only from the data or packaged folder.</summary>
public static class ScriptWebRequest
{
    public static WebRequest Get(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        bool http = url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase);
        if (http) return WebRequest.Get(url);
        var path = url.StartsWith("file://", StringComparison.OrdinalIgnoreCase) ? new Uri(url).LocalPath : url;
        return WebRequest.Get(ScriptSurface.Folders.Resolve(path, write: false));
    }
}
