/*
 * Checks how ComponentsBinder connects widgets to the functions of a Lua view table.
 * LuaViewFixture starts the Lua host and defines the script function rec, which appends its
 * arguments as one string to a global table. A test makes its widgets under _root, hands them to
 * Bind in containers, then sends input or sets values and compares Calls with the expected
 * strings. Widgets must exist before Bind, which also runs the frame that lays them out.
 */
using Client.Library;
using Client.Library.LuaBinding;
using Client.Tests.Lua;
using Client.Tests.Support;
using Engine;
using Engine.UI;

namespace Client.Tests.UI;

/// <summary>A Lua host, an overlay canvas and a helper to run view scripts; the calls a view records land in the global "calls".</summary>
internal sealed class LuaViewFixture : IDisposable
{
    public readonly LuaHostFixture Lua;
    public readonly Canvas Canvas;

    public LuaViewFixture(Action<Client.Tests.Support.BundleFixture>? content = null)
    {
        // The empty script goes in first; the caller's content then adds to the same bundle
        // fixture.
        Lua = new(fx => { fx.File("lua/Empty.lua", "return 1"); content?.Invoke(fx); });
        Canvas = UITestKit.Canvas();
        // select('#', ...) counts nil arguments too, so a nil is recorded as the text nil and does
        // not cut the list short. For example, rec('press', true) records "press true".
        Do("calls = {}; function rec(...) local t = {} for i = 1, select('#', ...) do t[#t + 1] = tostring((select(i, ...))) end calls[#calls + 1] = table.concat(t, ' ') end");
        Host.Step(1); // the click guard counts from real time 0
    }

    public HeadlessHost Host => Lua.Host;

    public object?[]? Do(string code) => LuaHelper.instance.DoString(code);

    public void Set(string global, object? value) => LuaHelper.instance.Global!.Set(global, value);

    /// <summary>
    /// Reads the Lua table from index 1, as Lua counts, into a new array. The cast to string holds
    /// because rec stores only the result of table.concat.
    /// </summary>
    public string[] Calls
    {
        get
        {
            var t = (LuaTable)LuaHelper.instance.Global!.Get("calls")!;
            var list = new List<string>();
            for (long i = 1; i <= t.Length; i++) list.Add((string)t.Get(i)!);
            return list.ToArray();
        }
    }

    /// <summary>
    /// Puts a new table in the global; rec looks the global up on each call, so it writes to the
    /// new one from then on.
    /// </summary>
    public void ClearCalls() => Do("calls = {}");

    public Vector2 Centre(Component c)
    {
        var rt = (RectTransform)c.Transform;
        // The null camera suits an overlay canvas, where world and screen points coincide.
        // Starting from the rectangle's centre makes the result independent of the pivot.
        return RectTransformUtility.WorldToScreenPoint(null, rt.TransformPoint(rt.Rect.center));
    }

    public void Click(Component c) => UITestKit.Click(Host, Centre(c));

    public void Dispose() => Lua.Dispose();
}

public sealed class ViewBindingTests : IDisposable
{
    private readonly LuaViewFixture _f = new();
    private readonly ComponentsBinder _binder;
    private readonly RectTransform _root;

    public ViewBindingTests()
    {
        // Covers the whole 640 x 1136 screen, which puts its bottom-left corner at the origin, so
        // child positions are also screen pixels.
        _root = UITestKit.Rect(_f.Canvas, "View", new Vector2(320, 568), new Vector2(640, 1136));
        _binder = _root.SceneObject.AddComponent<ComponentsBinder>();
    }

    public void Dispose() => _f.Dispose();

    private ExtendButton Button(string name, float y)
    {
        var b = UITestKit.Button(_root, name, new Vector2(320, y), new Vector2(200, 80));
        // The ExtendButton sits on the same object as the plain button, and it is the one tests
        // bind.
        return b.SceneObject.AddComponent<ExtendButton>();
    }

    /// <summary>
    /// The type name and key become the path in the script's mapping: Container("Slider", ("a", a))
    /// is reached as mapping.Slider.a.
    /// </summary>
    private static BindComponentContainer Container(string type, params (string key, Component target)[] items) =>
        new() { TypeName = type, Components = items.Select(i => new BindComponent { Key = i.key, Target = i.target }).ToArray() };

    /// <summary>
    /// Each call starts with fresh view and mapping tables, then runs the view code before
    /// BindView, so functions from an earlier Bind are gone.
    /// </summary>
    private void Bind(string viewCode, params BindComponentContainer[] containers)
    {
        _binder.BindContainers = containers;
        // Rebind the events of the new containers as an enabled template would have them.
        _binder.Enabled = false;
        _binder.Enabled = true;
        _f.Set("binder", _binder);
        _f.Do("view = {}; mapping = {}\n" + viewCode + "\nbinder:BindView(view, mapping)");
        _f.Host.RunFrames(1); // laid out before the first pointer event
    }

    [Fact]
    public void A_click_calls_the_all_click_function_then_sends_message_29_and_the_sender_function()
    {
        var ok = Button("btnOk", 800);
        var bare = Button("btnBare", 600);
        // getName changes only the name used for the click function: btnOk leads to
        // OnClick_Confirm, while the press function and the all-click argument keep the object's
        // own name.
        Bind("""
            function view:getName(go) return go.Name == 'btnOk' and 'Confirm' or go.Name end
            function view:OnAllClickEvent(name) rec('all', name) end
            function view:OnClick_Confirm() rec('click Confirm') end
            function view:OnPress_btnOk(down) rec('press', down) end
            """, Container("ExtendButton", ("ok", ok), ("bare", bare)));
        var sent = new List<object?>();
        MsgAction spy = o => sent.Add(o);
        MsgCenter.Subscribe(SysMsgDef.Notify_ExButtonClicked, spy);

        _f.Click(ok);
        Assert.Equal(new[] { "press true", "press false", "all btnOk", "click Confirm" }, _f.Calls);
        Assert.Equal(new object?[] { ok.SceneObject }, sent);
        Assert.Equal("Confirm", ok.SetName);

        // A button whose view has no click function: the all-click function only, and no message 29.
        _f.ClearCalls();
        // Lets time pass so the click guard doesn't swallow the next click.
        _f.Host.Step(0.5);
        _f.Click(bare);
        Assert.Equal(new[] { "all btnBare" }, _f.Calls);
        Assert.Single(sent);

        // The widgets reach the script by type name and key.
        Assert.Equal(true, _f.Do("return mapping.ExtendButton.ok == binder.BindContainers[0].Components[0].Target")![0]);
    }

    [Fact]
    public void Value_widgets_forward_to_prefixed_functions_and_disabling_removes_every_listener()
    {
        var slider = UITestKit.Rect(_root, "hp", new Vector2(320, 300), new Vector2(400, 40)).SceneObject.AddComponent<Slider>();
        var toggle = UITestKit.Rect(_root, "_sound", new Vector2(320, 200), new Vector2(40, 40)).SceneObject.AddComponent<Toggle>();
        var unnamed = UITestKit.Rect(_root, "", new Vector2(320, 100), new Vector2(40, 40)).SceneObject.AddComponent<Toggle>();
        Bind("""
            function view:OnSlider_hp(v) rec('slider', v) end
            function view:OnToggleChanged_sound(v) rec('toggle', v) end
            """, Container("Slider", ("hp", slider)), Container("Toggle", ("sound", toggle), ("unnamed", unnamed)));
        // This listener is added directly, not by the binder, to show what disabling does to
        // listeners from elsewhere.
        int other = 0;
        slider.OnValueChanged.AddListener(_ => other++);

        slider.Value = 0.5f;
        toggle.IsOn = !toggle.IsOn;
        unnamed.IsOn = !unnamed.IsOn;
        // C# writes True where Lua writes true, hence the lower case. The unnamed toggle changed
        // as well but leaves no entry.
        Assert.Equal(new[] { "slider 0.5", "toggle " + toggle.IsOn.ToString().ToLowerInvariant() }, _f.Calls);
        Assert.Equal(1, other);

        // A name with a leading underscore joins with one underscore; an empty name reaches nothing.
        Assert.Equal("OnToggleChanged_sound", ComponentsBinder.GetConcatString("OnToggleChanged", "_sound"));
        Assert.Equal("", ComponentsBinder.GetConcatString("OnToggleChanged", ""));

        _binder.Enabled = false;
        // Disabling empties the whole listener list, the test's own listener included, which is
        // why other stays at 1 after the next change.
        Assert.Equal(0, slider.OnValueChanged.ListenerCount);
        _f.ClearCalls();
        slider.Value = 0.25f;
        Assert.Empty(_f.Calls);
        Assert.Equal(1, other);
    }

    [Fact]
    public void A_function_the_view_adds_later_is_found_and_two_containers_of_one_type_share_a_table()
    {
        var a = UITestKit.Rect(_root, "a", new Vector2(100, 300), new Vector2(40, 40)).SceneObject.AddComponent<Slider>();
        var b = UITestKit.Rect(_root, "b", new Vector2(200, 300), new Vector2(40, 40)).SceneObject.AddComponent<Slider>();
        // Set before Bind, because BindView fills mapping.SceneObject from this array.
        _binder.BindSceneObjects = [new BindSceneObject { Name = "rootObj", Target = _root.SceneObject }];
        Bind("", Container("Slider", ("a", a)), Container("Slider", ("b", b)));
        // No function exists yet, so the change is dropped. The miss must not be remembered, or
        // the function defined next would not be found at 0.5.
        a.Value = 0.3f;
        Assert.Empty(_f.Calls);
        _f.Do("function view:OnSlider_a(v) rec('a', v) end");
        // 0.5 is exact in binary, so its text in Lua is plainly 0.5; a value such as 0.3 could
        // print with extra digits after widening from float.
        a.Value = 0.5f;
        Assert.Equal(new[] { "a 0.5" }, _f.Calls);
        Assert.Equal(true, _f.Do("return mapping.Slider.a ~= nil and mapping.Slider.b ~= nil and mapping.SceneObject.rootObj ~= nil")![0]);

        // A second BindView keeps the widget sub-tables and replaces the scene-object one.
        _f.Do("local before = mapping.SceneObject; sliders = mapping.Slider; binder:BindView(view, mapping); same = mapping.Slider == sliders; replaced = mapping.SceneObject ~= before");
        Assert.Equal(true, _f.Do("return same and replaced")![0]);
    }

    [Fact]
    public void An_input_ended_with_return_calls_end_edit_then_submit_and_focus_loss_only_end_edit()
    {
        var field = UITestKit.Rect(_root, "name", new Vector2(320, 500), new Vector2(400, 60));
        field.SceneObject.AddComponent<Image>();
        var input = field.SceneObject.AddComponent<InputField>();
        var label = UITestKit.Rect(field, "Text", new Vector2(200, 30), new Vector2(400, 60)).SceneObject.AddComponent<Text>();
        input.TextComponent = label;
        Bind("""
            function view:OnInputEndEdit_name(t) rec('end', t) end
            function view:OnInputSubmit_name(t) rec('submit', t) end
            """, Container("InputField", ("name", input)));

        // The click gives the field focus, which the typed text needs.
        _f.Click(input);
        _f.Host.Input.TypeText("abc");
        _f.Host.RunFrames(1);
        _f.Host.Input.PressKey(KeyCode.Return);
        _f.Host.RunFrames(2);
        Assert.Equal(new[] { "end abc", "submit abc" }, _f.Calls);

        _f.ClearCalls();
        // The text from the first round is still there, so typing d ends the edit with abcd.
        _f.Click(input);
        _f.Host.Input.TypeText("d");
        _f.Host.RunFrames(1);
        // The field spans x 120 to 520 and y 470 to 530, so (20, 20) is well outside it.
        UITestKit.Click(_f.Host, new Vector2(20, 20)); // elsewhere: the field loses focus
        Assert.Equal(new[] { "end abcd" }, _f.Calls);
    }

    [Fact]
    public void A_disposed_binder_or_a_closed_lua_state_calls_nothing()
    {
        var ok = Button("btnOk", 800);
        Bind("function view:OnClick_btnOk() rec('click') end", Container("ExtendButton", ("ok", ok)));
        // Shows that the binding works first, so that silence after Dispose means something.
        _f.Click(ok);
        Assert.Single(_f.Calls);

        _binder.Dispose();
        _f.ClearCalls();
        // Without this pause the click guard alone could explain the missing call.
        _f.Host.Step(0.5);
        _f.Click(ok);
        Assert.Empty(_f.Calls);

        // Bound again, then the Lua state goes (a relaunch): a later click is dropped, not called into the old state.
        Bind("function view:OnClick_btnOk() rec('click') end", Container("ExtendButton", ("ok", ok)));
        _f.Click(ok); // caches the function
        _f.Host.Await(LuaHelper.instance.Clear());
        _f.Host.Step(0.5);
        // Looks only for an exception, since the table of recorded calls belonged to the Lua state
        // just cleared.
        var ex = Record.Exception(() => _f.Click(ok));
        Assert.Null(ex);
    }
}
