using System.Text.Json;
using System.Text.Json.Serialization;
using Client.Library;

namespace StandIn.Server.Game;

/// <summary>What the server answers beyond the session protocol: fixtures by request name, data-check items, faults.</summary>
public sealed class ServerScenario
{
    /// <summary>Answers of script requests, keyed by request name.</summary>
    [JsonPropertyName("fixtures")] public Dictionary<string, Fixture> Fixtures { get; set; } = new(StringComparer.Ordinal);

    /// <summary>Request names answered as data checks.</summary>
    [JsonPropertyName("checkDataNames")] public List<string> CheckDataNames { get; set; } = new() { "CheckData" };

    /// <summary>Game-data items per class name, answered by data checks.</summary>
    [JsonPropertyName("dataItems")] public Dictionary<string, List<FixtureItem>> DataItems { get; set; } = new(StringComparer.Ordinal);

    [JsonPropertyName("faults")] public Dictionary<string, RequestFault> Faults { get; set; } = new(StringComparer.Ordinal);

    /// <summary>Reads a scenario file; a fixture whose answer cannot be written is refused here, not at request time.</summary>
    public static ServerScenario Load(string path)
    {
        var scenario = JsonSerializer.Deserialize<ServerScenario>(File.ReadAllBytes(path)) ?? new ServerScenario();
        foreach (var (name, fixture) in scenario.Fixtures)
        {
            try { fixture.RespBytes(); }
            catch (FormatException e) { throw new InvalidDataException($"{path}: answer of \"{name}\": {e.Message}"); }
            catch (InvalidDataException e) { throw new InvalidDataException($"{path}: answer of \"{name}\": {e.Message}"); }
        }
        return scenario;
    }
}

/// <summary>The answer to one request name: the answer record's bytes and the game-data items sent along.</summary>
public sealed class Fixture
{
    /// <summary>The answer record (field 1 of the envelope) as hex; empty for an empty record.</summary>
    [JsonPropertyName("respHex")] public string RespHex { get; set; } = "";

    /// <summary>The answer record written out by field number ({"1": "text", "2": 7, "3": true, "4": [1, 2], "5": {...}});
    /// used instead of <see cref="RespHex"/> when given, so a scenario file needs no encoder.</summary>
    [JsonPropertyName("resp")] public Dictionary<string, JsonElement>? Resp { get; set; }

    /// <summary>The answer record's bytes.</summary>
    public byte[] RespBytes() => Resp is null ? Convert.FromHexString(RespHex) : FixtureRecord.Encode(Resp);

    [JsonPropertyName("datas")] public List<FixtureItem> Datas { get; set; } = new();

    public static Fixture Of(byte[] resp, params FixtureItem[] datas) =>
        new() { RespHex = Convert.ToHexString(resp), Datas = datas.ToList() };
}

/// <summary>One game-data item of a fixture.</summary>
public sealed class FixtureItem
{
    [JsonPropertyName("key")] public string Key { get; set; } = "";
    [JsonPropertyName("dataHex")] public string DataHex { get; set; } = "";
    [JsonPropertyName("opType")] public int OpType { get; set; }
    [JsonPropertyName("version")] public long Version { get; set; }

    public DataItem ToRecord() => new() { key = Key, data = Convert.FromHexString(DataHex), opType = OpType, version = Version };
}
