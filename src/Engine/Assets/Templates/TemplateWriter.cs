/*
 * Turns a TemplateNode tree into text that TemplateReader can read back. Write makes two passes:
 * IndexPaths records the path of each node, then WriteNode emits the nodes and hands member values
 * to WriteValue, which looks up those paths for references inside the tree. Properties equal to
 * the reader's defaults are left out, so the defaults on both sides have to agree.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine;

/// <summary>Writes a template tree in the template text format (indented JSON); the output depends only on the tree.</summary>
public static class TemplateWriter
{
    private static readonly JsonWriterOptions s_options = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Write(TemplateNode root)
    {
        // Filled before anything is written, since a reference may point to a node further on in
        // the tree. Keys are compared by identity, so nodes with equal names keep separate
        // entries.
        var paths = new Dictionary<TemplateNode, string>(ReferenceEqualityComparer.Instance);
        IndexPaths(root, "", paths);
        using var ms = new MemoryStream();
        // The writer buffers its output, so it must be disposed, and thereby flushed, before the
        // stream is read below.
        using (var w = new Utf8JsonWriter(ms, s_options)) WriteNode(w, root, paths);
        return Encoding.UTF8.GetString(ms.ToArray()) + "\n";
    }

    /// <summary>
    /// The root gets "", its child Arm gets "Arm" and a Hand below that gets "Arm/Hand", with no
    /// leading slash.
    /// </summary>
    private static void IndexPaths(TemplateNode n, string path, Dictionary<TemplateNode, string> paths)
    {
        paths[n] = path;
        foreach (var c in n.Children) IndexPaths(c, path.Length == 0 ? c.Name : path + "/" + c.Name, paths);
    }

    private static void WriteNode(Utf8JsonWriter w, TemplateNode n, Dictionary<TemplateNode, string> paths)
    {
        w.WriteStartObject();
        w.WriteString("name", n.Name);
        if (!n.Active) w.WriteBoolean("active", false);
        if (n.Layer != 0) w.WriteNumber("layer", n.Layer);
        if (n.Tag != "Untagged") w.WriteString("tag", n.Tag);
        if (n.Components.Count > 0)
        {
            w.WriteStartArray("components");
            foreach (var c in n.Components)
            {
                w.WriteStartObject();
                w.WriteString("type", TypeNames.NameOf(c.Type));
                if (c.Fields.Count > 0)
                {
                    w.WriteStartObject("fields");
                    foreach (var (name, value) in c.Fields)
                    {
                        var m = SerializedMembers.Find(c.Type, name);
                        // Members that the type lacks or that are not marked Written are skipped.
                        // If that skips all of them, an empty fields object remains, which reads
                        // back as no fields.
                        if (m is null || !m.Written) continue;
                        w.WritePropertyName(name);
                        WriteValue(w, value, m.Type, paths);
                    }
                    w.WriteEndObject();
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        if (n.Children.Count > 0)
        {
            w.WriteStartArray("children");
            foreach (var c in n.Children) WriteNode(w, c, paths);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// The runtime type of the value picks the form; the declared type t only decides whether a
    /// reference must name its component type.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter w, object? v, Type t, Dictionary<TemplateNode, string> paths)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); return;
            case AssetRef a: w.WriteStartObject(); w.WriteString("asset", a.AssetName); w.WriteEndObject(); return;
            case ObjectRef o:
                // Other targets are written by name in the asset form, so they read back as an
                // AssetRef.
                if (o.Target is SceneObject or Component || !o.Target) w.WriteNullValue(); // outside objects have no name to store
                else { w.WriteStartObject(); w.WriteString("asset", o.Target.Name); w.WriteEndObject(); }
                return;
            case LocalRef r:
                w.WriteStartObject();
                // A node in this tree gives its current path, so the reference follows a rename or
                // move. A reference that came from text has no node and keeps its stored path.
                w.WriteString("path", r.Node is not null && paths.TryGetValue(r.Node, out var p) ? p : r.Path ?? "");
                // The reader falls back to the declared member type, so the name is needed only
                // when the two differ, as when a member of a base type points to a derived
                // component.
                if (r.ComponentType is not null && r.ComponentType != t) w.WriteString("component", TypeNames.NameOf(r.ComponentType));
                if (r.ComponentIndex != 0) w.WriteNumber("index", r.ComponentIndex);
                w.WriteEndObject();
                return;
            case TemplateList l:
                w.WriteStartArray();
                foreach (var i in l.Items) WriteValue(w, i, l.ElementType, paths);
                w.WriteEndArray();
                return;
            case TemplateStruct s:
                w.WriteStartObject();
                foreach (var (name, value) in s.Fields)
                {
                    // Unknown fields must be dropped, because the reader throws on them inside a
                    // struct.
                    var m = SerializedMembers.Find(s.Type, name);
                    if (m is null) continue;
                    w.WritePropertyName(name);
                    WriteValue(w, value, m.Type, paths);
                }
                w.WriteEndObject();
                return;
            case string s: w.WriteStringValue(s); return;
            case bool b: w.WriteBooleanValue(b); return;
            // Enums are not primitive types, so without this case they would reach the default and
            // throw. Enum.Parse reads the text back, including comma-separated flags.
            case Enum e: w.WriteStringValue(e.ToString()); return;
            // Float and double must precede the IConvertible case, whose ToInt64 would round 0.25
            // to 0.
            case float f: w.WriteNumberValue(f); return;
            case double d: w.WriteNumberValue(d); return;
            case Vector2 x: Floats(w, x.x, x.y); return;
            case Vector3 x: Floats(w, x.x, x.y, x.z); return;
            case Vector4 x: Floats(w, x.x, x.y, x.z, x.w); return;
            case Quaternion x: Floats(w, x.x, x.y, x.z, x.w); return;
            case Rect x: Floats(w, x.x, x.y, x.width, x.height); return;
            case Color x: Floats(w, x.r, x.g, x.b, x.a); return;
            case Color32 x: Floats(w, x.r, x.g, x.b, x.a); return;
            case char c: w.WriteNumberValue(c); return;
            // Has its own case because ToInt64 overflows for values above long.MaxValue.
            case ulong u: w.WriteNumberValue(u); return;
            case IConvertible c when v.GetType().IsPrimitive: w.WriteNumberValue(c.ToInt64(null)); return;
            default: throw new FormatException($"{v.GetType().Name} values cannot be stored");
        }
    }

    /// <summary>
    /// The order of the numbers must match the constructor arguments that TemplateReader fills by
    /// index.
    /// </summary>
    private static void Floats(Utf8JsonWriter w, params float[] f)
    {
        w.WriteStartArray();
        foreach (var x in f) w.WriteNumberValue(x);
        w.WriteEndArray();
    }
}
