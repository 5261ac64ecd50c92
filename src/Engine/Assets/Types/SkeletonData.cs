namespace Engine;

/// <summary>The data of a skeletal animation: its JSON document kept as text for the skeleton runtime.</summary>
public sealed class SkeletonData : DataObject
{
    public string Json { get; private set; } = "";

    public static SkeletonData Create(string name, string json) => new() { Name = name, Json = json ?? "" };
}
