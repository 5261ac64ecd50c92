/*
 * Shows which abilities scripts keep inside the sandbox, running in the test process against a
 * real ClientHost. The constructor makes temporary data and packaged folders, starts the host on
 * them, initialises LuaHelper and keeps its environment. Each test sends one chunk through Run,
 * which usually joins many findings into a single string, and then checks the C# side for effects
 * the string cannot prove. Several tests repeat a call from C# to show that the limit applies to
 * the script caller and not to the member.
 */
using Client.Library;
using Client.Library.LuaBinding;
using Client.Tests.Support;
using Engine;

namespace Client.Tests.Lua.Sandbox;

/// <summary>A text with a public method of its own (not exposed) beside an override of an exposed one.</summary>
public sealed class ProbeText : Engine.UI.Text
{
    /// <summary>
    /// Counters rather than flags, so a test can tell one delivery from two.
    /// </summary>
    public int LayoutCalls, Pings;
    public string? Got;
    /// <summary>
    /// Overrides a method scripts may reach, so a script's SendMessage is expected to arrive here
    /// although the subclass itself is not exposed.
    /// </summary>
    public override void CalculateLayoutInputHorizontal() => LayoutCalls++;
    public void Ping() => Pings++;
    /// <summary>
    /// Called by the tests as "take", which shows that Send ignores case when it looks up a name.
    /// </summary>
    public void Take(string s) => Got = s;
}

/// <summary>An exposed carrier with a member of its own that scripts do not see.</summary>
public sealed class SecretCarrier : Vector3ForLua
{
    public string secret = "kept";
}

/// <summary>What the client's sandboxed environment still lets scripts do, and how its narrower members behave.</summary>
public sealed class SandboxTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "client-tests", "sandbox-" + Guid.NewGuid().ToString("N"));
    private readonly ClientHost _client;
    private readonly LuaState _lua;

    /// <summary>
    /// Order matters: the folders exist before the host receives their paths, and the environment
    /// is read after Init has run, which the null-forgiving mark relies on.
    /// </summary>
    public SandboxTests()
    {
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(Packaged);
        File.WriteAllText(Path.Combine(Packaged, "shipped.txt"), "shipped");
        _client = new ClientHost(new HostOptions { PersistentPath = Data, PackagedPath = Packaged, MirrorLog = false });
        LuaHelper.instance.Init();
        _lua = LuaHelper.instance.luaEnv!;
    }

    private string Data => Path.Combine(_root, "data");
    private string Packaged => Path.Combine(_root, "packaged");

    /// <summary>
    /// The host is closed before the folders it was given are deleted.
    /// </summary>
    public void Dispose()
    {
        _client.Dispose();
        Directory.Delete(_root, true);
    }

    /// <summary>
    /// Takes the first returned value, so a chunk passed here has to return something.
    /// </summary>
    private object? Run(string code) => _lua.DoString(code)[0];

    [Fact]
    public void Scripts_read_and_write_files_in_the_data_folder_and_read_the_packaged_folder()
    {
        // The first line checks that a leading # line is skipped. With no argument the chunk gives
        // 0 + 40 = 40, as dofile calls it; loadfile("mod.lua")(2) gives 2 + 40 = 42.
        File.WriteAllText(Path.Combine(Data, "mod.lua"), "#!shebang\nreturn (... or 0) + 40");
        // With two dollar signs, double braces insert a C# value while single braces stay Lua
        // tables.
        var result = Run($$"""
            local f = assert(io.open("notes/../a.txt", "w")) f:write("one\ntwo\n") f:close()
            local lines = {}
            for l in io.lines("a.txt") do lines[#lines + 1] = l end
            assert(os.rename("a.txt", "b.txt"))
            local g = assert(io.open("{{Data}}/b.txt")) local whole = g:read("a") g:close()
            assert(os.remove("b.txt"))
            Client.Library.Utils.SaveText("saved", "c.txt")
            local shipped = Client.Library.Utils.LoadText("{{Packaged}}/shipped.txt")
            local refused = select(2, io.open("{{Packaged}}/shipped.txt", "w"))
            return table.concat(lines, ",") .. "|" .. whole .. "|" .. Client.Library.Utils.LoadText("c.txt") .. "|" ..
                   shipped .. "|" .. tostring(Client.Library.Utils.LoadText("missing.txt")) .. "|" .. dofile("mod.lua") .. "|" ..
                   loadfile("mod.lua")(2) .. "|" .. refused
            """);
        // The fields follow the order of the concatenation. A missing file reads as nil, not as an
        // error, and the last field is the second result of io.open, the refusal message.
        Assert.Equal("one,two|one\ntwo\n|saved|shipped|nil|40|42|'" + Packaged + "/shipped.txt' is outside the data folder; scripts write only there", result);
        Assert.False(File.Exists(Path.Combine(Data, "b.txt")));
        // Opening with "w" empties a file at once, so the unchanged content shows that the refusal
        // came before the open.
        Assert.Equal("shipped", File.ReadAllText(Path.Combine(Packaged, "shipped.txt")));
    }

    [Fact]
    public void The_standard_libraries_keep_what_scripts_need()
    {
        // The first call of co yields 1 + 1 = 2, the second returns 10 * 2 = 20, and a third finds
        // it dead. The reader hands load "return " and then "x * 2"; with x = 5 from env that
        // makes 10. Each "match or text" pair falls back to the full message, so a mismatch shows
        // what was really said.
        var result = Run("""
            local co = coroutine.wrap(function(a) local b = coroutine.yield(a + 1) return b * 2 end)
            local first, second = co(1), co(10)
            local ok, err = pcall(coroutine.wrap(function() error("inside") end))
            local dead = select(2, pcall(co))
            local c = coroutine.create(function() coroutine.yield(coroutine.isyieldable()) end)
            local _, yieldable = coroutine.resume(c)
            local n = collectgarbage("count")
            collectgarbage("step") collectgarbage("collect") collectgarbage()
            local env = { x = 5 }
            local fromReader = load(coroutine.wrap(function() coroutine.yield("return ") coroutine.yield("x * 2") end), "r", "t", env)()
            return table.concat({ first, second, tostring(ok), err:match("inside") or err, dead:match("dead") or dead,
                                  tostring(yieldable), math.type(n), fromReader, type(debug.traceback("t")),
                                  tostring(os.time() > 0), tostring(type(os.date("%Y")) == "string") }, ",")
            """);
        Assert.Equal("2,20,false,inside,dead,true,float,10,string,true,true", result);
    }

    [Fact]
    public void Send_and_SendMessage_reach_only_exposed_public_members()
    {
        // The same two objects go to the script as globals and stay in C# hands, so the effects of
        // the script can be read directly.
        var so = new SceneObject("probe");
        var text = so.AddComponent<ProbeText>();
        _lua.Global.Set("so", so);
        _lua.Global.Set("text", text);
        var result = Run("""
            local U = Client.Library.Utils
            so:SendMessage("CalculateLayoutInputHorizontal")
            so:SendMessage("Ping")
            return table.concat({ tostring(U.Send(text, "take", "x")), tostring(U.Send(so, "setactive", false)),
                                  tostring(U.Send(Client.Library.LuaHelper.instance, "DoString", "y = 1")) }, ",")
            """);
        // The values are the hidden Take, the exposed SetActive and the hidden DoString, in that
        // order.
        Assert.Equal("false,true,false", result);
        Assert.Equal((1, 0, null), (text.LayoutCalls, text.Pings, text.Got));
        Assert.False(so.ActiveSelf);
        // A hidden method is reported as a missing receiver; the script goes on without an error.
        Assert.Contains(_client.Warnings, w => w.Contains("SendMessage Ping has no receiver"));
        // Shows that the chunk handed to DoString did not run, which the returned false alone
        // would not prove.
        Assert.Null(_lua.Global.Get("y"));

        // C# callers keep the whole form
        so.SendMessage("Ping");
        // The same call with the same spelling was refused to the script above.
        Assert.True(Utils.Send(text, "take", "c#"));
        // One ping, from C# alone. It arrives although the script has deactivated the object.
        Assert.Equal((1, "c#"), (text.Pings, text.Got));
    }

    [Fact]
    public void Script_json_holds_only_exposed_members()
    {
        var carrier = new SecretCarrier { x = 1, y = 2, z = 3 };
        _lua.Global.Set("carrier", carrier);
        // An exact comparison, so any extra member would fail it.
        Assert.Equal("{\"x\":1,\"y\":2,\"z\":3}", Run("return Client.Library.Utils.ToJson(carrier)"));
        // The field is there when C# asks, so its absence above comes from the script's route.
        Assert.Contains("\"secret\":\"kept\"", Utils.ToJson(carrier));
    }

    [Fact]
    public void Engine_collections_reach_scripts_as_copies_and_file_entries_as_read_only_facts()
    {
        var root = new SceneObject("root");
        new SceneObject("child").Transform.SetParent(root.Transform);
        File.WriteAllText(Path.Combine(Data, "one.txt"), "12345");
        _lua.Global.Set("root", root);
        // Clearing an entry of the fetched children must not reach the scene, so the script
        // fetches them again and reads a length of 1. The file has 5 characters, hence Length 5,
        // and sub(-7) cuts the path down to "one.txt". MoveTo and Directory read as nil, so a
        // script cannot use the entry to move the file or climb to its folder.
        var result = Run("""
            local children = root.Transform.Children
            children[0] = nil
            local facts = {}
            Client.Library.Utils.ForeachFile(".", function(f)
              if f.Name == "one.txt" then
                facts[#facts + 1] = f.Name .. ":" .. f.Length .. ":" .. tostring(f.FullName:sub(-7)) .. ":" ..
                                    tostring(f.LastWriteTime > 0) .. ":" .. tostring(f.MoveTo) .. ":" .. tostring(f.Directory)
              end
            end)
            return root.Transform.Children.Length .. "|" .. table.concat(facts)
            """);
        Assert.Equal("1|one.txt:5:one.txt:true:nil:nil", result);
        // Checks the engine's own list, not another copy seen through Lua.
        Assert.Single(root.Transform.Children);
    }
}
