/*
 * Builds a SkeletonData from JSON in one walk whose order matters: bones, slots, attachments,
 * events, mixes, then animations, because later sections look up names in earlier ones. The public
 * Read parses the text and adds the skeleton's name to errors; the private Read does the walk and
 * hands single entries to ReadAttachment and ReadAnimation, which use the partly filled data for
 * their lookups. Names of bones and slots become indices or references here, and an unknown one
 * throws. The scale multiplies lengths, positions and sizes, but not angles, scale factors, shear
 * or weights.
 */
using System.Text.Json;

namespace Engine.Skeletal;

/// <summary>Reads our JSON skeleton format (see docs/skeleton-format.md) into <see cref="SkeletonData"/>.</summary>
public static class SkeletonJson
{
    /// <summary>The atlas asset the document names ("atlas"), or none.</summary>
    public static string? AtlasName(ReadOnlySpan<byte> json)
    {
        using var doc = JsonDocument.Parse(json.ToArray(), JsonReading.Options);
        // Gives null when the root is not an object or "atlas" is not a string. Syntax errors
        // leave as JsonException, without the wrapping that Read does.
        return JsonReading.String(doc.RootElement, "atlas");
    }

    /// <summary>Reads a skeleton; positions and sizes are multiplied by scale; regions come from the atlas (none: attachments draw nothing).</summary>
    /// <exception cref="InvalidDataException">The document is malformed or names bones, slots or regions that do not exist; the message names the skeleton.</exception>
    public static SkeletonData Read(ReadOnlySpan<byte> json, string name, Atlas? atlas, float scale = 1)
    {
        // Bad syntax arrives as JsonException, an element of an unexpected kind as
        // InvalidOperationException and an unreadable number as FormatException. The catch clauses
        // turn them all into InvalidDataException, so callers have one type to handle, and the
        // filter keeps the prefix from being added twice.
        try
        {
            using var doc = JsonDocument.Parse(json.ToArray(), JsonReading.Options);
            // The walk must finish before the document is disposed; the data it returns holds only
            // copied strings and numbers, no JSON elements.
            return Read(doc.RootElement, name, atlas, scale);
        }
        catch (JsonException e) { throw new InvalidDataException($"skeleton {name}: {e.Message}", e); }
        catch (InvalidOperationException e) { throw new InvalidDataException($"skeleton {name}: {e.Message}", e); }
        catch (FormatException e) { throw new InvalidDataException($"skeleton {name}: {e.Message}", e); }
        catch (InvalidDataException e) when (!e.Message.StartsWith("skeleton ", StringComparison.Ordinal)) { throw new InvalidDataException($"skeleton {name}: {e.Message}", e); }
    }

    private static SkeletonData Read(JsonElement root, string name, Atlas? atlas, float scale)
    {
        // Checked first because TryGetProperty below throws on anything but an object.
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the document is not an object");
        var data = new SkeletonData { Name = name, DefaultMix = JsonReading.Float(root, "defaultMix", 0) };
        if (root.TryGetProperty("skeleton", out var sk))
        {
            data.Width = JsonReading.Float(sk, "width", 0) * scale;
            data.Height = JsonReading.Float(sk, "height", 0) * scale;
        }
        foreach (var b in JsonReading.Array(root, "bones"))
        {
            var boneName = Required(b, "name", "a bone");
            // Names must be unique because the lookup by name holds one bone per name, while the
            // list would hold both.
            if (data.FindBone(boneName) is not null) throw new InvalidDataException($"bone {boneName} is listed twice");
            BoneData? parent = null;
            // Looking only among the bones read so far enforces the parent-first order of
            // SkeletonData.Bones and rules out cycles: a bone that names itself or a later bone
            // fails here. A bone without a parent is a root, and several roots are allowed.
            if (JsonReading.String(b, "parent") is { } p)
                parent = data.FindBone(p) ?? throw new InvalidDataException($"bone {boneName}: parent {p} is not listed before it");
            data.Add(new BoneData(boneName, parent)
            {
                Length = JsonReading.Float(b, "length", 0) * scale,
                X = JsonReading.Float(b, "x", 0) * scale,
                Y = JsonReading.Float(b, "y", 0) * scale,
                Rotation = JsonReading.Float(b, "rotation", 0),
                ScaleX = JsonReading.Float(b, "scaleX", 1),
                ScaleY = JsonReading.Float(b, "scaleY", 1),
                ShearX = JsonReading.Float(b, "shearX", 0),
                ShearY = JsonReading.Float(b, "shearY", 0),
            });
        }
        foreach (var s in JsonReading.Array(root, "slots"))
        {
            var slotName = Required(s, "name", "a slot");
            if (data.FindSlot(slotName) is not null) throw new InvalidDataException($"slot {slotName} is listed twice");
            var boneName = Required(s, "bone", $"slot {slotName}");
            var bone = data.FindBone(boneName) ?? throw new InvalidDataException($"slot {slotName}: bone {boneName} does not exist");
            // Add gives the slot its index and an empty attachment table at the same index, which
            // the attachments section relies on. The setup attachment is kept as a name, because
            // attachments are not read yet. Any blend other than "additive" reads as Normal.
            data.Add(new SlotData(slotName, bone)
            {
                Color = JsonReading.Color(s, "color", Color.white),
                AttachmentName = JsonReading.String(s, "attachment"),
                Blend = JsonReading.String(s, "blend") == "additive" ? SlotBlend.Additive : SlotBlend.Normal,
            });
        }
        foreach (var slotEntry in JsonReading.Object(root, "attachments"))
        {
            var slot = data.FindSlot(slotEntry.Name) ?? throw new InvalidDataException($"attachments for slot {slotEntry.Name}, which does not exist");
            if (slotEntry.Value.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"attachments of slot {slot.Name} must be an object");
            // An attachment name repeated within a slot replaces the earlier one.
            foreach (var a in slotEntry.Value.EnumerateObject())
                data.Attachments[slot.Index][a.Name] = ReadAttachment(a.Name, a.Value, data, atlas, scale);
        }
        foreach (var e in JsonReading.Object(root, "events"))
            data.Add(new EventData(e.Name)
            {
                Int = (int)JsonReading.Float(e.Value, "int", 0),
                Float = JsonReading.Float(e.Value, "float", 0),
                String = JsonReading.String(e.Value, "string") ?? "",
            });
        // Mixes are keyed by animation name, so they can be read before the animations exist.
        // SetMix raises a negative duration to 0, and a repeated pair keeps the last value.
        foreach (var m in JsonReading.Array(root, "mixes"))
            data.SetMix(Required(m, "from", "a mix"), Required(m, "to", "a mix"), JsonReading.Float(m, "duration", 0));
        // Animations come last because their keys refer to bones, slots, attachments and events.
        foreach (var a in JsonReading.Object(root, "animations"))
            data.Add(ReadAnimation(a.Name, a.Value, data, scale));
        return data;
    }

    private static Attachment ReadAttachment(string name, JsonElement e, SkeletonData data, Atlas? atlas, float scale)
    {
        // Both defaults allow short entries: an attachment "head" with an empty object is a region
        // attachment that draws the atlas region "head" at its original size.
        var type = JsonReading.String(e, "type") ?? "region";
        var regionName = JsonReading.String(e, "region") ?? name;
        var region = atlas?.FindRegion(regionName);
        // With an atlas, a missing region is an error. Without one, the region stays null and the
        // skeleton still loads.
        if (atlas is not null && region is null) throw new InvalidDataException($"attachment {name}: region {regionName} is not in the atlas");
        switch (type)
        {
            case "region":
            {
                // Size defaults to the region's original size, whitespace included, and is scaled
                // like a listed one: an original width of 64 at scale 0.5 gives 32. With no atlas
                // and no listed size, width and height are 0.
                var r = new RegionAttachment(name)
                {
                    RegionName = regionName,
                    Region = region,
                    X = JsonReading.Float(e, "x", 0) * scale,
                    Y = JsonReading.Float(e, "y", 0) * scale,
                    Rotation = JsonReading.Float(e, "rotation", 0),
                    ScaleX = JsonReading.Float(e, "scaleX", 1),
                    ScaleY = JsonReading.Float(e, "scaleY", 1),
                    Width = JsonReading.Float(e, "width", region?.OriginalWidth ?? 0) * scale,
                    Height = JsonReading.Float(e, "height", region?.OriginalHeight ?? 0) * scale,
                    Color = JsonReading.Color(e, "color", Color.white),
                };
                // The property setters do not recompute the corners, so this must run after the
                // region, placement and size are set.
                r.UpdateOffsets();
                return r;
            }
            case "mesh":
            {
                var uvs = Floats(e, "uvs");
                if (uvs.Length == 0 || uvs.Length % 2 != 0) throw new InvalidDataException($"mesh {name}: \"uvs\" must hold x, y pairs");
                // The UV pairs fix the vertex count, and triangles, weights and vertices are
                // checked against it. Eight numbers make 4 vertices, so triangles 0, 1, 2, 2, 3, 0
                // pass and an index of 4 is rejected.
                int count = uvs.Length / 2;
                var tris = Floats(e, "triangles").Select(f => (int)f).ToArray();
                if (tris.Length % 3 != 0 || tris.Any(i => i < 0 || i >= count)) throw new InvalidDataException($"mesh {name}: \"triangles\" must be index triples below {count}");
                var m = new MeshAttachment(name)
                {
                    RegionName = regionName,
                    Region = region,
                    RegionUVs = uvs,
                    Triangles = tris,
                    VertexCount = count,
                    Color = JsonReading.Color(e, "color", Color.white),
                };
                // A "weights" list makes the mesh weighted; "vertices" is then not read and
                // Vertices stays empty.
                if (e.TryGetProperty("weights", out var w) && w.ValueKind == JsonValueKind.Array)
                {
                    if (w.GetArrayLength() != count) throw new InvalidDataException($"mesh {name}: \"weights\" needs one list per vertex ({count})");
                    // Two lists run in step: bones takes each vertex's influence count followed by
                    // its bone indices, and values takes x, y and weight for each influence. A
                    // vertex on bone 2 followed by one on bones 2 and 5 gives bones 1, 2, 2, 2, 5
                    // and nine values. A reader must walk both from the start, since the counts
                    // vary.
                    var bones = new List<int>();
                    var values = new List<float>();
                    foreach (var vertex in w.EnumerateArray())
                    {
                        var influences = vertex.ValueKind == JsonValueKind.Array ? vertex.EnumerateArray().ToList() : new();
                        if (influences.Count == 0) throw new InvalidDataException($"mesh {name}: every vertex needs at least one bone");
                        bones.Add(influences.Count);
                        foreach (var inf in influences)
                        {
                            var boneName = Required(inf, "bone", $"mesh {name}");
                            var bone = data.FindBone(boneName) ?? throw new InvalidDataException($"mesh {name}: bone {boneName} does not exist");
                            bones.Add(bone.Index);
                            values.Add(JsonReading.Float(inf, "x", 0) * scale);
                            values.Add(JsonReading.Float(inf, "y", 0) * scale);
                            // A missing weight counts as 1, which suits a vertex that follows a
                            // single bone.
                            values.Add(JsonReading.Float(inf, "weight", 1));
                        }
                    }
                    m.WeightBones = bones.ToArray();
                    m.Weights = values.ToArray();
                }
                else
                {
                    var v = Floats(e, "vertices");
                    if (v.Length != uvs.Length) throw new InvalidDataException($"mesh {name}: \"vertices\" must hold one x, y pair per uv pair");
                    // Scaling in place is fine because Floats made this array for this call.
                    for (int i = 0; i < v.Length; i++) v[i] *= scale;
                    m.Vertices = v;
                }
                // Needs Region and RegionUVs, which the initializer above has set, and serves both
                // kinds of mesh.
                m.UpdateUVs();
                return m;
            }
            default: throw new InvalidDataException($"attachment {name}: unknown type {type}");
        }
    }

    private static Animation ReadAnimation(string name, JsonElement e, SkeletonData data, float scale)
    {
        var timelines = new List<Timeline>();
        // Grows to the latest key time over all timelines and is the fallback for the animation's
        // length.
        float duration = 0;
        foreach (var b in JsonReading.Object(e, "bones"))
        {
            var bone = data.FindBone(b.Name) ?? throw new InvalidDataException($"animation {name}: bone {b.Name} does not exist");
            foreach (var t in b.Value.EnumerateObject())
            {
                var keys = Keys(t.Value, name, t.Name);
                // Names outside these four throw here, so the default case in the loop below
                // handles only shear. Rotation stores one value per key, the others an x, y pair
                // at i * 2.
                CurveTimeline tl = t.Name switch
                {
                    "rotate" => new RotateTimeline(keys.Count, bone.Index),
                    "translate" => new TranslateTimeline(keys.Count, bone.Index),
                    "scale" => new ScaleTimeline(keys.Count, bone.Index),
                    "shear" => new ShearTimeline(keys.Count, bone.Index),
                    _ => throw new InvalidDataException($"animation {name}: unknown bone timeline {t.Name}"),
                };
                for (int i = 0; i < keys.Count; i++)
                {
                    var k = keys[i];
                    switch (t.Name)
                    {
                        case "rotate": tl.Values[i] = JsonReading.Float(k, "angle", 0); break;
                        case "translate": tl.Values[i * 2] = JsonReading.Float(k, "x", 0) * scale; tl.Values[i * 2 + 1] = JsonReading.Float(k, "y", 0) * scale; break;
                        // A missing scale axis defaults to 1, where the other timelines use 0, so
                        // a key that lists only x does not flatten y. Only translation is
                        // multiplied by the skeleton's scale.
                        case "scale": tl.Values[i * 2] = JsonReading.Float(k, "x", 1); tl.Values[i * 2 + 1] = JsonReading.Float(k, "y", 1); break;
                        default: tl.Values[i * 2] = JsonReading.Float(k, "x", 0); tl.Values[i * 2 + 1] = JsonReading.Float(k, "y", 0); break;
                    }
                }
                // FillTimes is needed for more than its result: it also writes the key times and
                // curves into the timeline.
                duration = Math.Max(duration, FillTimes(tl, keys, name));
                timelines.Add(tl);
            }
        }
        foreach (var s in JsonReading.Object(e, "slots"))
        {
            var slot = data.FindSlot(s.Name) ?? throw new InvalidDataException($"animation {name}: slot {s.Name} does not exist");
            foreach (var t in s.Value.EnumerateObject())
            {
                var keys = Keys(t.Value, name, t.Name);
                if (t.Name == "color")
                {
                    var tl = new ColorTimeline(keys.Count, slot.Index);
                    for (int i = 0; i < keys.Count; i++)
                    {
                        var c = JsonReading.Color(keys[i], "color", Color.white);
                        // Four values per key, in the order r, g, b, a.
                        tl.Values[i * 4] = c.r; tl.Values[i * 4 + 1] = c.g; tl.Values[i * 4 + 2] = c.b; tl.Values[i * 4 + 3] = c.a;
                    }
                    duration = Math.Max(duration, FillTimes(tl, keys, name));
                    timelines.Add(tl);
                }
                else if (t.Name == "attachment")
                {
                    var tl = new AttachmentTimeline(keys.Count, slot.Index);
                    for (int i = 0; i < keys.Count; i++)
                    {
                        var n = JsonReading.String(keys[i], "name");
                        // A key without a name stores null, meaning no attachment. A given name
                        // must be one this slot can show.
                        if (n is not null && data.GetAttachment(slot.Index, n) is null) throw new InvalidDataException($"animation {name}: slot {slot.Name} has no attachment {n}");
                        tl.Names[i] = n;
                    }
                    duration = Math.Max(duration, FillTimes(tl, keys, name));
                    timelines.Add(tl);
                }
                else throw new InvalidDataException($"animation {name}: unknown slot timeline {t.Name}");
            }
        }
        if (e.TryGetProperty("drawOrder", out var dro))
        {
            var keys = Keys(dro, name, "drawOrder");
            var tl = new DrawOrderTimeline(keys.Count);
            for (int i = 0; i < keys.Count; i++)
            {
                // A key without an order leaves its entry in Orders as the timeline created it.
                if (!keys[i].TryGetProperty("order", out var order) || order.ValueKind == JsonValueKind.Null) continue;
                var names = order.EnumerateArray().Select(x => x.GetString() ?? "").ToList();
                // Each position in the array is a place in the draw order, and its value is the
                // slot's setup index. With slots body, arm, head, the order arm, body, head
                // becomes 1, 0, 2.
                var indices = names.Select(n => data.FindSlot(n)?.Index ?? throw new InvalidDataException($"animation {name}: draw order names slot {n}, which does not exist")).ToArray();
                // The right length with no repeats means every slot appears exactly once; arm,
                // arm, head has the right length but only two distinct slots, so it fails.
                if (indices.Length != data.Slots.Count || indices.Distinct().Count() != indices.Length)
                    throw new InvalidDataException($"animation {name}: a draw order must list every slot once");
                tl.Orders[i] = indices;
            }
            duration = Math.Max(duration, FillTimes(tl, keys, name));
            timelines.Add(tl);
        }
        if (e.TryGetProperty("events", out var evs))
        {
            var keys = Keys(evs, name, "events");
            var tl = new EventTimeline(keys.Count);
            for (int i = 0; i < keys.Count; i++)
            {
                var evName = Required(keys[i], "name", $"animation {name}: an event key");
                var ed = data.FindEvent(evName) ?? throw new InvalidDataException($"animation {name}: event {evName} is not declared");
                // The constructor copies the declared defaults. The time is read as FillTimes
                // reads it, with the same fallback, so the event's time equals its key's time.
                var ev = new Event(JsonReading.Float(keys[i], "time", 0), ed);
                // Testing for the field first keeps the declared default: with a declared int of
                // 5, a key without "int" fires 5, while a key with "int" 0 fires 0.
                if (keys[i].TryGetProperty("int", out _)) ev.Int = (int)JsonReading.Float(keys[i], "int", 0);
                if (keys[i].TryGetProperty("float", out _)) ev.Float = JsonReading.Float(keys[i], "float", 0);
                if (JsonReading.String(keys[i], "string") is { } str) ev.String = str;
                tl.Events[i] = ev;
            }
            duration = Math.Max(duration, FillTimes(tl, keys, name));
            timelines.Add(tl);
        }
        // A listed duration wins even over later keys. With last keys at 0.8 and 1.2 the length is
        // 1.2 unless the data gives its own.
        return new Animation(name, timelines, JsonReading.Float(e, "duration", duration));
    }

    /// <summary>
    /// Returns a list because the timelines need the key count when they are created. An empty list
    /// is allowed and gives a timeline without keys.
    /// </summary>
    private static List<JsonElement> Keys(JsonElement e, string anim, string what)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new InvalidDataException($"animation {anim}: {what} must be a list of keys");
        return e.EnumerateArray().ToList();
    }

    /// <summary>Fills key times (ascending) and curves; returns the last key's time.</summary>
    private static float FillTimes(Timeline tl, List<JsonElement> keys, string anim)
    {
        float last = 0;
        for (int i = 0; i < keys.Count; i++)
        {
            var t = JsonReading.Float(keys[i], "time", 0);
            // Equal times are allowed: 0, 0.5, 0.5 passes and 0, 0.5, 0.3 fails. A missing time
            // reads as 0, so it fails after any later key.
            if (t < 0 || (i > 0 && t < tl.Times[i - 1])) throw new InvalidDataException($"animation {anim}: key times must be ascending and not negative");
            tl.Times[i] = t;
            last = t;
            // Curves are read only for timelines that interpolate; on other timelines the field is
            // ignored. An absent or "linear" curve makes no call and leaves the key as the
            // timeline set it up.
            if (tl is CurveTimeline ct && keys[i].TryGetProperty("curve", out var c))
            {
                if (c.ValueKind == JsonValueKind.String && c.GetString() == "stepped") ct.SetStepped(i);
                else if (c.ValueKind == JsonValueKind.Array && c.GetArrayLength() == 4)
                {
                    var f = c.EnumerateArray().Select(x => x.GetSingle()).ToArray();
                    ct.SetBezier(i, f[0], f[1], f[2], f[3]);
                }
                else if (!(c.ValueKind == JsonValueKind.String && c.GetString() == "linear"))
                    throw new InvalidDataException($"animation {anim}: a curve is \"linear\", \"stepped\" or [cx1, cy1, cx2, cy2]");
            }
        }
        // As the times never descend, this is also the greatest one; it is 0 for an empty list.
        return last;
    }

    /// <summary>
    /// A missing or wrongly typed list gives an empty array, which the mesh reader's length checks
    /// reject for UVs and vertices; an empty triangle list is accepted.
    /// </summary>
    private static float[] Floats(JsonElement e, string name) =>
        e.TryGetProperty(name, out var a) && a.ValueKind == JsonValueKind.Array ? a.EnumerateArray().Select(x => x.GetSingle()).ToArray() : Array.Empty<float>();

    /// <summary>
    /// A value that is not a string counts as missing. The last argument is the subject of the
    /// message, as in: a bone needs "name".
    /// </summary>
    private static string Required(JsonElement e, string prop, string what) =>
        JsonReading.String(e, prop) ?? throw new InvalidDataException($"{what} needs \"{prop}\"");
}
