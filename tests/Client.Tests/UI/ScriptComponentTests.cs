/*
 * Tests two components that tie scene objects to Lua: text that is looked up by key through a
 * script function, and life listeners that call script functions when an object is enabled,
 * disabled or destroyed. The script side reports through rec, whose entries the tests read from
 * the fixture's Calls as words joined by spaces. A LuaViewFixture supplies the host, canvas and
 * Lua state; xUnit makes a new instance of the class for each test, so the state and its record
 * start fresh.
 */
using Client.Library;
using Client.Library.LuaBinding;
using Engine;
using Engine.UI;

namespace Client.Tests.UI;

public sealed class ScriptComponentTests : IDisposable
{
    private readonly LuaViewFixture _f = new();

    /// <summary>
    /// Defines the lookup function the component calls. It returns language and key, such as
    /// "zh:7", so the text shows both inputs. math.type gives "integer" or "float" for numbers and
    /// nil otherwise, so a string key is recorded as "string".
    /// </summary>
    public ScriptComponentTests()
    {
        // The client calls script globals with one array: { key, args }.
        _f.Do("lang = 'zh'; function GetLocalizedText(a) local key = a[0]; rec('loc', math.type(key) or type(key), key) return lang .. ':' .. tostring(key) end");
    }

    public void Dispose() => _f.Dispose();

    private (LocalizedText loc, Text text) Localized(string key = "", int intKey = 0)
    {
        var go = UITestKit.Rect(_f.Canvas, "Title", new Vector2(320, 500), new Vector2(300, 60)).SceneObject;
        var text = go.AddComponent<Text>();
        text.text = "before";
        // The object is switched off while the component is added and its keys are set. Otherwise
        // the component would be enabled with empty keys before the test could fill them in.
        go.SetActive(false);
        var loc = go.AddComponent<LocalizedText>();
        loc.Key = key;
        loc.IntKey = intKey;
        go.SetActive(true);
        return (loc, text);
    }

    /// <summary>
    /// Both keys are given and 7 is used. It must reach the script as an integer, since a float key
    /// would be recorded as "float".
    /// </summary>
    [Fact]
    public void The_numeric_key_wins_and_the_text_follows_a_language_change_even_one_made_while_disabled()
    {
        var (loc, text) = Localized("title", 7);
        Assert.Equal("zh:7", text.text);
        Assert.Equal("loc integer 7", _f.Calls[0]);
        _f.Host.RunFrames(1); // the refresh before the first frame

        // The broadcast while disabled changes nothing; the new language is picked up on enabling.
        loc.SceneObject.SetActive(false);
        _f.Do("lang = 'en'");
        MsgCenter.Broadcast(SysMsgDef.Notify_LocalizeChanged, null);
        Assert.Equal("zh:7", text.text);
        loc.SceneObject.SetActive(true);
        Assert.Equal("en:7", text.text);

        _f.Do("lang = 'fr'");
        MsgCenter.Broadcast(SysMsgDef.Notify_LocalizeChanged, null);
        Assert.Equal("fr:7", text.text);

        // Set clears the numeric key, as it would otherwise win over the new string. SetInt can
        // leave the string key in place, because the number takes precedence anyway.
        loc.Set("title", null);
        Assert.Equal("fr:title", text.text);
        Assert.Equal(0, loc.IntKey);
        loc.SetInt(3, null);
        Assert.Equal("fr:3", text.text);
        Assert.Equal("title", loc.Key);
    }

    /// <summary>
    /// An empty string with numeric key 0 means there is no key: the script is not called and the
    /// text stays "before".
    /// </summary>
    [Fact]
    public void An_empty_key_leaves_the_text_as_it_is()
    {
        var (loc, text) = Localized();
        loc.Set("", null);
        Assert.Equal("before", text.text);
        Assert.DoesNotContain(_f.Calls, c => c.StartsWith("loc", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first attach passes nil for disable, so switching the object off and on records just the
    /// enable. After the second attach the first owner must no longer appear, which would show up
    /// as extra "first" entries.
    /// </summary>
    [Fact]
    public void Life_listeners_skip_a_missing_callback_call_destroy_once_and_a_second_attach_replaces_the_first()
    {
        var go = UITestKit.Rect(_f.Canvas, "Panel", new Vector2(320, 500), new Vector2(300, 60)).SceneObject;
        _f.Set("panel", go);
        _f.Do("""
            owner = { name = 'first' }
            Client.Library.RxSceneObjectBindingHelper.AttachLuaLifeListeners(panel, owner,
                function(o) rec('enable', o.name) end, nil, function(o) rec('destroy', o.name) end)
            """);
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(new[] { "enable first" }, _f.Calls);

        _f.Do("""
            second = { name = 'second' }
            Client.Library.RxSceneObjectBindingHelper.AttachLuaLifeListeners(panel, second,
                function(o) rec('enable', o.name) end, function(o) rec('disable', o.name) end, function(o) rec('destroy', o.name) end)
            """);
        _f.ClearCalls();
        go.SetActive(false);
        go.SetActive(true);
        EngineObject.Destroy(go);
        // Destroy takes effect later in the frame loop, so frames are run before the calls are
        // compared. Destroying an active object gives a disable and then one destroy.
        _f.Host.RunFrames(2);
        Assert.Equal(new[] { "disable second", "enable second", "disable second", "destroy second" }, _f.Calls);
    }

    /// <summary>
    /// The listener outlives its Lua state here. Destroying the object afterwards must lead to a
    /// warning instead of a call into the closed state.
    /// </summary>
    [Fact]
    public void A_life_listener_of_a_closed_lua_state_is_dropped_with_a_warning()
    {
        var go = UITestKit.Rect(_f.Canvas, "Panel", new Vector2(320, 500), new Vector2(300, 60)).SceneObject;
        _f.Set("panel", go);
        _f.Do("Client.Library.RxSceneObjectBindingHelper.AttachLuaLifeListeners(panel, {}, nil, nil, function(o) rec('destroy') end)");
        Client.Tests.Support.HostTasks.Await(_f.Host, LuaHelper.instance.Clear());
        EngineObject.Destroy(go);
        _f.Host.RunFrames(2);
        Assert.Contains(_f.Lua.Client.Warnings, w => w.Contains("dropped", StringComparison.Ordinal));
    }
}
