namespace Client.Library;

/// <summary>One archive to extract and the folder its entries go to.</summary>
/// <param name="Archive">The archive file, "/"-separated.</param>
/// <param name="Target">The folder the entries are written to, ending in "/".</param>
/// <param name="FinalRoot">The folder the entries end up in (the skip list names paths there), ending in "/".</param>
public sealed record ExtractionJob(string Archive, string Target, string FinalRoot)
{
    public string Name => UpdateArchives.NameOfPath(Archive);
}
