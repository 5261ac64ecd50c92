/*
 * Turns controller JSON into an AnimatorController and back-end asset data. Import checks the
 * source by reading it once without clips, then stores the original bytes; Decode reads those
 * bytes again, this time resolving clips by name. ReferencedAssets lists the clip names without
 * building a controller. Read holds all the format's rules, and the small helpers at the end
 * decide what counts as absent and what is an error.
 */
using System.Text.Json;

namespace Engine;

/// <summary>
/// Animator controllers (".controller.json"): {"default"?, "parameters": [{"name", "type": "float"|"int"|"bool"|"trigger",
/// "default"?}], "states": [{"name", "clip"?, "speed"?}], "transitions": [{"from"? (absent: any state), "to",
/// "exitTime"?, "conditions": [{"parameter", "mode": "if"|"ifNot"|"greater"|"less"|"equals"|"notEqual", "threshold"?}]}]};
/// clips are animation assets by name.
/// </summary>
public sealed class AnimatorControllerCodec : RawFileCodec, IAssetReferences
{
    /// <summary>
    /// Shared by both parsers, so the reference scan accepts the same commas and comments as Read.
    /// </summary>
    private static readonly JsonDocumentOptions s_options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    public override string Kind => "controller";

    public override IReadOnlyList<string> SourceExtensions { get; } = new[] { ".controller.json" };

    public override BundleAsset Import(string assetName, string sourcePath)
    {
        var bytes = File.ReadAllBytes(sourcePath);
        // The result is discarded; the call is here so that a malformed controller throws at
        // import rather than at decode.
        Read(bytes, assetName, _ => null);
        return new BundleAsset(assetName, Kind, bytes);
    }

    public override EngineObject? Decode(AssetDecodeContext context) =>
        Read(context.Data.ToArray(), context.Name, n => context.ResolveAsset(n, typeof(AnimationClip)) as AnimationClip);

    /// <summary>
    /// Gives the non-empty clip names of all states, repeats included. Text that is not valid JSON
    /// gives an empty list instead of an exception.
    /// </summary>
    public IEnumerable<string> ReferencedAssets(BundleAsset asset)
    {
        try
        {
            using var doc = JsonDocument.Parse(asset.Data, s_options);
            // ToArray runs the query here, while the document is still open; a lazy result would
            // read it after disposal and outside the try.
            return Items(doc.RootElement, "states").Select(s => Str(s, "clip")).Where(n => !string.IsNullOrEmpty(n)).Select(n => n!).ToArray();
        }
        catch (JsonException) { return Array.Empty<string>(); }
    }

    /// <summary>Reads a controller; bad input throws <see cref="InvalidDataException"/> naming the asset.</summary>
    public static AnimatorController Read(byte[] json, string name, Func<string, AnimationClip?> clips)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, s_options);
            var root = doc.RootElement;
            var c = new AnimatorController { Name = name, Default = Str(root, "default") ?? "" };
            foreach (var p in Items(root, "parameters"))
            {
                // Type names ignore case. A missing type becomes "" and is rejected like an
                // unknown one.
                var type = (Str(p, "type") ?? "").ToLowerInvariant() switch
                {
                    "float" => AnimatorControllerParameterType.Float,
                    "int" => AnimatorControllerParameterType.Int,
                    "bool" => AnimatorControllerParameterType.Bool,
                    "trigger" => AnimatorControllerParameterType.Trigger,
                    var t => throw new InvalidDataException($"parameter type {t} is not float, int, bool or trigger"),
                };
                var param = new AnimatorControllerParameter { Name = Req(p, "name"), Type = type };
                if (p.TryGetProperty("default", out var d))
                {
                    // A number fills both numeric defaults, whatever the declared type: 2.7 gives
                    // the float 2.7 and the int 2. Other kinds of value leave the defaults at zero
                    // and false.
                    if (d.ValueKind is JsonValueKind.True or JsonValueKind.False) param.DefaultBool = d.GetBoolean();
                    else if (d.ValueKind == JsonValueKind.Number) { param.DefaultFloat = d.GetSingle(); param.DefaultInt = (int)d.GetSingle(); }
                }
                c.ParameterList.Add(param);
            }
            foreach (var s in Items(root, "states"))
            {
                // Req runs before the speed lookup, so an entry that is not an object fails with
                // "name" missing before TryGetProperty is reached.
                var state = new AnimatorState { Name = Req(s, "name"), Speed = s.TryGetProperty("speed", out var sp) ? sp.GetSingle() : 1 };
                if (Str(s, "clip") is { Length: > 0 } clipName)
                {
                    // An unresolved clip is only a warning: the state is kept without motion, and
                    // the animator treats its length as 0.
                    state.Motion = clips(clipName);
                    if (state.Motion is null) EngineLog.Warning("controller {0}: clip {1} of state {2} not found", name, clipName, state.Name);
                }
                c.StateList.Add(state);
            }
            // Transitions are read after the states because their ends are checked against
            // StateList. The order of the sections in the JSON does not matter.
            foreach (var t in Items(root, "transitions"))
            {
                var tr = new AnimatorTransition { From = Str(t, "from"), To = Req(t, "to") };
                // The property's presence turns the exit time on, so an explicit 0 still counts as
                // having one.
                if (t.TryGetProperty("exitTime", out var et)) { tr.HasExitTime = true; tr.ExitTime = et.GetSingle(); }
                foreach (var cond in Items(t, "conditions"))
                {
                    // A condition without a mode means "if", and one without a threshold compares
                    // with 0.
                    var mode = (Str(cond, "mode") ?? "if").ToLowerInvariant() switch
                    {
                        "if" => AnimatorConditionMode.If, "ifnot" => AnimatorConditionMode.IfNot,
                        "greater" => AnimatorConditionMode.Greater, "less" => AnimatorConditionMode.Less,
                        "equals" => AnimatorConditionMode.Equals, "notequal" => AnimatorConditionMode.NotEqual,
                        var m => throw new InvalidDataException($"condition mode {m} is unknown"),
                    };
                    tr.Conditions.Add(new AnimatorCondition { Parameter = Req(cond, "parameter"), Mode = mode, Threshold = cond.TryGetProperty("threshold", out var th) ? th.GetSingle() : 0 });
                }
                // Both ends must match a state name exactly; a null From means any state and is
                // not checked.
                foreach (var end in new[] { tr.From, tr.To })
                    if (end is not null && c.StateList.All(x => x.Name != end)) throw new InvalidDataException($"a transition names state {end}, which does not exist");
                c.TransitionList.Add(tr);
            }
            return c;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or InvalidDataException)
        {
            throw new InvalidDataException($"controller {name}: {e.Message}", e);
        }
    }

    /// <summary>
    /// A missing or non-array section counts as empty, so {} reads as a controller with no states.
    /// </summary>
    private static IEnumerable<JsonElement> Items(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var a) && a.ValueKind == JsonValueKind.Array ? a.EnumerateArray() : Enumerable.Empty<JsonElement>();

    /// <summary>
    /// A value that is not a string counts as missing, so optional fields fall back to their
    /// defaults and Req throws.
    /// </summary>
    private static string? Str(JsonElement e, string name) => e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var s) && s.ValueKind == JsonValueKind.String ? s.GetString() : null;

    private static string Req(JsonElement e, string name) => Str(e, name) ?? throw new InvalidDataException($"\"{name}\" is missing");
}
