/*
 * Times the two links between a C# view and its Lua table: binding widgets and forwarding clicks.
 * Setup builds 200 sliders under one ComponentsBinder, publishes the binder and a Lua view as
 * globals, and prepares a Lua function for each way of binding. BindView and BindByHand call those
 * functions; ForwardClicks and CallDirect both end in the view's OnClick_btnOk, the first by way
 * of the binder.
 */
using BenchmarkDotNet.Attributes;
using Client.Library;
using Client.Library.LuaBinding;
using Engine;
using Engine.UI;

namespace Bench.Lua;

/// <summary>A view of 200 bound widgets: binding it, and forwarding 10,000 clicks to its Lua view, each beside
/// the same work written by hand (a Lua loop reading the widgets and keys through C# calls; C# calling the Lua function directly).</summary>
[MemoryDiagnoser]
public class ViewBindingBench
{
    private const int Widgets = 200;
    private const int Clicks = 10_000;

    private HeadlessHost _host = null!;
    private ComponentsBinder _binder = null!;
    private SceneObject _button = null!;
    private LuaFunction _bindByBinder = null!, _bindByHand = null!, _click = null!;
    private LuaTable _view = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HostOptions { MirrorLog = false });
        ClientStatics.ResetAll();
        LuaHelper.instance.Init();
        var root = new SceneObject("View", typeof(RectTransform));
        root.AddComponent<Canvas>();
        _binder = root.AddComponent<ComponentsBinder>();
        var components = new List<BindComponent>();
        for (int i = 0; i < Widgets; i++)
        {
            var go = new SceneObject("w" + i, typeof(RectTransform));
            go.Transform.SetParent(root.Transform, false);
            var slider = go.AddComponent<Slider>();
            components.Add(new BindComponent { Key = "w" + i, Target = slider });
        }
        _binder.BindContainers = [new BindComponentContainer { TypeName = "Slider", Components = components.ToArray() }];
        _button = new SceneObject("btnOk");
        var g = LuaHelper.instance.Global!;
        g.Set("binder", _binder);
        // The handler only raises a counter in the view, so the click benchmarks measure the way
        // to it and hardly any work of its own.
        LuaHelper.instance.DoString("view = { n = 0 }; function view:OnClick_btnOk() self.n = self.n + 1 end");
        _view = (LuaTable)g.Get("view")!;
        _bindByBinder = (LuaFunction)LuaHelper.instance.DoString("return function() binder:BindView(view, {}) end")![0]!;
        // Containers and components are C# arrays, hence the indexes from 0 to 199. The result
        // table is local to the function, so each call fills a new one.
        _bindByHand = (LuaFunction)LuaHelper.instance.DoString(
            $"return function() local m = {{ Slider = {{}} }} local s = m.Slider local c = binder.BindContainers[0].Components "
            + $"for i = 0, {Widgets - 1} do local b = c[i] s[b.Key] = b.Target end end")![0]!;
        _click = (LuaFunction)_view.Get("OnClick_btnOk")!;
        // A benchmark may run without the others, so the view is bound once here; otherwise
        // ForwardClicks would use a binder that was never given a view.
        _binder.BindView(_view, LuaHelper.instance.NewTable()!);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "bind 200 widgets: ComponentsBinder.BindView")]
    public void BindView() => _bindByBinder.Call();

    [Benchmark(Baseline = true, Description = "bind 200 widgets: Lua loop of C# calls")]
    public void BindByHand() => _bindByHand.Call();

    [Benchmark(Description = "10,000 clicks forwarded to the view")]
    public void ForwardClicks()
    {
        for (int i = 0; i < Clicks; i++) _binder.OnClickButton("btnOk", _button);
    }

    [Benchmark(Description = "10,000 direct C#-to-Lua calls")]
    public void CallDirect()
    {
        // The handler is declared with a colon, so the view has to be passed explicitly as its
        // self.
        for (int i = 0; i < Clicks; i++) _click.Call(_view);
    }
}
