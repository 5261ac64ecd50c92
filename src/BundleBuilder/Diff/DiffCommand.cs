namespace BundleBuilder.Diff;

/// <summary>"diff": the command line of the update diff, from two built folders or two content folders.</summary>
public static class DiffCommand
{
    public const string Usage =
        "usage: BundleBuilder diff --old DIR --new DIR --out DIR --version V [--archives N] [--back] [--from-content [--script-key-file FILE] [--platform NAME]]";

    public static int Run(string[] args)
    {
        string? oldDir = null, newDir = null, output = null, version = null, keyFile = null, platform = null;
        int archives = 1;
        bool back = false, fromContent = false;
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                string Next() => i + 1 < args.Length ? args[++i] : throw new BuildException($"{args[i]} needs a value");
                switch (args[i])
                {
                    case "--old": oldDir = Next(); break;
                    case "--new": newDir = Next(); break;
                    case "--out": output = Next(); break;
                    case "--version": version = Next(); break;
                    case "--archives":
                        if (!int.TryParse(Next(), out archives) || archives < 1) throw new BuildException("--archives needs a positive number");
                        break;
                    case "--back": back = true; break;
                    case "--from-content": fromContent = true; break;
                    case "--script-key-file": keyFile = Next(); break;
                    case "--platform": platform = Next(); break;
                    default: throw new BuildException($"unknown option {args[i]}");
                }
            }
        }
        catch (BuildException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        if (oldDir is null || newDir is null || output is null || version is null)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        try
        {
            var result = UpdateDiff.Write(new DiffOptions
            {
                OldFiles = Read(oldDir, fromContent, keyFile, platform),
                NewFiles = Read(newDir, fromContent, keyFile, platform),
                OutputDir = output,
                Version = version,
                ArchiveCount = archives,
                BackUpdate = back,
            });
            Console.WriteLine($"BundleBuilder diff: {result.ChangedFiles.Count} changed files in {result.Archives.Count} archives under {output}");
            if (result.RemovedFiles.Count > 0)
                Console.WriteLine($"BundleBuilder diff: {result.RemovedFiles.Count} files removed in the new set stay on updated clients");
            return 0;
        }
        catch (BuildException e)
        {
            Console.Error.WriteLine("BundleBuilder diff: error: " + e.Message);
            return 1;
        }
    }

    private static IReadOnlyDictionary<string, byte[]> Read(string dir, bool fromContent, string? keyFile, string? platform)
    {
        if (!fromContent) return UpdateDiff.ReadFolder(dir);
        var key = BuildOptions.ReadScriptKey(keyFile ?? Path.Combine(dir, "server", "secrets.json"));
        return ContentBuilder.BuildFiles(new BuildOptions { ContentDir = dir, OutputDir = "", ScriptKey = key, Platform = platform ?? "Android" });
    }
}
