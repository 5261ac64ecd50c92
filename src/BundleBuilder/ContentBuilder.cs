using System.Security.Cryptography;
using System.Text;
using Engine;

namespace BundleBuilder;

/// <summary>
/// Builds the packaged files from a content folder: the mapped bundles under "bundles/", the manifest bundle,
/// "globalconfig.uab" with the asset mapping, the three Lua bundles, the Base64-wrapped texts and "fileInfos.txt".
/// The same input gives the same bytes.
/// </summary>
public static class ContentBuilder
{
    public const string BundlesFolder = "bundles";
    public const string LuaFolder = "lua";
    public const string PbFolder = "pb";
    public const string ConfigTableFolder = "configtable";
    public const string BundleSuffix = ".uab";
    public const string SidecarSuffix = ".meta.json";
    /// <summary>Optional file in a bundle folder: {"dependencies": [bundle names]} beside those found from references.</summary>
    public const string BundleSettingsName = "bundle.json";
    public const string FileInfosName = "fileInfos.txt";
    public static readonly string[] WrappedTexts = { "config.json", "UnzipHint.json" };

    /// <summary>Builds into the output folder, rewriting only files whose bytes changed and removing files no longer built.</summary>
    public static BuildResult Build(BuildOptions o)
    {
        var files = BuildFiles(o);
        Directory.CreateDirectory(o.OutputDir);
        var written = 0;
        foreach (var (rel, bytes) in files)
        {
            var path = Path.Combine(o.OutputDir, rel);
            if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
            written++;
        }
        foreach (var stale in Directory.EnumerateFiles(o.OutputDir, "*", SearchOption.AllDirectories))
        {
            var rel = Rel(o.OutputDir, stale);
            if (!files.ContainsKey(rel)) File.Delete(stale);
        }
        return new BuildResult(files.Keys.ToList(), written);
    }

    /// <summary>Every output file's relative path ("/"-separated) and bytes, in ordinal order of the path.</summary>
    public static SortedDictionary<string, byte[]> BuildFiles(BuildOptions o)
    {
        if (!Directory.Exists(o.ContentDir)) throw new BuildException($"content folder {o.ContentDir} not found");
        Client.Library.ClientAssetKinds.Register();
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        var mapped = ReadMappedBundles(Path.Combine(o.ContentDir, BundlesFolder));
        var owner = CheckDuplicates(mapped);

        var deps = new SortedDictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var (name, assets) in mapped)
        {
            deps[name] = Dependencies(name, assets, owner, Path.Combine(o.ContentDir, BundlesFolder));
            foreach (var d in deps[name])
                if (!mapped.ContainsKey(d)) throw new BuildException($"bundle {name} depends on {d}, which is not built");
            files[name] = BundleFile.Write(name, assets);
        }
        CheckCycles(deps);

        var mapping = string.Join("\r\n", mapped.Select(b => string.Join(",", new[] { b.Key }.Concat(b.Value.Select(a => a.Name)))));
        files["globalconfig.uab"] = BundleFile.Write("globalconfig.uab",
            new[] { new BundleAsset("asset_mapping.txt", TextAssetCodec.KindName, Encoding.UTF8.GetBytes(mapping)) });
        deps["globalconfig.uab"] = Array.Empty<string>();

        files["lua/lua.uab"] = ScriptBundle("lua/lua.uab", Path.Combine(o.ContentDir, LuaFolder), ".lua", o.ScriptKey);
        var pbDir = Path.Combine(o.ContentDir, PbFolder);
        files["lua/pb.uab"] = ScriptBundle("lua/pb.uab", pbDir, null, o.ScriptKey, ProtoCompiler.CompileFolder(pbDir));
        files["lua/configtable.uab"] = ScriptBundle("lua/configtable.uab", Path.Combine(o.ContentDir, ConfigTableFolder), ".lua", null);
        foreach (var b in new[] { "lua/lua.uab", "lua/pb.uab", "lua/configtable.uab" }) deps[b] = Array.Empty<string>();

        var manifest = BundleManifest.Create(deps);
        files[o.Platform] = BundleFile.Write(o.Platform,
            new[] { new BundleAsset("AssetBundleManifest", ManifestCodec.KindName, manifest.ToJsonBytes()) });

        foreach (var t in WrappedTexts)
        {
            var src = Path.Combine(o.ContentDir, t);
            if (File.Exists(src)) files[t] = Encoding.ASCII.GetBytes(Convert.ToBase64String(File.ReadAllBytes(src)));
        }

        files[FileInfosName] = FileInfos(files);
        return files;
    }

    /// <summary>"filePath,md5,size" and "\r\n" for every file.</summary>
    public static byte[] FileInfos(IEnumerable<KeyValuePair<string, byte[]>> files)
    {
        var sb = new StringBuilder();
        foreach (var (path, bytes) in files.OrderBy(f => f.Key, StringComparer.Ordinal))
        {
            if (path == FileInfosName) continue;
            sb.Append(path).Append(',').Append(Convert.ToHexStringLower(MD5.HashData(bytes))).Append(',').Append(bytes.LongLength).Append("\r\n");
        }
        return new UTF8Encoding(false).GetBytes(sb.ToString());
    }

    private static SortedDictionary<string, List<BundleAsset>> ReadMappedBundles(string root)
    {
        var bundles = new SortedDictionary<string, List<BundleAsset>>(StringComparer.Ordinal);
        if (!Directory.Exists(root)) return bundles;
        foreach (var dir in Directory.EnumerateDirectories(root, "*", SearchOption.AllDirectories).OrderBy(d => d, StringComparer.Ordinal))
        {
            if (!dir.EndsWith(BundleSuffix, StringComparison.OrdinalIgnoreCase)) continue;
            var name = Rel(root, dir).ToLowerInvariant();
            var assets = new List<BundleAsset>();
            foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).OrderBy(f => Rel(dir, f), StringComparer.Ordinal))
            {
                var fileName = Path.GetFileName(file);
                if (fileName.EndsWith(SidecarSuffix, StringComparison.OrdinalIgnoreCase) || fileName.StartsWith('.')) continue;
                if (Path.GetDirectoryName(file) == dir && fileName == BundleSettingsName) continue;
                if (!AssetCodecs.TryFindForSource(fileName, out var codec, out var assetName))
                    throw new BuildException($"{Rel(root, file)}: no asset kind for this file");
                if (assetName.Contains(',')) throw new BuildException($"{Rel(root, file)}: asset names cannot hold a comma");
                try { assets.Add(codec.Import(assetName, file)); }
                catch (Exception e) when (e is not BuildException) { throw new BuildException($"{Rel(root, file)}: {e.Message}"); }
            }
            var dup = assets.GroupBy(a => a.Name, StringComparer.OrdinalIgnoreCase).FirstOrDefault(g => g.Count() > 1);
            if (dup is not null) throw new BuildException($"asset name {dup.Key} appears twice in bundle {name}");
            bundles[name] = assets;
        }
        return bundles;
    }

    /// <summary>Refuses an asset name (compared ignoring case) that two mapped bundles hold; returns asset to bundle.</summary>
    private static Dictionary<string, string> CheckDuplicates(SortedDictionary<string, List<BundleAsset>> bundles)
    {
        var owner = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var clashes = new List<string>();
        foreach (var (bundle, assets) in bundles)
            foreach (var a in assets)
                if (!owner.TryAdd(a.Name, bundle)) clashes.Add($"{a.Name} (in {owner[a.Name]} and {bundle})");
        if (clashes.Count > 0) throw new BuildException("duplicate asset names across bundles: " + string.Join(", ", clashes));
        return owner;
    }

    private static string[] Dependencies(string bundle, List<BundleAsset> assets, Dictionary<string, string> owner, string bundlesRoot)
    {
        var deps = new SortedSet<string>(StringComparer.Ordinal);
        var settings = Path.Combine(bundlesRoot, bundle, BundleSettingsName);
        if (File.Exists(settings))
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(settings));
            if (doc.RootElement.TryGetProperty("dependencies", out var list))
                foreach (var d in list.EnumerateArray()) deps.Add(d.GetString()!.ToLowerInvariant());
        }
        foreach (var a in assets)
        {
            if (!AssetCodecs.TryGet(a.Kind, out var codec) || codec is not IAssetReferences refs) continue;
            foreach (var r in refs.ReferencedAssets(a))
                if (owner.TryGetValue(r, out var b) && b != bundle) deps.Add(b);
        }
        return deps.ToArray();
    }

    /// <summary>Refuses a dependency cycle, naming the bundles on it.</summary>
    private static void CheckCycles(SortedDictionary<string, string[]> deps)
    {
        var state = new Dictionary<string, int>(StringComparer.Ordinal);
        var stack = new List<string>();
        void Visit(string b)
        {
            state[b] = 1;
            stack.Add(b);
            foreach (var d in deps.GetValueOrDefault(b) ?? Array.Empty<string>())
            {
                if (state.GetValueOrDefault(d) == 1)
                    throw new BuildException("bundle dependency cycle: " + string.Join(" -> ", stack.Skip(stack.IndexOf(d)).Append(d)));
                if (state.GetValueOrDefault(d) == 0) Visit(d);
            }
            stack.RemoveAt(stack.Count - 1);
            state[b] = 2;
        }
        foreach (var b in deps.Keys) if (state.GetValueOrDefault(b) == 0) Visit(b);
    }

    /// <summary>A Lua bundle: every file under the folder as a text asset named by its dotted path ("Core/Launcher.lua" is "Core.Launcher.lua").</summary>
    /// <remarks>With compiled descriptors given, the .proto sources are replaced by them.</remarks>
    private static byte[] ScriptBundle(string bundleName, string dir, string? onlyExtension, byte[]? key,
        List<(string Name, byte[] Bytes)>? compiled = null)
    {
        var assets = new List<BundleAsset>();
        foreach (var (name, bytes) in compiled ?? new())
            assets.Add(new BundleAsset(name, TextAssetCodec.KindName, key is null ? bytes : Client.Library.XXTEA.Encrypt(bytes, key)));
        if (Directory.Exists(dir))
            foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).OrderBy(f => Rel(dir, f), StringComparer.Ordinal))
            {
                if (Path.GetFileName(file).StartsWith('.')) continue;
                if (compiled is not null && file.EndsWith(ProtoCompiler.ProtoSuffix, StringComparison.Ordinal)) continue;
                if (onlyExtension is not null && !file.EndsWith(onlyExtension, StringComparison.Ordinal)) continue;
                var rel = Rel(dir, file);
                var ext = Path.GetExtension(rel);
                var name = rel[..^ext.Length].Replace('/', '.') + ext;
                var bytes = File.ReadAllBytes(file);
                assets.Add(new BundleAsset(name, TextAssetCodec.KindName, key is null ? bytes : Client.Library.XXTEA.Encrypt(bytes, key)));
            }
        return BundleFile.Write(bundleName, assets);
    }

    private static string Rel(string root, string path) => Path.GetRelativePath(root, path).Replace('\\', '/');
}

/// <summary>What a build produced: every output path and how many files were rewritten.</summary>
public sealed record BuildResult(IReadOnlyList<string> Files, int Written);
