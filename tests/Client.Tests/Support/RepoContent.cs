namespace Client.Tests.Support;

/// <summary>Paths into the repository's own content/ folder, found from the test binaries upward.</summary>
public static class RepoContent
{
    public static string Root { get; } = FindRoot();

    public static string Content => Path.Combine(Root, "content");

    /// <summary>The built-in resource folder ("Prefabs/...").</summary>
    public static string Builtin => Path.Combine(Content, "builtin");

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Client.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("repository root (Client.sln) not found above " + AppContext.BaseDirectory);
    }
}
