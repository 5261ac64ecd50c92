/*
 * Exercises TweenUtils, EngineHelper and the engine-type helpers against a headless host with a
 * small set of in-memory bundle files. A test builds the fixture, uses Cache where it needs
 * prefabs loaded, runs Lua through LuaHelper.instance, and reads the results from Lua globals and
 * from the scene objects. Tweens advance with Host.Step, while bundle loading needs the real-time
 * wait of RunUntilReal, so the two kinds of waiting are not interchangeable. Some tests call the
 * C# helpers directly where the returned object is what matters.
 */
using Client.Library;
using Client.Tests.Support;
using Engine;
using Engine.UI;

namespace Client.Tests.Lua;

/// <summary>The utility helpers called the way scripts call them: class members of TweenUtils and EngineHelper, and methods of engine types.</summary>
public sealed class ScriptHelperTests
{
    private static LuaHelper Lua => LuaHelper.instance;

    /// <summary>
    /// The tests depend on this shape: an image on the root and on Icon, a text in Title, three
    /// children under Coins, and no Canvas anywhere.
    /// </summary>
    private const string Panel = """
        {
          "name": "HelperPanel",
          "components": [
            { "type": "Engine.RectTransform", "fields": { "SizeDelta": [200, 100] } },
            { "type": "Engine.UI.Image", "fields": {} }
          ],
          "children": [
            { "name": "Title", "components": [ { "type": "Engine.RectTransform" }, { "type": "Engine.UI.Text", "fields": { "text": "" } } ] },
            { "name": "Icon", "components": [ { "type": "Engine.RectTransform" }, { "type": "Engine.UI.Image" } ] },
            { "name": "Coins", "components": [ { "type": "Engine.RectTransform" } ],
              "children": [ { "name": "c1" }, { "name": "c2" }, { "name": "c3" } ] }
          ]
        }
        """;

    /// <summary>
    /// The keyword file starts with a byte order mark and has padding and a blank line on purpose,
    /// so that the filter test can check that they are dropped.
    /// </summary>
    private static LuaHostFixture Fixture() => new(fx => fx
        .File("bundles/ui_helpers.uab/HelperPanel.prefab.json", Panel)
        .File("bundles/ui_helpers.uab/HelperCanvasView.prefab.json", """
            { "name": "HelperCanvasView", "components": [ { "type": "Engine.UI.Canvas", "fields": {} } ] }
            """)
        .File("bundles/ui_helpers.uab/ShieldKeywords.txt", "\uFEFF  badword \n\n坏词\n")
        .File("bundles/ui_helpers.uab/SpriteGray.mat.json", """{ "shader": "UI/Grayscale" }""")
        .File("lua/Core/Launcher.lua", "return 1"));

    // Bundles load on worker threads, so waits are in real time.
    private static void Cache(LuaHostFixture f, params string[] names)
    {
        // Returns once the callback has fired. Callers create objects from these assets straight
        // away, so a load that does not finish has to fail here.
        bool done = false;
        ObjectCache.instance.CacheAssets("helpers", () => done = true, names);
        Assert.True(f.Host.RunUntilReal(() => done, 20));
    }

    [Fact]
    public void A_script_builds_and_animates_a_panel_with_the_helpers_and_the_scene_shows_it()
    {
        using var f = Fixture();
        Cache(f, "HelperPanel");
        // Values are saved before they are changed, and the globals are what the assertions below
        // read. The callbacks count with "(n or 0) + 1" where a repeated call would be a mistake.
        Lua.DoString("""
            local CS = Client.Library
            local Tw = CS.TweenUtils
            local go = CS.ObjectCache.instance:CreateObject("HelperPanel", true, nil)
            panel = go
            local tf = go.Transform
            go:SetSelfActive(true)
            go:SetScale(0.5, 0.5)
            go:SetPosition(10, 20, 0)
            local title = tf:GetComponentAtPath("Title", "Engine.UI.Text")
            title:SetText("奖励")
            tf:GetSceneObjectAtPath("Icon"):SetImageAlpha(0.25)
            saved = tf:CheckLocalPosition()
            savedColor = title:CheckColor()
            title.Color = Engine.Color(1, 0, 0, 1)
            title:ResetColor(savedColor)
            CS.EngineHelper.GetOrAddComponent(go, "CanvasGroup")
            go:FadeAlpha(1, 0, 0.5)
            moved = Tw.MoveTo(tf:Find("Icon"), 30, 40, 0.5, function() iconDone = true end, 27)
            seq = Tw.CreateSequence("panel")
            Tw.AddTweener("panel", Tw.ScaleTo(tf, 1, 1, 0.4))
            Tw.Play("panel", false, function() seqDone = (seqDone or 0) + 1 end)
            Tw.IntValueChange(0, 100, 0.5, function(v) counted = v end)
            CS.EngineHelper.ChildrenFlyCurve(tf:Find("Coins"), CS.Vector3ForLua.CreateVector3ForLua(0, 0, 0),
                CS.Vector3ForLua.CreateVector3ForLua(100, 100, 0), 0.3, function() landed = (landed or 0) + 1 end,
                function() allLanded = true end)
            abbreviated = CS.EngineHelper.ChangeFightNum(123456)
            width = CS.EngineHelper.GetStringLen("金币x3")
            """);
        // One step of 1 outlasts the longest tween of 0.5, so everything started above has reached
        // its end.
        f.Host.Step(1);
        var go = (SceneObject)Lua.Global!.RawGet("panel")!;
        var tf = (RectTransform)go.Transform;
        // The panel started at 0.5; the sequence brought it to 1.
        Assert.Equal(new Vector3(1, 1, 1), tf.LocalScale);
        Assert.Equal(new Vector3(10, 20, 0), tf.LocalPosition);
        var title = tf.Find("Title")!.SceneObject.GetComponent<Text>()!;
        Assert.Equal("奖励", title.text);
        // The script painted the title red after saving its colour, so white shows that ResetColor
        // put the saved one back.
        Assert.Equal(Color.white, title.Color);
        Assert.Equal(0.25f, tf.Find("Icon")!.SceneObject.GetComponent<Image>()!.Color.a);
        Assert.Equal(new Vector3(30, 40, 0), tf.Find("Icon")!.LocalPosition);
        Assert.Equal(1f, go.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(true, Lua.Global.RawGet("iconDone"));
        // Convert accepts whichever numeric type the Lua number arrives as; a direct cast would
        // depend on it.
        Assert.Equal(1L, Convert.ToInt64(Lua.Global.RawGet("seqDone")));
        Assert.Equal(100L, Convert.ToInt64(Lua.Global.RawGet("counted")));
        // Three coins fly, yet the landing callback is counted twice; the end of the whole flight
        // is reported through allLanded.
        Assert.Equal(2L, Convert.ToInt64(Lua.Global.RawGet("landed")));
        Assert.Equal(true, Lua.Global.RawGet("allLanded"));
        // Coins that have landed are left inactive, not destroyed.
        Assert.All(tf.Find("Coins")!.Children, c => Assert.False(c.SceneObject.ActiveSelf));
        // 123456 / 1000 is 123.456, and the fraction is left out.
        Assert.Equal("123k", Lua.Global.RawGet("abbreviated"));
        // Four characters give 6: the two Chinese ones count 2 each, "x" and "3" count 1 each.
        Assert.Equal(6L, Convert.ToInt64(Lua.Global.RawGet("width")));
        var saved = (Vector3ForLua)Lua.Global.RawGet("saved")!;
        Assert.Equal((10f, 20f), (saved.x, saved.y));

        // Tween and sequence objects take the helpers as their own methods.
        Lua.DoString("""
            local tf = panel.Transform
            local t = Client.Library.TweenUtils.MoveTo(tf, 99, 0, 1)
            t:DoDelay(0.5):OnCompleteAction(function() delayedDone = true end)
            seq:DoKill()
            tf:PlayBreatheFx(0.1, 0.4)
            tf:DoKill()
            """);
        // The delayed move would have ended at 0.5 + 1 = 1.5, so a step of 2 would show it. The
        // missing callback and the unchanged x of 10 prove that tf:DoKill stopped it.
        f.Host.Step(2);
        Assert.Null(Lua.Global.RawGet("delayedDone"));
        Assert.Equal(10, tf.LocalPosition.x);
        Assert.Empty(f.Client.Errors);
    }

    [Fact]
    public void The_keyword_filter_reads_ShieldKeywords_from_the_public_group()
    {
        using var f = Fixture();
        // The nil text is a case of its own: it must still call back, with false.
        Lua.DoString("""
            local H = Client.Library.EngineHelper
            H.SensitiveWord("this has a badword inside", function(hit) first = hit end)
            H.SensitiveWord("clean text", function(hit) second = hit end)
            H.SensitiveWord("含坏词的", function(hit) third = hit end)
            H.SensitiveWord(nil, function(hit) fourth = hit end)
            """);
        // Watches the last request. Its answer is false, which is not null, so the wait ends on an
        // answer of either kind.
        Assert.True(f.Host.RunUntilReal(() => Lua.Global!.RawGet("fourth") is not null, 20));
        Assert.Equal(new object?[] { true, false, true, false },
            new[] { "first", "second", "third", "fourth" }.Select(n => Lua.Global!.RawGet(n)).ToArray());
        // Byte order mark, surrounding spaces and the blank line are gone, leaving two words.
        Assert.Equal(new[] { "badword", "坏词" }, EngineHelper.SensitiveWords);
        // The keyword file stays recorded in the cache after it has been read.
        Assert.True(ObjectCache.instance.TryGetRecord(EngineHelper.KeywordAsset, out _));
    }

    [Fact]
    public void SetCopyBuffer_writes_the_clipboard_before_the_notice_and_says_nothing_for_an_empty_text()
    {
        using var f = Fixture();
        // SetCopyBuffer calls this global Lua function by name. Reading the clipboard inside it
        // captures the state at the moment of the notice, which a check afterwards could not. The
        // arguments count from 0.
        Lua.DoString("""
            function CSPopUpNoticeTip(args)
                tipClipboard = Client.Library.EngineHelper.GetCopyBuffer()
                lastTip = args[0]
            end
            Client.Library.EngineHelper.SetCopyBuffer('邀请码 42')
            """);
        Assert.Equal("copySuccess", Lua.Global!.RawGet("lastTip"));
        Assert.Equal("邀请码 42", Lua.Global.RawGet("tipClipboard"));
        Assert.Equal("邀请码 42", Clipboard.Text);
        // The old tip is cleared first, or it would hide whether a new one came.
        Lua.DoString("lastTip = nil Client.Library.EngineHelper.SetCopyBuffer('')");
        Assert.Null(Lua.Global.RawGet("lastTip"));
        // An empty text still replaces the clipboard; it is the notice that is left out.
        Assert.Equal("", Clipboard.Text);
    }

    [Fact]
    public void Grey_puts_SpriteGray_on_every_active_image_of_the_subtree_and_back()
    {
        using var f = Fixture();
        Cache(f, "HelperPanel");
        var go = ObjectCache.instance.CreateObject("HelperPanel", true, null)!;
        // Must happen before the greying, because the inactive image is the one expected to keep
        // its material.
        go.Transform.Find("Icon")!.SceneObject.SetActive(false);
        Lua.Global!.Set("panel", go);
        Lua.DoString("panel:SetSelfAndChildrenGray(true)");
        var images = new[] { go.GetComponent<Image>()!, go.Transform.Find("Icon")!.SceneObject.GetComponent<Image>()! };
        // The grey material comes from a bundle, so it arrives some time after the script call has
        // returned.
        Assert.True(f.Host.RunUntilReal(() => images[0].Material.Name == EngineHelper.GrayMaterialName, 20));
        Assert.Equal("UI/Grayscale", images[0].Material.Shader.Name);
        // Meaningful only after the wait above, when the active image has already turned grey.
        Assert.Same(Material.DefaultUI, images[1].Material);
        Lua.DoString("panel:SetSelfAndChildrenGray(false)");
        // Going back needs no wait, as the default material is at hand.
        Assert.Same(Material.DefaultUI, images[0].Material);
    }

    [Fact]
    public void CreateView_fills_the_parent_renders_through_the_main_camera_and_refuses_a_view_without_a_canvas()
    {
        using var f = Fixture();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        // The tag is what makes Camera.Main find this camera, so it is set before the view is
        // created.
        cam.SceneObject.Tag = "MainCamera";
        Cache(f, "HelperPanel", "HelperCanvasView");
        var parent = new SceneObject("parent", typeof(RectTransform));
        var view = EngineHelper.CreateView("HelperCanvasView", parent.Transform);
        // The view comes back inactive; showing it is up to the caller.
        Assert.False(view.ActiveSelf);
        Assert.Same(parent.Transform, view.Transform.Parent);
        var rt = Assert.IsType<RectTransform>(view.Transform);
        // Anchors from 0 to 1 with no size difference stretch the view over its parent, whatever
        // size that has.
        Assert.Equal((Vector2.zero, Vector2.one, Vector2.zero), (rt.AnchorMin, rt.AnchorMax, rt.SizeDelta));
        var canvas = view.GetComponent<Canvas>()!;
        Assert.Equal(RenderMode.ScreenSpaceCamera, canvas.RenderMode);
        Assert.Same(Camera.Main, canvas.WorldCamera);
        // The panel prefab has a RectTransform and an Image but no Canvas, which is refused by an
        // exception, not by a null result.
        var e = Assert.Throws<InvalidOperationException>(() => EngineHelper.CreateView("HelperPanel", parent.Transform));
        Assert.Contains("Canvas", e.Message);

        var first = EngineHelper.CreateObjectWithSibling("HelperPanel", view.Transform);
        // The canvas prefab has no children of its own, so the panel takes index 0.
        Assert.Equal(0, first.Transform.GetSiblingIndex());
        // Unlike CreateView, this helper returns an active object.
        Assert.True(first.ActiveSelf);
    }

    [Fact]
    public void A_script_asking_for_a_component_type_it_may_not_add_gets_an_error_naming_it()
    {
        using var f = Fixture();
        // Accepts any exception type, since the error passes through Lua on its way here; what
        // counts is that the message names the refused type.
        var e = Assert.ThrowsAny<Exception>(() => Lua.DoString("Client.Library.EngineHelper.GetOrAddComponent(Engine.SceneObject('x'), 'Client.Library.UpdateFollower')"));
        Assert.Contains("Client.Library.UpdateFollower", e.Message);
    }
}
