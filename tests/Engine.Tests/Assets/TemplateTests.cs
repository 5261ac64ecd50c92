/*
 * Takes one prefab text through parsing, instantiating, writing back and cloning, and checks each
 * stage against the same expected values. The shared Text describes a root with a Sample
 * component, an inactive Body child and an Icon grandchild, and Parse supplies the single asset it
 * refers to by name. Sample holds the members under test and records in Awake what it saw at that
 * moment. Further tests cover a destroyed asset, unknown types, malformed values and loading from
 * a resource folder. xUnit builds a new class instance for each test, so each one gets its own
 * HeadlessHost and disposes it.
 */
using Engine;

namespace Engine.Tests.Assets;

public enum Mood { Calm, Angry }

[Serializable]
public sealed class Stat
{
    public string Key = "";
    public int Value;
}

/// <summary>A component with one member of every stored kind.</summary>
public sealed class Sample : Behaviour
{
    public int Count;
    public float Speed;
    public string? Label;
    public Mood Mood;
    public Vector2 Size;
    public Color Tint = Color.white;
    public Rect Area;
    public List<int> Numbers = new();
    public Vector3[] Points = Array.Empty<Vector3>();
    public List<Stat> Stats = new();
    public TextAsset? Text;
    public SceneObject? Target;
    public Sample? Peer;
    /// <summary>
    /// Private but marked for storing, so the template text carries it under its field name,
    /// "_secret", and Secret only gives the tests a way to read it.
    /// </summary>
    [SerializeField] private int _secret;
    /// <summary>
    /// Public but excluded, so its name must not appear in written text.
    /// </summary>
    [NotSerialized] public int Skipped;
    public int Secret { get => _secret; set => _secret = value; }

    /// <summary>
    /// Starts at -1, which the template never gives Count, so "Awake has not run" differs from
    /// "Awake ran and saw 0".
    /// </summary>
    public int CountAtAwake = -1;

    protected override void Awake() => CountAtAwake = Count;
}

public sealed class TemplateTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HostOptions { MirrorLog = false });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Vectors, colours and rects are number arrays and enums are names. A reference is an object
    /// with either "asset", answered by the resolver, or "path", followed from the root, as in
    /// "Body/Icon".
    /// </summary>
    private const string Text = """
    {
      "name": "Panel",
      "layer": 5,
      "components": [
        { "type": "Engine.RectTransform", "fields": { "SizeDelta": [640, 1136], "LocalEulerAngles": [0, 0, 90] } },
        { "type": "Engine.Tests.Assets.Sample", "fields": {
            "Count": 7, "Speed": 1.5, "Label": "hi", "Mood": "Angry", "Size": [3, 4], "Tint": [1, 0, 0],
            "Area": [1, 2, 3, 4], "Numbers": [1, 2], "Points": [[1, 2, 3]], "Stats": [ { "Key": "hp", "Value": 9 } ],
            "Text": { "asset": "words" }, "Target": { "path": "Body/Icon" }, "Peer": { "path": "Body" }, "_secret": 42 } }
      ],
      "children": [
        { "name": "Body", "active": false, "components": [ { "type": "Engine.Tests.Assets.Sample", "fields": { "Count": 1 } } ],
          "children": [ { "name": "Icon", "tag": "Player" } ] }
      ]
    }
    """;

    /// <summary>
    /// The resolver answers only for the name "words", and only when the requested type can hold a
    /// TextAsset.
    /// </summary>
    private static SceneTemplate Parse(TextAsset words) =>
        SceneTemplate.Parse("Panel", Text, (n, t) => n == "words" && t.IsInstanceOfType(words) ? words : null);

    [Fact]
    public void A_template_instantiates_with_every_member_set_before_Awake()
    {
        var words = new TextAsset("w") { Name = "words" };
        var root = Parse(words).Instantiate();
        var s = root.GetComponent<Sample>()!;
        // Reading 7 instead of -1 or 0 shows that Awake ran, and ran after the fields were filled.
        Assert.Equal(7, s.CountAtAwake);
        Assert.Equal((1.5f, "hi", Mood.Angry, new Vector2(3, 4)), (s.Speed, s.Label, s.Mood, s.Size));
        // The text gives three numbers, [1, 0, 0]; alpha comes out as 1.
        Assert.Equal(new Color(1, 0, 0, 1), s.Tint);
        Assert.Equal(new Rect(1, 2, 3, 4), s.Area);
        Assert.Equal(new[] { 1, 2 }, s.Numbers);
        Assert.Equal(new[] { new Vector3(1, 2, 3) }, s.Points);
        Assert.Equal(("hp", 9), (s.Stats[0].Key, s.Stats[0].Value));
        Assert.Same(words, s.Text);
        Assert.Equal(42, s.Secret);
        Assert.Same(root.Transform.Find("Body/Icon")!.SceneObject, s.Target);
        Assert.Same(root.Transform.Find("Body")!.SceneObject.GetComponent<Sample>(), s.Peer);
        Assert.Equal(5, root.Layer);
        Assert.Equal(new Vector2(640, 1136), root.RectTransform!.SizeDelta);
        Assert.Equal(90f, root.Transform.LocalEulerAngles.z, 3);
        // Icon has no "active" entry of its own; it is inactive because its parent Body is.
        Assert.False(s.Target!.ActiveInHierarchy);
        Assert.Equal("Player", s.Target.Tag);
        Assert.Equal(-1, s.Peer!.CountAtAwake); // inactive: not awake yet
    }

    [Fact]
    public void Writing_and_reading_back_gives_the_same_text()
    {
        var words = new TextAsset("w") { Name = "words" };
        var first = Parse(words).ToText();
        var again = SceneTemplate.Parse("Panel", first, (n, t) => words).ToText();
        Assert.Equal(first, again);
        Assert.Contains("\"_secret\": 42", first);
        Assert.DoesNotContain("Skipped", first);
        // The line break after the brace shows that nested objects are spread over lines; removing
        // "\r" makes the check hold with either line ending.
        Assert.Contains("\"Target\": {\n", first.Replace("\r", ""));
    }

    [Fact]
    public void Cloning_a_live_tree_copies_members_and_points_inner_references_into_the_clone()
    {
        var words = new TextAsset("w");
        var original = Parse(words).Instantiate();
        // Moved after instantiating, so the clone has to take its position from the live object
        // and not from the template text.
        original.Transform.LocalPosition = new Vector3(5, 0, 0);
        var clone = EngineObject.Instantiate(original);
        var s = clone.GetComponent<Sample>()!;
        Assert.NotSame(original, clone);
        Assert.Same(clone.Transform.Find("Body/Icon")!.SceneObject, s.Target);
        Assert.Same(words, s.Text); // outside references stay
        // The list must be a copy, or a change to the clone's numbers would show up in the
        // original.
        Assert.NotSame(original.GetComponent<Sample>()!.Numbers, s.Numbers);
        Assert.Equal(new Vector3(5, 0, 0), clone.Transform.Position);
        // Given a component, Instantiate returns the matching component of the new copy, with
        // Count still 7.
        var peer = EngineObject.Instantiate(original.GetComponent<Sample>()!);
        Assert.Equal(7, peer.Count);
    }

    [Fact]
    public void A_reference_to_an_unloaded_asset_reads_as_none_without_failing()
    {
        var words = new TextAsset("w");
        var clone = Parse(words).Instantiate();
        EngineObject.DestroyImmediate(words);
        // Nothing here clears the field, so the comparison yields true because the asset it refers
        // to was destroyed.
        Assert.True(clone.GetComponent<Sample>()!.Text == null);
        _host.RunFrames(2);
    }

    [Fact]
    public void Unknown_component_types_are_left_out_and_bad_values_name_their_member()
    {
        var t = SceneTemplate.Parse("X", """{ "name": "X", "components": [ { "type": "No.Such.Type" } ] }""");
        Assert.Single(t.Instantiate().Components); // the transform
        // One number is too few for a Vector2, and the error comes from Parse itself, before
        // anything is instantiated.
        var e = Assert.Throws<FormatException>(() =>
            SceneTemplate.Parse("Y", """{ "name": "Y", "components": [ { "type": "Engine.Tests.Assets.Sample", "fields": { "Size": [1] } } ] }"""));
        Assert.Contains("Size", e.Message);
    }

    [Fact]
    public void Built_in_resources_load_templates_by_path()
    {
        var root = Path.Combine(Path.GetTempPath(), "builtin-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Prefabs"));
        // The file is start.prefab.json, while Load is asked for "Prefabs/start", without the
        // extension.
        File.WriteAllText(Path.Combine(root, "Prefabs", "start.prefab.json"), """{ "name": "start", "children": [ { "name": "Logo" } ] }""");
        try
        {
            BuiltinResources.Root = root;
            var t = BuiltinResources.Load<SceneTemplate>("Prefabs/start")!;
            Assert.NotNull(t.Instantiate().Transform.Find("Logo"));
            Assert.Null(BuiltinResources.Load("Prefabs/none"));
            Assert.Null(BuiltinResources.Load("../etc/passwd"));
        }
        finally
        {
            // Root is static; left as it is, it would point later loads at the folder deleted on
            // the next line.
            BuiltinResources.Root = null!;
            Directory.Delete(root, true);
        }
    }
}
