using Engine;

namespace Client.Library;

// The two module loaders and the reads behind them: scripts from "lua/lua.uab" (deciphered with the script key),
// configuration tables from "lua/configtable.uab" (as stored), both served from luaCache once read.
public partial class LuaHelper
{
    /// <summary>The script loader: appends ".lua" to the module name and returns the deciphered script or null.</summary>
    internal byte[]? CustomLoaderMethod(ref string fileName)
    {
        fileName += ".lua";
        return ReadScript(fileName);
    }

    /// <summary>The configuration-table loader: appends ".lua" and returns the table's bytes as stored, or null.</summary>
    internal byte[]? CustomLoaderConfig(ref string fileName)
    {
        fileName += ".lua";
        return ReadConfig(fileName);
    }

    /// <summary>A script by full name: cached, or read from the bundle and deciphered; null when absent or undecipherable.</summary>
    internal byte[]? ReadScript(string name)
    {
        if (luaCache.TryGetValue(name, out var cached)) return cached;
        var bytes = ResManager.instance.loadLua(name);
        if (bytes is null || bytes.Length == 0) return bytes;
        var plain = RSADecoder.instance.Decode(bytes);
        if (plain is null)
        {
            EngineLog.Error("脚本解密失败: " + name);
            return null;
        }
        if (plain.Length > 0) luaCache[name] = plain;
        return plain;
    }

    /// <summary>A configuration table by full name: cached, or read from the bundle as stored.</summary>
    internal byte[]? ReadConfig(string name)
    {
        if (luaCache.TryGetValue(name, out var cached)) return cached;
        var bytes = ResManager.instance.loadConfTable(name);
        if (bytes is { Length: > 0 }) luaCache[name] = bytes;
        return bytes;
    }

    /// <summary>True when fileName + ".lua" is a script or a configuration table.</summary>
    public bool CheckRequire(string fileName)
    {
        var name = fileName + ".lua";
        return ReadScript(name) is not null || ReadConfig(name) is not null;
    }

    /// <summary>The names of every protobuf descriptor file.</summary>
    public string[] allPbNames() => ResManager.instance.pbNames().ToArray();

    /// <summary>One descriptor file's bytes, deciphered with the script key when non-empty; null when there is none.</summary>
    public byte[]? loadPbFile(string fileName)
    {
        var bytes = ResManager.instance.loadPb(fileName);
        if (bytes is null || bytes.Length == 0) return bytes;
        var plain = RSADecoder.instance.Decode(bytes);
        if (plain is null) EngineLog.Error("协议解密失败: " + fileName);
        return plain;
    }
}
