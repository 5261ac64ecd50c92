using Engine;

/// <summary>What a message clip or a message animation event hands the scripts: the authored components and JSON text.</summary>
public class CommonLuaMsg
{
    public Component?[] Components = Array.Empty<Component?>();

    /// <summary>As authored; only the scripts read it.</summary>
    public string? JsonParam;
}

/// <summary>The payload of the scenario message: which scenario, and whether it is the closing one.</summary>
public class ScenarioInfo
{
    public int Id;
    public bool IsEnd;
}
