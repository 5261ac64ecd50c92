using Google.Protobuf.Reflection;
using ProtoBuf;

namespace BundleBuilder;

/// <summary>Compiles the .proto files of a folder into serialized descriptor sets, one per file with its imports.</summary>
public static class ProtoCompiler
{
    public const string ProtoSuffix = ".proto";
    public const string DescriptorSuffix = ".pb";

    /// <summary>
    /// Every .proto under dir (imports resolved from dir) as (dotted name + ".pb", FileDescriptorSet bytes), the imported
    /// files first in each set. "login/Account.proto" is "login.Account.pb". Errors name the file and line.
    /// </summary>
    public static List<(string Name, byte[] Bytes)> CompileFolder(string dir)
    {
        var result = new List<(string, byte[])>();
        if (!Directory.Exists(dir)) return result;
        var sources = Directory.EnumerateFiles(dir, "*" + ProtoSuffix, SearchOption.AllDirectories)
            .Where(f => !Path.GetFileName(f).StartsWith('.'))
            .Select(f => Path.GetRelativePath(dir, f).Replace('\\', '/'))
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToList();
        if (sources.Count == 0) return result;

        var set = new FileDescriptorSet();
        set.AddImportPath(dir);
        foreach (var rel in sources) set.Add(rel, includeInOutput: true);
        set.Process();
        var errors = set.GetErrors().Where(e => e.IsError).ToList();
        if (errors.Count > 0)
            throw new BuildException("protobuf compilation failed: " + string.Join("; ", errors.Select(e => $"{e.File}({e.LineNumber},{e.ColumnNumber}): {e.Message}")));

        var byName = set.Files.ToDictionary(f => f.Name, StringComparer.Ordinal);
        foreach (var rel in sources)
        {
            var ordered = new List<FileDescriptorProto>();
            AddWithImports(byName, rel, ordered, new HashSet<string>(StringComparer.Ordinal));
            var one = new FileDescriptorSet();
            foreach (var f in ordered)
            {
                f.SourceCodeInfo = null;
                one.Files.Add(f);
            }
            using var ms = new MemoryStream();
            Serializer.Serialize(ms, one);
            var name = rel[..^ProtoSuffix.Length].Replace('/', '.') + DescriptorSuffix;
            result.Add((name, ms.ToArray()));
        }
        return result;
    }

    private static void AddWithImports(Dictionary<string, FileDescriptorProto> files, string name, List<FileDescriptorProto> into, HashSet<string> seen)
    {
        if (!seen.Add(name)) return;
        if (!files.TryGetValue(name, out var file)) return; // well-known imports are not part of the content
        foreach (var dep in file.Dependencies) AddWithImports(files, dep, into, seen);
        into.Add(file);
    }
}
