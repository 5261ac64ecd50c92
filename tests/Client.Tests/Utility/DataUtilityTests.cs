/*
 * Covers the client's data helpers: weighted draws, JSON trees, typed enumeration, protobuf
 * reading and a few small component and attribute helpers. A ClientHost runs for the length of
 * each test, and its Errors and Log show what the helpers reported. The two script tests open
 * their own LuaState with the exposure from LuaTagConfig, so they also check which types and
 * members scripts can see.
 */
using Client.Library;
using Client.Library.LuaBinding;
using Client.Tests.Support;
using Engine;
using Engine.UI;

namespace Client.Tests.Utility;

/// <summary>Weighted draws, JSON trees, protobuf records from cached assets, reflective enumeration.</summary>
public sealed class DataUtilityTests : IDisposable
{
    private readonly ClientHost _client = new();

    public void Dispose() => _client.Dispose();

    [Fact]
    public void A_pond_never_draws_a_zero_weight_and_its_total_lands_on_the_last_weighted_index()
    {
        var pond = new Pond(new[] { 1f, 0f, 3f });
        // The items are running totals with a leading 0. Index i owns the values from items[i] up
        // to, but not including, items[i + 1], so the zero weight at index 1 owns the empty range
        // from 1 to 1.
        Assert.Equal(new[] { 0f, 1f, 1f, 4f }, pond.items);
        Assert.Equal(0, pond.DrawAt(0));
        Assert.Equal(0, pond.DrawAt(0.999f));
        Assert.Equal(2, pond.DrawAt(1));
        // The total, 4, lies past the last half-open range and has to be given to the last index
        // that has weight.
        Assert.Equal(2, pond.DrawAt(4));
        var counts = new int[3];
        // A fixed seed makes the draws repeatable. Weights 1 and 3 should give about 1000 and 3000
        // of the 4000 draws, so the ratio is checked loosely around 3.
        UniformRandom.InitState(7);
        for (int i = 0; i < 4000; i++) counts[pond.Draw()]++;
        Assert.Equal(0, counts[1]);
        Assert.InRange(counts[2] / (double)counts[0], 2.5, 3.5);

        // With no weight at all there is nothing to choose, and the draw gives -1.
        Assert.Equal(-1, new Pond(Array.Empty<float>()).Draw());
        Assert.Equal(-1, new Pond(new[] { 0f, 0f }).Draw());
        // The totals are 0, 0, 2, 2, so drawing at 2 must step back over the trailing zero weight
        // to index 1.
        Assert.Equal(1, new Pond(new[] { 0f, 2f, 0f }).DrawAt(2));
    }

    [Fact]
    public void A_negative_weight_is_refused_with_its_index()
    {
        var pond = new Pond(new[] { 1f, -5f, 1f });
        Assert.Contains("weight 1 < 0", _client.Errors);
        // The refused weight counts as 0: the totals stay flat at index 1 and never fall, so that
        // index can't be drawn.
        Assert.Equal(new[] { 0f, 1f, 1f, 2f }, pond.items);
        for (int i = 0; i < 200; i++) Assert.NotEqual(1, pond.Draw());
    }

    [Fact]
    public void Scripts_build_a_pond_and_draw()
    {
        using var lua = new LuaState(LuaTagConfig.CreateExposure());
        // Only the third weight is above zero, so the draw is certain to give 2: indexes stay
        // zero-based in scripts. The items member reads as nil there.
        var r = lua.DoString("local p = Client.Library.Pond({0, 0, 5}) return p:Draw(), p.items");
        Assert.Equal(2L, Convert.ToInt64(r[0]));
        Assert.Null(r[1]);
    }

    [Fact]
    public void Scripts_reach_the_utility_class_but_not_the_one_graphic_grey_switch()
    {
        using var lua = new LuaState(LuaTagConfig.CreateExposure());
        var r = lua.DoString("""
            local SU = Client.Library.StaticUtility
            local c = SU.HexToColor("#FF000080")
            local go = Engine.SceneObject("g")
            local text = SU.CallGenericMethod("Client.Library.EngineHelper", "GetOrAddComponent", { "Engine.UI.Text" }, nil, { go })
            text:SetTextToHexColor("#00FF00")
            local ok, err = pcall(SU.CallGenericMethod, "System.IO.File", "ReadAllText", {}, nil, {})
            return c.r, c.a, SU.SetGraphicToGrey, text.Color.g, ok, err, SU.FAR_AWAY_DISTANCE, Client.Library.FileOperator
            """);
        // Results arrive in the order of the script's return list. The alpha byte 80 is 128 in
        // hexadecimal, hence 128 / 255.
        Assert.Equal(1.0, Convert.ToDouble(r[0]), 3);
        Assert.Equal(128 / 255.0, Convert.ToDouble(r[1]), 3);
        Assert.Null(r[2]);
        Assert.Equal(1.0, Convert.ToDouble(r[3]), 3);
        // pcall turns the refusal into false plus a message, so CallGenericMethod can't be used to
        // reach a type outside the exposure.
        Assert.Equal(false, r[4]);
        Assert.Contains("not a type scripts reach", (string)r[5]!);
        Assert.Equal(90000.0, Convert.ToDouble(r[6]));
        Assert.Null(r[7]);
    }

    [Fact]
    public void RandomObjectByWeight_takes_the_end_of_the_last_interval()
    {
        var single = new Dictionary<object, float> { ["only"] = 2f };
        Assert.Equal("only", Client.Library.Utility.RandomObjectAt(single, 2f));
        Assert.Equal("only", Client.Library.Utility.RandomObjectAt(single, 0f));
        Assert.Equal("only", Client.Library.Utility.RandomObjectByWeight(single));
        var three = new Dictionary<object, float> { ["a"] = 1f, ["b"] = 1f, ["c"] = 2f };
        // The intervals are a from 0 to 1, b from 1 to 2 and c from 2 to 4. A shared border
        // belongs to the later one, the total 4 to c, and 4.5 to none.
        Assert.Equal("b", Client.Library.Utility.RandomObjectAt(three, 1f));
        Assert.Equal("c", Client.Library.Utility.RandomObjectAt(three, 4f));
        Assert.Null(Client.Library.Utility.RandomObjectAt(three, 4.5f));
        Assert.Null(Client.Library.Utility.RandomObjectByWeight(new Dictionary<object, float>()));
    }

    [Fact]
    public void Json_trees_read_and_write_and_resetListVal_replaces_element_zero_too()
    {
        var tree = (Dictionary<string, object?>)JsonUtil.Deserialize("""{"a": 1, "b": [true, "x", 2.5, null], "c": {"d": "e"}}""")!;
        // Whole numbers come back as long and fractions as double; a missing key gives null.
        Assert.Equal(1L, JsonUtil.getJsonValue(tree, "a"));
        Assert.Null(JsonUtil.getJsonValue(tree, "zz"));
        var list = (List<object?>)tree["b"]!;
        Assert.Equal(new object?[] { true, "x", 2.5, null }, list);
        // Indexes 0 and 1 exist and are overwritten. Index 4 equals the count, so the value is
        // appended, and -1 appends as well.
        JsonUtil.resetListVal(list, "zero", 0);
        JsonUtil.resetListVal(list, "one", 1);
        JsonUtil.resetListVal(list, "end", 4);
        JsonUtil.resetListVal(list, "neg", -1);
        Assert.Equal(new object?[] { "zero", "one", 2.5, null, "end", "neg" }, list);
        // An existing key is overwritten without an exception, as the round trip below confirms by
        // reading 2 back.
        JsonUtil.addToDictionary(tree, "a", 2);
        JsonUtil.addToDictionary(tree, "n", "new");
        var d = JsonUtil.createDictionary();
        JsonUtil.addToDictionary(d, "k", JsonUtil.createList());
        JsonUtil.addToList((List<object?>)d["k"]!, 3);
        Assert.Equal("""{"k":[3]}""", JsonUtil.Serialize(d));
        // The fallback of -1 makes the assertion fail if the number returns as anything but a
        // long.
        Assert.Equal(2, ((Dictionary<string, object?>)JsonUtil.Deserialize(JsonUtil.Serialize(tree))!)["a"] is long l ? l : -1);

        Assert.Equal("""{"x":1,"name":"p"}""", jsonHelper.JsonUtil.ToJson(new Point { x = 1, name = "p" }));
        Assert.Equal("q", jsonHelper.JsonUtil.FromJson<Point>("""{"x":2,"name":"q"}""")!.name);
    }

    /// <summary>
    /// Holds public fields, not properties, so the JSON round trip proves that fields are written
    /// and read.
    /// </summary>
    public sealed class Point { public int x; public string? name; }

    [Fact]
    public void Foreach_walks_any_enumerable_and_ignores_none()
    {
        var seen = new List<int>();
        // Null is accepted quietly, with nothing logged, whereas the value 42 further down is
        // reported as an error without a throw.
        AOTSafe.Foreach<int>(null, x => seen.Add(x));
        Assert.Empty(seen);
        Assert.Empty(_client.Log);
        AOTSafe.Foreach<int>(new List<int> { 3, 1, 2 }, x => seen.Add(x));
        Assert.Equal(new[] { 3, 1, 2 }, seen);
        var names = new List<string?>();
        AOTSafe.Foreach<string>(new object?[] { "a", null }, names.Add);
        Assert.Equal(new[] { "a", null }, names);
        AOTSafe.Foreach<int>(42, x => seen.Add(x));
        Assert.Contains("Object does not implement IEnumerable interface", _client.Errors);
        // A wrong element type is not swallowed: the cast fails and the exception reaches the
        // caller.
        Assert.Throws<InvalidCastException>(() => AOTSafe.Foreach<int>(new object[] { "x" }, _ => { }));
    }

    [Fact]
    public void AttachComponent_keeps_an_existing_component()
    {
        var go = new SceneObject("v", typeof(RectTransform));
        var a = ViewUtility.AttachComponent<CanvasGroup>(go);
        Assert.Same(a, ViewUtility.AttachComponent<CanvasGroup>(go));
    }

    [Fact]
    public void The_ordering_attributes_record_their_target_and_step()
    {
        var after = new ExecuteAfterAttribute(typeof(string));
        var before = new ExecuteBeforeAttribute(typeof(int));
        // Given only a type, both attributes use a step of 10.
        Assert.Equal((typeof(string), 10), (after.targetType, after.orderIncrease));
        Assert.Equal((typeof(int), 10), (before.targetType, before.orderDecrease));
        Assert.Equal(-5, new ExecutionOrderAttribute(-5).order);
    }

    [Fact]
    public void A_record_is_not_read_from_a_name_that_is_not_cached()
    {
        // Both overloads return null for a name that isn't cached and report it in the error log
        // without throwing.
        Assert.Null(MyPBFileHelper.ReadPb("nothing", typeof(DataItem), false));
        Assert.Null(MyPBFileHelper.ReadPb<DataItem>("nothing", false));
        Assert.Contains("Error:从nothing读取Pb失败", _client.Errors);
    }
}
