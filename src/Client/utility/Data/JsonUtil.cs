using System.Text.Json;

namespace Client.Library
{
    /// <summary>Untyped JSON trees: objects are maps from text to object, arrays lists of objects.</summary>
    public static class JsonUtil
    {
        private static readonly JsonSerializerOptions s_options = new() { IncludeFields = true };

        /// <summary>The tree of the text: maps, lists, text, booleans, numbers (long when whole, else double) and none.</summary>
        public static object? Deserialize(string jsonStr)
        {
            ArgumentNullException.ThrowIfNull(jsonStr);
            using var doc = JsonDocument.Parse(jsonStr);
            return ToTree(doc.RootElement);
        }

        private static object? ToTree(JsonElement e) => e.ValueKind switch
        {
            JsonValueKind.Object => e.EnumerateObject().Aggregate(new Dictionary<string, object?>(), (d, p) => { d[p.Name] = ToTree(p.Value); return d; }),
            JsonValueKind.Array => e.EnumerateArray().Select(ToTree).ToList(),
            JsonValueKind.String => e.GetString(),
            JsonValueKind.Number => e.TryGetInt64(out var l) ? (object)l : e.GetDouble(),
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => null,
        };

        public static string Serialize(object? obj) => JsonSerializer.Serialize(obj, obj?.GetType() ?? typeof(object), s_options);

        /// <summary>The key's value; none when the key is missing.</summary>
        public static object? getJsonValue(Dictionary<string, object?> jsonObj, string key)
        {
            ArgumentNullException.ThrowIfNull(jsonObj);
            return jsonObj.TryGetValue(key, out var v) ? v : null;
        }

        public static Dictionary<string, object?> createDictionary() => new();

        /// <summary>Replaces the value of an existing key, else adds the pair.</summary>
        public static void addToDictionary(Dictionary<string, object?> jsonObj, string key, object? val)
        {
            ArgumentNullException.ThrowIfNull(jsonObj);
            jsonObj[key] = val;
        }

        public static List<object?> createList() => new();

        public static void addToList(List<object?> jsonObj, object? val)
        {
            ArgumentNullException.ThrowIfNull(jsonObj);
            jsonObj.Add(val);
        }

        /// <summary>Replaces the element at <paramref name="index"/> when it is inside the list (0 included); any other index appends.</summary>
        public static void resetListVal(List<object?> jsonObj, object? val, int index)
        {
            ArgumentNullException.ThrowIfNull(jsonObj);
            if (index >= 0 && index < jsonObj.Count) jsonObj[index] = val;
            else jsonObj.Add(val);
        }
    }
}

namespace jsonHelper
{
    /// <summary>Typed JSON through the client's JSON reader and writer.</summary>
    public static class JsonUtil
    {
        public static string ToJson(object? obj) => Client.Library.Utils.ToJson(obj);

        public static T? FromJson<T>(string json) => Client.Library.Utils.FromJson<T>(json);
    }
}
