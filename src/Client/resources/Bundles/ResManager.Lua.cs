using Engine;

namespace Client.Library;

public partial class ResManager
{
    private readonly Dictionary<string, byte[]> _luaDict = new(StringComparer.Ordinal);
    private readonly Dictionary<string, byte[]> _pbDict = new(StringComparer.Ordinal);
    private readonly Dictionary<string, byte[]> _confDict = new(StringComparer.Ordinal);

    /// <summary>Reads the scripts, descriptors and configuration tables (as stored, enciphered) from the three Lua bundles.</summary>
    public async Task InitLoadLua()
    {
        _luaDict.Clear();
        _pbDict.Clear();
        _confDict.Clear();
        await FillFrom(LuaBundle, _luaDict);
        await FillFrom(PbBundle, _pbDict);
        await FillFrom(ConfTableBundle, _confDict);
        UnloadBundleInModule(ScriptModule);
    }

    private async Task FillFrom(string bundleName, Dictionary<string, byte[]> table)
    {
        AssetBundle? opened = null;
        await LoadBundle(bundleName, ScriptModule, true, b => opened = b);
        if (opened is null) throw new InvalidDataException($"bundle {bundleName} could not be opened");
        foreach (var t in opened.LoadAllAssets<TextAsset>()) table.TryAdd(t.Name, t.Bytes);
    }

    /// <summary>The names of the protobuf descriptor sets in the Lua bundles.</summary>
    public List<string> pbNames() => _pbDict.Keys.ToList();

    /// <summary>The (still enciphered) bytes of a script asset ("Core.Util.lua"), or nil.</summary>
    public byte[]? loadLua(string luaName) => luaName is not null && _luaDict.TryGetValue(luaName, out var b) ? b : null;

    /// <summary>The (still enciphered) bytes of a descriptor set, or nil.</summary>
    public byte[]? loadPb(string pbName) => pbName is not null && _pbDict.TryGetValue(pbName, out var b) ? b : null;

    /// <summary>The bytes of a configuration table ("DemoNotes.lua"), or nil.</summary>
    public byte[]? loadConfTable(string luaName) => luaName is not null && _confDict.TryGetValue(luaName, out var b) ? b : null;
}
