namespace Client.Library;

/// <summary>The content of "UnzipHint.json": the packaged resource version and the hint sets per language.</summary>
public class UnzipHint
{
    public string? version { get; set; }
    public List<LanHintItem>? desp { get; set; }
}
