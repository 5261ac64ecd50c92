/*
 * Serializes an object to JSON while dropping the members that the given exposure table does not
 * reach. Serialize picks the options built for that table, and the resolver in them calls
 * KeepExposed as the serializer prepares each type's metadata. The options are cached per table,
 * so that metadata is prepared once and reused.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Client.Library.LuaBinding;

namespace Client.Library;

/// <summary>JSON of an object as scripts see it: only the members the exposure table exposes.</summary>
internal static class ScriptJson
{
    private static readonly Dictionary<ExposureTable, JsonSerializerOptions> s_options = new();

    public static string Serialize(object? obj, ExposureTable exposure)
    {
        if (obj is null) return "";
        return JsonSerializer.Serialize(obj, obj.GetType(), OptionsFor(exposure));
    }

    private static JsonSerializerOptions OptionsFor(ExposureTable exposure)
    {
        lock (s_options)
        {
            if (s_options.TryGetValue(exposure, out var o)) return o;
            var resolver = new DefaultJsonTypeInfoResolver();
            resolver.Modifiers.Add(info => KeepExposed(info, exposure));
            o = new JsonSerializerOptions
            {
                IncludeFields = true,
                NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
                TypeInfoResolver = resolver,
            };
            s_options[exposure] = o;
            return o;
        }
    }

    private static void KeepExposed(JsonTypeInfo info, ExposureTable exposure)
    {
        // Only object contracts carry properties; collections and plain values pass unchanged, and
        // their element types are filtered by their own metadata.
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var seen = exposure.ExposedTypeOf(info.Type);
        // Runs backwards so that RemoveAt does not shift entries still to be visited. A type
        // without an exposed form loses all its properties and is written as {}.
        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            var member = info.Properties[i].AttributeProvider as System.Reflection.MemberInfo;
            if (seen is null || member is null || !exposure.Reaches(seen, member)) info.Properties.RemoveAt(i);
        }
    }
}
