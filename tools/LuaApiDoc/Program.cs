// Writes docs/lua-api.md (or the path given) from the client's exposure table, with the one-line summaries of the
// XML doc comments that the client's and engine's builds write beside their assemblies.
using Client.Library;
using Client.Library.LuaBinding;

var path = args.Length > 0 ? args[0] : Path.Combine(FindRepoRoot(), "docs", "lua-api.md");
var docs = new XmlDocComments();
File.WriteAllText(path, LuaApiDocument.Write(LuaTagConfig.CreateExposure(), docs.Describe));
Console.WriteLine("wrote " + path);
return 0;

static string FindRepoRoot()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Client.sln"))) return dir.FullName;
    return Directory.GetCurrentDirectory();
}
