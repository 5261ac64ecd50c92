namespace Engine;

/// <summary>Reads and writes one animatable property of one object as 1 to 4 floats.</summary>
public interface IAnimatedProperty
{
    int Components { get; }
    void Read(Span<float> values);
    void Write(ReadOnlySpan<float> values);
}

/// <summary>The table of properties animation clips can drive, by name; "name.x" (or .y .z .w, .r .g .b .a) drives one component.</summary>
public static partial class AnimatedProperties
{
    /// <summary>Binds a property on an object; null when the object lacks what the property needs.</summary>
    public delegate IAnimatedProperty? Binder(SceneObject target);

    private static readonly Dictionary<string, Binder> s_binders = new(StringComparer.Ordinal);

    static AnimatedProperties()
    {
        Register(Binder3("position", t => t.LocalPosition, (t, v) => t.LocalPosition = v), "localPosition");
        Register(Binder3("rotation", t => t.LocalEulerAngles, (t, v) => t.LocalEulerAngles = v), "localEulerAngles");
        Register(Binder3("scale", t => t.LocalScale, (t, v) => t.LocalScale = v), "localScale");
        Register("active", o => new Accessor(1, v => v[0] = o.ActiveSelf ? 1 : 0, v => o.SetActive(v[0] > 0.5f)), "isActive");
        Register("anchoredPosition", o => o.Transform is RectTransform rt
            ? new Accessor(2, v => { var p = rt.AnchoredPosition; v[0] = p.x; v[1] = p.y; }, v => rt.AnchoredPosition = new Vector2(v[0], v[1]))
            : null);
        Register("sizeDelta", o => o.Transform is RectTransform rt
            ? new Accessor(2, v => { var p = rt.SizeDelta; v[0] = p.x; v[1] = p.y; }, v => rt.SizeDelta = new Vector2(v[0], v[1]))
            : null, "size");
        RegisterUI();
    }

    /// <summary>Adds (or replaces) a property under a name and aliases.</summary>
    public static void Register(string name, Binder binder, params string[] aliases)
    {
        ArgumentNullException.ThrowIfNull(binder);
        s_binders[name] = binder;
        foreach (var a in aliases) s_binders[a] = binder;
    }

    private static void Register((string, Binder) p, params string[] aliases) => Register(p.Item1, p.Item2, aliases);

    public static bool IsKnown(string property) => s_binders.ContainsKey(SplitComponent(property, out _));

    /// <summary>Binds <paramref name="property"/> on <paramref name="target"/>; null when unknown or not applicable.</summary>
    public static IAnimatedProperty? Bind(SceneObject target, string property)
    {
        var name = SplitComponent(property, out var component);
        if (!s_binders.TryGetValue(name, out var binder)) return null;
        var whole = binder(target);
        if (whole is null || component < 0) return whole;
        return component < whole.Components ? new ComponentOf(whole, component) : null;
    }

    private static string SplitComponent(string property, out int component)
    {
        component = -1;
        var dot = property.LastIndexOf('.');
        if (dot < 0 || dot != property.Length - 2) return property;
        component = property[^1] switch { 'x' or 'r' => 0, 'y' or 'g' => 1, 'z' or 'b' => 2, 'w' or 'a' => 3, _ => -1 };
        return component < 0 ? property : property[..dot];
    }

    private static (string, Binder) Binder3(string name, Func<Transform, Vector3> get, Action<Transform, Vector3> set) =>
        (name, o =>
        {
            var t = o.Transform;
            return new Accessor(3, v => { var p = get(t); v[0] = p.x; v[1] = p.y; v[2] = p.z; }, v => set(t, new Vector3(v[0], v[1], v[2])));
        });

    /// <summary>Reads into and writes from a span of floats.</summary>
    public delegate void SpanReader(Span<float> values);

    /// <summary>Writes from a span of floats.</summary>
    public delegate void SpanWriter(ReadOnlySpan<float> values);

    /// <summary>A property made of a reader and a writer.</summary>
    public sealed class Accessor(int components, SpanReader read, SpanWriter write) : IAnimatedProperty
    {
        public int Components => components;
        public void Read(Span<float> values) => read(values);
        public void Write(ReadOnlySpan<float> values) => write(values);
    }

    private sealed class ComponentOf(IAnimatedProperty whole, int index) : IAnimatedProperty
    {
        public int Components => 1;
        public void Read(Span<float> values)
        {
            Span<float> all = stackalloc float[4];
            whole.Read(all);
            values[0] = all[index];
        }
        public void Write(ReadOnlySpan<float> values)
        {
            Span<float> all = stackalloc float[4];
            whole.Read(all);
            all[index] = values[0];
            whole.Write(all[..whole.Components]);
        }
    }
}
