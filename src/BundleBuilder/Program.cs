using BundleBuilder;

// bundlebuilder --content DIR --out DIR [--script-key-file FILE] [--platform NAME]
string? content = null, output = null, keyFile = null, platform = null;
for (int i = 0; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : throw new BuildException($"{args[i]} needs a value");
    try
    {
        switch (args[i])
        {
            case "--content": content = Next(); break;
            case "--out": output = Next(); break;
            case "--script-key-file": keyFile = Next(); break;
            case "--platform": platform = Next(); break;
            default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
        }
    }
    catch (BuildException e) { Console.Error.WriteLine(e.Message); return 2; }
}
if (content is null || output is null)
{
    Console.Error.WriteLine("usage: BundleBuilder --content DIR --out DIR [--script-key-file FILE] [--platform NAME]");
    return 2;
}
try
{
    var key = BuildOptions.ReadScriptKey(keyFile ?? Path.Combine(content, "server", "secrets.json"));
    var result = ContentBuilder.Build(new BuildOptions { ContentDir = content, OutputDir = output, ScriptKey = key, Platform = platform ?? "Android" });
    Console.WriteLine($"BundleBuilder: {result.Files.Count} files in {output}, {result.Written} rewritten");
    return 0;
}
catch (BuildException e)
{
    Console.Error.WriteLine("BundleBuilder: error: " + e.Message);
    return 1;
}
