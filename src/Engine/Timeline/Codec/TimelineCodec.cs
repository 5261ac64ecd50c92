/*
 * Turns JSON text into timelines and animation clips, checking each value as it is read.
 * ReadTimeline goes through ReadTrack for each track, which takes a clip's animation from the
 * resolver or reads it inline with ReadClip, the method ReadAnimationClip also uses. Custom clips
 * are deserialized into types registered with ClipAssetTypes. The small helpers at the end check
 * kind and range and throw with a description of the place, and the two public readers add the
 * asset's name to that message.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>Reads timelines and animation clips from their JSON text form; see docs/architecture.md for the format.</summary>
public static partial class TimelineCodec
{
    /// <summary>File extension of a timeline.</summary>
    public const string TimelineExtension = ".timeline.json";

    /// <summary>File extension of an animation clip.</summary>
    public const string AnimationExtension = ".anim.json";

    private static readonly JsonDocumentOptions s_docOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 32 };

    /// <summary>
    /// Applies only to the "fields" object of a custom clip. There, public fields are filled, names
    /// match in any letter case, numbers may be quoted and enums may be given by name; the keys of
    /// the surrounding timeline must match exactly.
    /// </summary>
    private static readonly JsonSerializerOptions s_fieldOptions = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        Converters = { new JsonStringEnumConverter(), new ExposedReferenceConverterFactory() },
        MaxDepth = 32,
    };

    /// <summary>Reads a timeline; animation clips named by text are looked up through <paramref name="clipResolver"/>.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a valid timeline.</exception>
    public static TimelineAsset ReadTimeline(ReadOnlyMemory<byte> bytes, string name, Func<string, AnimationClip?>? clipResolver = null)
    {
        try
        {
            // Elements point into this document, so everything kept in the asset must be read out
            // before it is disposed.
            using var doc = JsonDocument.Parse(bytes, s_docOptions);
            var root = Object(doc.RootElement, "timeline");
            var asset = new TimelineAsset { Name = name ?? "" };
            if (root.TryGetProperty("duration", out var d)) asset.Duration = NonNegative(d, "duration");
            if (root.TryGetProperty("tracks", out var tracks))
            {
                int ti = 0;
                // The message is built before ti++ runs, so both arguments carry the same track
                // index.
                foreach (var t in Array(tracks, "tracks")) asset.AddTrack(ReadTrack(Object(t, $"track {ti}"), ti++, clipResolver));
            }
            return asset;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or FormatException or NotSupportedException or InvalidDataException)
        {
            // Callers need to handle one exception type for bad content. Kinds not listed in the
            // filter, such as an I/O error from the resolver, pass through unchanged.
            throw new InvalidDataException($"timeline '{name}': {e.Message}", e);
        }
    }

    /// <summary>Reads an animation clip.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a valid animation clip.</exception>
    public static AnimationClip ReadAnimationClip(ReadOnlyMemory<byte> bytes, string name)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes, s_docOptions);
            return ReadClip(Object(doc.RootElement, "animation clip"), name);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or FormatException or InvalidDataException)
        {
            throw new InvalidDataException($"animation clip '{name}': {e.Message}", e);
        }
    }

    private static TrackAsset ReadTrack(JsonElement t, int index, Func<string, AnimationClip?>? clipResolver)
    {
        var type = Text(t, "type") ?? "playable";
        TrackAsset track = type switch
        {
            "animation" => new AnimationTrack(),
            "playable" => new PlayableTrack(),
            _ => throw new InvalidDataException($"track {index}: unknown track type '{type}'"),
        };
        // Set before the clips are read because their error messages quote the track's name.
        if (Text(t, "name") is { } n) track.Name = n;
        if (t.TryGetProperty("muted", out var m)) track.Muted = m.GetBoolean();
        if (!t.TryGetProperty("clips", out var clips)) return track;
        int ci = 0;
        foreach (var c in Array(clips, "clips"))
        {
            // Counts skipped clips too, so the number in a message is the clip's position in the
            // file.
            var where = $"track '{track.Name}' clip {ci++}";
            var co = Object(c, where);
            var clip = new TimelineClip
            {
                DisplayName = Text(co, "name") ?? "",
                Start = co.TryGetProperty("start", out var s) ? NonNegative(s, where + " start") : 0,
            };
            // Set only when present; otherwise the value a new TimelineClip starts with stays.
            if (co.TryGetProperty("timeScale", out var ts)) clip.TimeScale = NonNegative(ts, where + " timeScale");
            if (co.TryGetProperty("clipIn", out var ci2)) clip.ClipIn = NonNegative(ci2, where + " clipIn");
            // Null means not authored, which is different from 0: a missing duration falls back to
            // the content's own length below, while an authored 0 is kept.
            double? duration = co.TryGetProperty("duration", out var du) ? NonNegative(du, where + " duration") : null;
            if (track is AnimationTrack)
            {
                if (!co.TryGetProperty("animation", out var a)) throw new InvalidDataException($"{where}: an animation clip needs \"animation\"");
                // Text names another asset, and an object is a clip written in place that takes
                // this clip's display name. Having no resolver is treated like a failed lookup and
                // rejects the whole timeline.
                clip.AnimationClip = a.ValueKind == JsonValueKind.String
                    ? (clipResolver?.Invoke(a.GetString()!) ?? throw new InvalidDataException($"{where}: animation '{a.GetString()}' not found"))
                    : ReadClip(Object(a, where + " animation"), clip.DisplayName);
                clip.Duration = duration ?? clip.AnimationClip.Length;
            }
            else
            {
                var typeName = Text(co, "asset") ?? throw new InvalidDataException($"{where}: a custom clip needs \"asset\"");
                if (!ClipAssetTypes.TryGet(typeName, out var assetType))
                {
                    // An unregistered type costs only this clip, unlike the other errors here, so
                    // the rest of the timeline still loads.
                    EngineLog.Warning("timeline {0}: unknown clip asset type '{1}', clip skipped", where, typeName);
                    continue;
                }
                // Without "fields" the asset keeps its constructor's values. An explicit null
                // deserializes to null and is refused as empty.
                var fields = co.TryGetProperty("fields", out var f) ? f.GetRawText() : "{}";
                var asset = (ClipAsset?)JsonSerializer.Deserialize(fields, assetType, s_fieldOptions) ?? throw new InvalidDataException($"{where}: empty fields");
                asset.Name = string.IsNullOrEmpty(clip.DisplayName) ? typeName : clip.DisplayName;
                clip.Asset = asset;
                // Read after the fields are filled, so an asset can work out its duration from
                // them.
                clip.Duration = duration ?? asset.Duration;
            }
            track.AddClip(clip);
        }
        return track;
    }

    private static AnimationClip ReadClip(JsonElement o, string name)
    {
        var clip = new AnimationClip { Name = name ?? "" };
        if (o.TryGetProperty("loop", out var l)) clip.Loop = l.GetBoolean();
        if (o.TryGetProperty("curves", out var curves))
        {
            int i = 0;
            foreach (var c in Array(curves, "curves"))
            {
                var where = $"curve {i++}";
                var co = Object(c, where);
                var property = Text(co, "property") ?? throw new InvalidDataException($"{where}: needs \"property\"");
                // Names are case-sensitive, and a missing one means linear.
                var interp = (Text(co, "interpolation") ?? "linear") switch
                {
                    "linear" => CurveInterpolation.Linear,
                    "step" => CurveInterpolation.Step,
                    "smooth" => CurveInterpolation.Smooth,
                    var x => throw new InvalidDataException($"{where}: unknown interpolation '{x}'"),
                };
                if (!co.TryGetProperty("keys", out var keysEl)) throw new InvalidDataException($"{where}: needs \"keys\"");
                var keys = new List<(float, float[])>();
                // The first key sets the count and the others must match it: [0.5, 1, 2, 3] is
                // time 0.5 with 3 components.
                int components = -1;
                foreach (var k in Array(keysEl, where + " keys"))
                {
                    var arr = Array(k, where + " key").Select(v => Finite(v, where + " key")).ToArray();
                    // One time plus the 1 to 4 values AnimationCurve accepts makes 2 to 5 numbers.
                    if (arr.Length < 2 || arr.Length > 5) throw new InvalidDataException($"{where}: a key is [time, 1 to 4 values]");
                    if (components < 0) components = arr.Length - 1;
                    else if (components != arr.Length - 1) throw new InvalidDataException($"{where}: keys differ in their number of values");
                    if (arr[0] < 0) throw new InvalidDataException($"{where}: a key's time is negative");
                    keys.Add((arr[0], arr[1..]));
                }
                if (keys.Count == 0) throw new InvalidDataException($"{where}: no keys");
                // An on/off property must not receive values between its keys, so step replaces
                // whatever valid interpolation the file asked for.
                if (property == "active" || property == "isActive") interp = CurveInterpolation.Step;
                // An empty path makes AnimationClipBinding drive the root object itself.
                clip.AddCurve(Text(co, "path") ?? "", property, new AnimationCurve(components, keys, interp));
            }
        }
        if (o.TryGetProperty("events", out var events))
        {
            int i = 0;
            foreach (var e in Array(events, "events"))
            {
                var where = $"event {i++}";
                var eo = Object(e, where);
                var ev = new AnimationEvent
                {
                    Time = eo.TryGetProperty("time", out var t) ? (float)NonNegative(t, where + " time") : 0f,
                    FunctionName = Text(eo, "function") ?? throw new InvalidDataException($"{where}: needs \"function\""),
                    IntParameter = eo.TryGetProperty("int", out var iv) ? iv.GetInt32() : 0,
                    FloatParameter = eo.TryGetProperty("float", out var fv) ? Finite(fv, where + " float") : 0f,
                    StringParameter = Text(eo, "string") ?? "",
                };
                clip.AddEvent(ev);
            }
        }
        // Applied after curves and events are added, so an authored length has the last word.
        if (o.TryGetProperty("length", out var len)) clip.Length = (float)NonNegative(len, "length");
        return clip;
    }

    /// <summary>
    /// Inside this class, the simple names Object and Array called as methods mean these checks,
    /// not the System types.
    /// </summary>
    private static JsonElement Object(JsonElement e, string what) =>
        e.ValueKind == JsonValueKind.Object ? e : throw new InvalidDataException($"{what} is not an object");

    private static JsonElement.ArrayEnumerator Array(JsonElement e, string what) =>
        e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw new InvalidDataException($"{what} is not an array");

    /// <summary>
    /// A missing key and a JSON null both give null, so callers can supply a default with ??. Empty
    /// text is returned as it is, and any other kind throws.
    /// </summary>
    private static string? Text(JsonElement o, string key) =>
        !o.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null ? null
        : v.ValueKind == JsonValueKind.String ? v.GetString() : throw new InvalidDataException($"\"{key}\" is not text");

    private static float Finite(JsonElement e, string what)
    {
        if (e.ValueKind != JsonValueKind.Number) throw new InvalidDataException($"{what} is not a number");
        var v = e.GetSingle();
        // A valid JSON number can still be too large for a float: 1e40 reads as infinity and is
        // refused here.
        return float.IsFinite(v) ? v : throw new InvalidDataException($"{what} is out of range");
    }

    /// <summary>
    /// Unlike Text, this refuses null, so an optional number must be left out of the file, not set
    /// to null.
    /// </summary>
    private static double NonNegative(JsonElement e, string what)
    {
        if (e.ValueKind != JsonValueKind.Number) throw new InvalidDataException($"{what} is not a number");
        var v = e.GetDouble();
        return double.IsFinite(v) && v >= 0 ? v : throw new InvalidDataException($"{what} must be a finite number of at least 0");
    }
}
