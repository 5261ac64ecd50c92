/*
 * Runs scripts against the exposure that LuaTagConfig builds, to check which client and engine
 * types Lua can reach, which members are hidden, and how calls behave across the border. xunit
 * creates a new instance of the class for each test case, so each case has its own ClientHost and
 * LuaState. Most tests compare the values a chunk returns; others place a C# object in
 * _lua.Global, run a script on it and inspect the object afterwards. The host supplies the
 * captured log and the Step call that moves tweens forward.
 */
using Client.Library;
using Client.Library.LuaBinding;
using Client.Tests.Support;
using Engine;

namespace Client.Tests.Lua;

public class ClientExposureTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in the order written, so the host exists before the Lua state is
    /// created.
    /// </summary>
    private readonly ClientHost _host = new();
    private readonly LuaState _lua = new(LuaTagConfig.CreateExposure());

    public void Dispose()
    {
        // Closes in the reverse order of creation, so the host is still there while the Lua state
        // shuts down.
        _lua.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void Client_and_engine_classes_are_reached_by_full_name_and_global_classes_by_name()
    {
        var r = _lua.DoString("""
            return type(Client.Library.MsgCenter), type(Engine.SceneObject), type(Debuger),
                   Client.Library.SysMsgDef.Notify_ReLaunch, Debuger.LogFormat ~= nil, LogLevel.Warning,
                   type(Client.Library.MsgCenter.IObservable)
            """);
        Assert.Equal(new object?[] { "table", "table", "table", 23, true, 4, "table" }, r);
    }

    [Fact]
    public void Landed_subsystems_are_reachable_from_scripts()
    {
        // The paths are indexed directly, so a missing namespace would raise a Lua error here,
        // while a missing last name would give "nil" and fail the comparison.
        var r = _lua.DoString("""
            return type(Engine.UI.Text), type(Engine.UI.Button), type(Client.Library.HttpBehaviour),
                   type(Client.Library.ObjectCache), type(Client.Library.SDKHelper), type(Client.Library.LuaHttpParam)
            """);
        Assert.All(r, v => Assert.Equal("table", v));
    }

    /// <summary>
    /// Walks from _G one dotted part at a time: 'Engine.UI.Dropdown' reads Engine, then UI, then
    /// Dropdown. It returns nil as soon as a step is not a table, so an absent namespace gives nil
    /// instead of an indexing error. The literal has no final line break, which is why its users
    /// put "\n" before their own return.
    /// </summary>
    private const string Lookup = """
        local function lookup(path)
            local t = _G
            for part in path:gmatch('[^.]+') do
                if type(t) ~= 'table' then return nil end
                t = t[part]
            end
            return t
        end
        """;

    [Theory]
    [InlineData("Client.Library.SlowTime")]
    [InlineData("Client.Library.TimeLerp01Info")]
    [InlineData("Client.Library.Launcher")]
    [InlineData("Client.Library.InitBehaviour")]
    [InlineData("Engine.UI.Empty4Raycast")]
    [InlineData("Client.Library.ResManager")]
    [InlineData("Client.Library.LanHintItem")]
    [InlineData("Client.Library.InputChangedListener")]
    [InlineData("Client.Library.TestDrag")]
    [InlineData("Client.Library.UIRaycaster")]
    [InlineData("Client.Library.CanvasRecord")]
    [InlineData("Client.Library.RectPosAutoSetter")]
    [InlineData("Engine.UI.Dropdown")]
    [InlineData("Engine.UI.GridLayoutGroup")]
    [InlineData("Engine.UI.CanvasRenderer")]
    [InlineData("Engine.Director")]
    [InlineData("Engine.DirectorUpdateMode")]
    [InlineData("Engine.Sequence")]
    [InlineData("Engine.Ease")]
    public void Script_facing_classes_of_every_subsystem_are_reachable(string path) =>
        Assert.Equal("table", _lua.Run(Lookup + $"\nreturn type(lookup('{path}'))"));

    /// <summary>
    /// The opposite of the previous theory: the path has to end in nil, either because the class is
    /// absent from its namespace table or because the walk stopped earlier.
    /// </summary>
    [Theory]
    [InlineData("Client.Library.SysDelegate")]
    [InlineData("Assets.Scripts.RxFramework.UniqueBehavior")]
    [InlineData("Client.Library.RSADecoder")]
    [InlineData("UIExample.UIBase.CommonPopUpConfirmView")]
    [InlineData("Client.Library.HttpAdapter")]
    [InlineData("VertxBehaviour")]
    [InlineData("RawTCP")]
    [InlineData("Client.Library.ResourceSettings")]
    [InlineData("Client.Library.UnZipHintHelper")]
    [InlineData("Client.Library.TabControl")]
    [InlineData("Client.Library.ProgressChangedListener")]
    [InlineData("Client.Library.NativeBridge")]
    public void Client_side_classes_stay_out_of_reach(string path) =>
        Assert.Equal("nil", _lua.Run(Lookup + $"\nreturn type(lookup('{path}'))"));

    /// <summary>
    /// Each chunk returns two flags. The first says the hidden members read as nil; the second says
    /// a neighbouring member is still there, so a type that lost all its members cannot pass. In
    /// Lua nil == false is false, so the isPlaying row also needs that member to exist.
    /// </summary>
    [Theory]
    [InlineData("local h = Client.Library.HttpBehaviour.instance return h.http == nil and h.gameHttp == nil and h.taskId == nil, h.TIME_OUT_SEC ~= nil")]
    [InlineData("local L = Client.Library.Launcher return L.StepTimings == nil and L.isFirstDevice == nil, L.isPlaying == false")]
    [InlineData("local c = Client.Library.ChatManager.instance return c.eventBus == nil, c.MaxChatCount ~= nil")]
    [InlineData("local u = Client.Library.ResourceUpdateManager.instance return u.saveFileInfos == nil and u.checkResourceResp == nil, u.checkVersion ~= nil")]
    [InlineData("local l = Client.Library.LuaHelper.instance return l.DoString == nil, l.CheckRequire ~= nil")]
    public void Members_kept_on_the_client_side_are_hidden_beside_the_exposed_ones(string code) =>
        Assert.Equal(new object?[] { true, true }, _lua.DoString(code));

    [Fact]
    public void Every_hidden_entry_names_a_public_member_of_an_existing_type()
    {
        // A listed type may live in either the client or the engine assembly, so both are
        // searched.
        var assemblies = new[] { typeof(LuaTagConfig).Assembly, typeof(EngineObject).Assembly };
        foreach (var entry in LuaTagConfig.BlackListTypes)
        {
            // Assembly.GetType(name) returns null for an unknown name instead of throwing, which
            // lets the search go on to the second assembly. entry[0] has to be the full type name,
            // with its namespace.
            var type = assemblies.Select(a => a.GetType(entry[0])).FirstOrDefault(t => t is not null);
            Assert.True(type is not null, entry[0]);
            // GetMember without binding flags finds public members only, instance and static, so
            // an entry that names a private or misspelt member fails here with its full name as
            // the message.
            Assert.True(type!.GetMember(entry[1]).Length > 0, entry[0] + "." + entry[1]);
        }
    }

    [Fact]
    public void Helpers_extending_a_scene_object_are_its_methods_and_stay_statics_of_their_class()
    {
        var so = new SceneObject("panel");
        _lua.Global["panel"] = so;
        _lua.DoString("panel:SetSelfActive(false)");
        Assert.False(so.ActiveSelf);
        // Calls the same helper as a static of its class, so the scene object is passed explicitly
        // as the first argument.
        _lua.DoString("Client.Library.EngineHelper.SetSelfActive(panel, true)");
        Assert.True(so.ActiveSelf);
    }

    [Fact]
    public void Tween_settings_and_shortcuts_chain_from_scripts_as_methods_of_tweens_and_transforms()
    {
        var so = new SceneObject("mover");
        _lua.Global["mover"] = so;
        // The value tween waits 0.5 and runs for 1, so it ends at 1.5; the move has no delay and
        // ends at 1. The value tween is created first but must finish last, so the order in events
        // shows that the delay is respected.
        _lua.DoString("""
            events = {}
            Engine.Tween.Value(0, 10, 1, function(v) got = v end)
                :SetEase(Engine.Ease.Linear):SetDelay(0.5):OnComplete(function() events[#events + 1] = 'value' end)
            mover.Transform:TweenMoveX(5, 1):SetEase(Engine.Ease.Linear):OnComplete(function() events[#events + 1] = 'move' end)
            """);
        // At 1.05 the move is complete and the value tween is only about halfway, so events holds
        // one entry. The next step brings the total to 1.55, past the end of both.
        _host.Host.Step(1.05);
        Assert.Equal(5f, so.Transform.Position.x, 3);
        Assert.Equal(1L, ((LuaTable)_lua.Global["events"]!).Length);
        _host.Host.Step(0.5);
        Assert.Equal(10.0, Convert.ToDouble(_lua.Global["got"]), 3);
        Assert.Equal(new object?[] { "move", "value" }, _lua.DoString("return events[1], events[2]"));
    }

    /// <summary>
    /// The rows cover omitted arguments as well as full ones: three colour components give full
    /// alpha (1.0 or 255), while no arguments give 0. The expected literals also fix the number
    /// type, as float components arrive as double and the Color32 alpha as an integer.
    /// </summary>
    [Theory]
    [InlineData("return Client.Library.ColorForLua.CreateColorForLua(1, 0, 0).a", 1.0)]
    [InlineData("return Client.Library.ColorForLua.CreateColorForLua(1, 0, 0, 0.5).a", 0.5)]
    [InlineData("return Client.Library.ColorForLua.CreateColorForLua().a", 0.0)]
    [InlineData("return Client.Library.Color32ForLua.CreateColor32ForLua(255, 0, 0).a", 255)]
    [InlineData("return Client.Library.Color32ForLua.CreateColor32ForLua(255, 0, 0, 7).a", 7)]
    [InlineData("local v = Client.Library.Vector3ForLua.CreateVector3ForLua():ToVector3() return v.x + v.y + v.z", 0.0)]
    [InlineData("return Client.Library.Vector2ForLua.CreateVector2ForLua(Engine.Vector2(3, 4)).y", 4.0)]
    [InlineData("return Client.Library.QuaternionForLua.CreateQuaternionForLua(0, 0, 0, 1):ToQuaternion().w", 1.0)]
    [InlineData("return Client.Library.Vector4ForLua.CreateVector4ForLua({x = 1, y = 2, z = 3, w = 4}).w", 4.0)]
    public void Value_carriers_build_and_convert(string code, object expected) => Assert.Equal(expected, _lua.Run(code));

    [Fact]
    public void Color2_carrier_keeps_first_and_second_colour()
    {
        var c2 = Color2ForLua.CreateColor2ForLua(new Color2(Color.red, Color.blue)).ToColor2();
        Assert.Equal(Color.red, c2.ca);
        Assert.Equal(Color.blue, c2.cb);
        // A carrier built without arguments has no colours yet, so the first ToColor2 is expected
        // to fail and ok to be false. Once ca and cb are set, the same object converts. pcall
        // takes a function and its arguments, so c2 is passed explicitly in place of the colon
        // call.
        var r = _lua.DoString("""
            local C = Client.Library.ColorForLua
            local c2 = Client.Library.Color2ForLua.CreateColor2ForLua()
            local ok = pcall(c2.ToColor2, c2)
            c2.ca = C.CreateColorForLua(1, 0, 0)
            c2.cb = C.CreateColorForLua(0, 0, 1)
            local v = c2:ToColor2()
            return ok, v.ca.r, v.cb.b
            """);
        Assert.Equal(new object?[] { false, 1.0, 1.0 }, r);
    }

    [Fact]
    public void A_destroyed_engine_object_reads_IsDestroyed_and_comes_back_as_nil()
    {
        var so = new SceneObject("box");
        _lua.Global["box"] = so;
        Assert.Equal(false, _lua.Run("return box.IsDestroyed"));
        EngineObject.DestroyImmediate(so);
        Assert.Equal(true, _lua.Run("return box.IsDestroyed"));
        // The userdata already held in box stays readable after destruction, but handing the
        // destroyed object to Lua again must store nil.
        _lua.Global["again"] = so;
        Assert.Equal(true, _lua.Run("return again == nil"));
    }

    [Fact]
    public void Scripts_subscribe_to_the_message_bus_with_functions_and_unsubscribe_the_same_function()
    {
        // Unsubscribe can only work if onMsg turns into an equal delegate both times it is passed.
        // Then 'second' finds no subscriber and got keeps one entry.
        _lua.DoString("""
            got = {}
            local function onMsg(o) got[#got + 1] = o end
            Client.Library.MsgCenter.Subscribe(900, onMsg)
            Client.Library.MsgCenter.Broadcast(900, 'first')
            Client.Library.MsgCenter.Unsubscribe(900, onMsg)
            Client.Library.MsgCenter.Broadcast(900, 'second')
            """);
        Assert.Equal(1L, ((LuaTable)_lua.Global["got"]!).Length);
        Assert.Equal("first", ((LuaTable)_lua.Global["got"]!)[1]);
    }

    /// <summary>
    /// A last integer that no placeholder uses is taken as the level: '{0} missing' uses one
    /// argument, so LogLevel.Warning sets the level. In '{0}{1}' the 4, which is also Warning's
    /// value, is used by {1} and stays text. '{{0}}' is an escaped brace, not a placeholder. An
    /// unknown level (77) or a float (4.0) leaves the level at Verbose and does not show in the
    /// line.
    /// </summary>
    [Theory]
    [InlineData("Debuger.LogFormat('from lua {0}', 5)", LogType.Info, "Verbose:from lua 5")]
    [InlineData("Debuger.LogFormat('{0} missing', 'a.png', LogLevel.Warning)", LogType.Warning, "Warning:a.png missing")]
    [InlineData("Debuger.LogFormat('n={0}', 4, LogLevel.Error)", LogType.Error, "Error:n=4")]
    [InlineData("Debuger.LogFormat('{0}{1}', 'a', 4)", LogType.Info, "Verbose:a4")]
    [InlineData("Debuger.LogFormat('plain', LogLevel.Info)", LogType.Info, "Info:plain")]
    [InlineData("Debuger.LogFormat('{{0}} kept', LogLevel.Forever)", LogType.Info, "Forever:{0} kept")]
    [InlineData("Debuger.LogFormat('odd', 77)", LogType.Info, "Verbose:odd")]
    [InlineData("Debuger.LogFormat('{0}', 'x', 4.0)", LogType.Info, "Verbose:x")]
    public void Debuger_takes_a_trailing_level_from_scripts_when_the_format_does_not_use_it(string code, LogType type, string line)
    {
        _lua.DoString(code);
        // Single fails on zero or several entries, so the call must log exactly once.
        var entry = Assert.Single(_host.Log);
        Assert.Equal((type, line), (entry.Type, entry.Message));
    }

    [Fact]
    public void Debuger_logs_nothing_for_None_and_Assert_levels_from_scripts()
    {
        // One chunk makes all three calls, so a line from any of them makes the log check fail.
        // AssertFormat stays silent here even though its trailing level is Error.
        _lua.DoString("Debuger.LogFormat('quiet {0}', 'x', LogLevel.None) Debuger.LogFormat('{0}', 1, LogLevel.Assert) Debuger.AssertFormat(false, 'a {0}', 1, LogLevel.Error)");
        Assert.Empty(_host.Log);
    }

    [Fact]
    public void Debuger_from_csharp_keeps_a_boxed_integer_as_a_format_argument()
    {
        // 4 equals the value of LogLevel.Warning, but {0} uses it, so it is printed and the level
        // stays Verbose.
        Debuger.LogFormat("n={0}", 4);
        Assert.Equal("Verbose:n=4", Assert.Single(_host.Log).Message);
    }
}
