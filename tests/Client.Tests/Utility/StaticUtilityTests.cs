/*
 * Checks the StaticUtility helpers on a headless client: web status handling, colour parsing,
 * rectangle geometry, layers and sorting, render textures, tweens and calls by reflection. xUnit
 * builds a new instance per test, so the ClientHost field gives each test its own scene and its
 * own lists of logged errors and warnings. A test typically builds a few scene objects, calls a
 * helper and reads the effect back. Where the effect takes time, Step, Frame, RunFrames or
 * RunUntilReal must advance the host before the assertion. Rect supplies the rectangles for the
 * layout tests, and StatusServer answers the web request test over loopback.
 */
using System.Net;
using Client.Library;
using Client.Tests.Support;
using Engine;
using Engine.UI;

namespace Client.Tests.Utility;

/// <summary>Checks, geometry, reflection and subtree operations of the script utility class.</summary>
public sealed class StaticUtilityTests : IDisposable
{
    private readonly ClientHost _client = new();

    public void Dispose() => _client.Dispose();

    private HeadlessHost Host => _client.Host;

    /// <summary>
    /// The parent is set before size and position, so pos is the anchored position under that
    /// parent; without a parent the rectangle stays a root of the scene.
    /// </summary>
    private static RectTransform Rect(string name, Vector2 pos, Vector2 size, Transform? parent = null)
    {
        var go = new SceneObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.Transform;
        if (parent is not null) rt.SetParent(parent, false);
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return rt;
    }

    /// <summary>A loopback server answering every request with the status in its path ("/206").</summary>
    private sealed class StatusServer : IDisposable
    {
        private readonly HttpListener _listener = new();
        public StatusServer()
        {
            // Starts at a random port from 41000 to 42999 and moves up by one for as long as Start
            // throws HttpListenerException, as it does for a port in use. The random start makes
            // clashes between parallel runs less likely.
            for (int port = 41000 + Random.Shared.Next(2000); ; port++)
            {
                try
                {
                    Prefix = $"http://127.0.0.1:{port}/";
                    // Drops the prefix of a failed attempt, which the next Start would otherwise
                    // try to bind again.
                    _listener.Prefixes.Clear();
                    _listener.Prefixes.Add(Prefix);
                    _listener.Start();
                    break;
                }
                catch (HttpListenerException) { }
            }
            // Serves in the background until Dispose closes the listener; the pending
            // GetContextAsync then throws and the catch ends the loop.
            _ = Task.Run(async () =>
            {
                while (_listener.IsListening)
                {
                    HttpListenerContext ctx;
                    try { ctx = await _listener.GetContextAsync(); } catch { return; }
                    ctx.Response.StatusCode = int.Parse(ctx.Request.Url!.AbsolutePath.Trim('/'));
                    // HTTP allows no body on a 204, so only the other statuses get the four bytes.
                    if (ctx.Response.StatusCode != 204) ctx.Response.OutputStream.Write("part"u8);
                    ctx.Response.Close();
                }
            });
        }
        public string Prefix { get; private set; } = "";
        public void Dispose() => _listener.Close();
    }

    [Theory]
    [InlineData(200, false)]
    [InlineData(206, false)]
    [InlineData(204, true)]
    [InlineData(404, true)]
    public void A_web_request_counts_as_good_only_for_200_and_206(int status, bool isError)
    {
        // The server has to live until the request is done, so it is disposed at the end of the
        // test, after the assertions.
        using var server = new StatusServer();
        var www = Engine.WebRequest.Get(server.Prefix + status).Send();
        Assert.True(Host.RunUntilReal(() => www.IsDone));
        Assert.Equal(isError, StaticUtility.CheckWebRequestError(www));
        // Keeps only the lines written by the check itself, so an error logged elsewhere for the
        // same request does not upset the count.
        var logged = _client.Errors.Where(e => e.StartsWith("检查连接错误, url ", StringComparison.Ordinal)).ToList();
        if (!isError) Assert.Empty(logged);
        else Assert.Contains($"url {server.Prefix}{status} error ", Assert.Single(logged));
        // A 204 leaves the error text empty, so "error " is followed directly by the comma and the
        // response code is the only hint in the message.
        if (status == 204) Assert.EndsWith("error , response code 204", logged[0]);
    }

    /// <summary>
    /// Three digits are doubled, so #f00 reads as ff, 00, 00 with alpha 1. The last pair of eight
    /// digits is alpha: hex 80 is 128, about 0.502. A colour name such as blue is accepted as well,
    /// while five digits, digits outside hex, an unknown word and empty text give white.
    /// </summary>
    [Theory]
    [InlineData("nope", 1f, 1f, 1f, 1f)]
    [InlineData("", 1f, 1f, 1f, 1f)]
    [InlineData("#FF000080", 1f, 0f, 0f, 128 / 255f)]
    [InlineData("#f00", 1f, 0f, 0f, 1f)]
    [InlineData("#00ff0080", 0f, 1f, 0f, 128 / 255f)]
    [InlineData("#0000FF", 0f, 0f, 1f, 1f)]
    [InlineData("#12345", 1f, 1f, 1f, 1f)]
    [InlineData("#GG0000", 1f, 1f, 1f, 1f)]
    [InlineData("blue", 0f, 0f, 1f, 1f)]
    public void HexToColor_parses_html_notation_and_falls_back_to_white(string text, float r, float g, float b, float a)
    {
        var c = StaticUtility.HexToColor(text);
        Assert.Equal(r, c.r, 3);
        Assert.Equal(g, c.g, 3);
        Assert.Equal(b, c.b, 3);
        Assert.Equal(a, c.a, 3);
    }

    [Fact]
    public void Relative_screen_size_is_640_wide()
    {
        Host.Resize(1080, 1920);
        // The width is fixed at 640 and the height follows the aspect of the screen: 1920 * 640 /
        // 1080 = 1137.78.
        var s = StaticUtility.GetRelativeScreenSize();
        Assert.Equal(640f, s.x);
        Assert.Equal(1137.7778f, s.y, 3);
    }

    [Fact]
    public void Rectangles_that_touch_do_not_overlap_and_world_placement_counts()
    {
        // With centred pivots a spans x from -50 to 50 and b from 50 to 150, so they share just an
        // edge. Moved to 99, b starts at 49 and overlaps by one unit.
        var a = Rect("a", new Vector2(0, 0), new Vector2(100, 100));
        var b = Rect("b", new Vector2(100, 0), new Vector2(100, 100));
        Assert.False(StaticUtility.IsRectTransformOverlap(a, b));
        b.AnchoredPosition = new Vector2(99, 0);
        Assert.True(StaticUtility.IsRectTransformOverlap(a, b));
        // a pivot at the left edge moves b's rectangle right of its position: no longer overlapping
        b.Pivot = new Vector2(0, 0.5f);
        Assert.False(StaticUtility.IsRectTransformOverlap(a, b));
        // a scaled parent makes a's rectangle wide enough to reach b
        var parent = Rect("parent", Vector2.zero, new Vector2(10, 10));
        // Scaled by 3, c reaches from -150 to 150 in world space, past b's left edge at 99. Its
        // own SizeDelta stays 100, so a check that ignored parent scale would miss the overlap.
        var c = Rect("c", Vector2.zero, new Vector2(100, 100), parent);
        parent.LocalScale = new Vector3(3, 1, 1);
        Assert.True(StaticUtility.IsRectTransformOverlap(c, b));
    }

    [Fact]
    public void A_canvas_group_hides_an_active_object_without_deactivating_it()
    {
        var go = new SceneObject("panel", typeof(RectTransform));
        var group = go.AddComponent<CanvasGroup>();
        StaticUtility.OptimizeSetSceneObjectActive(go, false);
        // Hiding works through alpha 0 and disabled raycasts, so the object stays active and just
        // stops being seen and clicked.
        Assert.True(go.ActiveSelf);
        Assert.Equal(0f, group.Alpha);
        Assert.False(group.BlocksRaycasts);
        StaticUtility.OptimizeSetSceneObjectActive(go, true);
        Assert.Equal(1f, group.Alpha);
        Assert.True(group.BlocksRaycasts);

        // an inactive object is activated and its group is left as it is
        group.Alpha = 0.3f;
        go.SetActive(false);
        StaticUtility.OptimizeSetSceneObjectActive(go, true);
        Assert.True(go.ActiveSelf);
        // The group's alpha is restored only for an object that was already active; here
        // activation alone is done and 0.3 survives.
        Assert.Equal(0.3f, group.Alpha);

        var plain = new SceneObject("plain");
        // Without a CanvasGroup there is nothing to fade, so the object itself is deactivated.
        StaticUtility.OptimizeSetSceneObjectActive(plain, false);
        Assert.False(plain.ActiveSelf);
    }

    /// <summary>
    /// The test is height over width against 16/9, about 1.778. 1080x1920 is exactly on the limit
    /// and still fits vertically, 1080x2340 gives 2.17 and fits horizontally, and landscape
    /// 1920x1080 gives 0.56.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, VideoAspectRatio.FitVertically)]
    [InlineData(1080, 2340, VideoAspectRatio.FitHorizontally)]
    [InlineData(1920, 1080, VideoAspectRatio.FitVertically)]
    public void The_video_player_fits_the_screen_width_only_on_screens_taller_than_16_by_9(int w, int h, VideoAspectRatio fit)
    {
        Host.Resize(w, h);
        var root = new SceneObject("video");
        var child = new SceneObject("screen");
        child.Transform.SetParent(root.Transform, false);
        // The player sits on an inactive child, so the search below the root has to include
        // inactive objects.
        child.SetActive(false);
        var player = child.AddComponent<VideoPlayer>();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        var clip = new VideoClip("intro");
        Assert.Same(player, StaticUtility.SetVideoPlayer(root, clip, cam));
        Assert.Same(clip, player.Clip);
        Assert.Same(cam, player.TargetCamera);
        Assert.Equal(fit, player.AspectRatio);
    }

    [Fact]
    public void SetVideoPlayer_without_a_player_says_so_and_gives_none()
    {
        // The missing player is reported before the null clip and camera matter; the message
        // carries the name of the root.
        Assert.Null(StaticUtility.SetVideoPlayer(new SceneObject("empty"), null, null));
        Assert.Contains(_client.Errors, e => e.Contains("no video player under empty"));
    }

    [Fact]
    public void The_blur_factor_tween_starts_from_the_stored_value_itself()
    {
        var mat = new Material(Shader.UIDefault);
        mat.SetFloat("_BlurFactor", 2.7f);
        var seen = new List<float>();
        var tw = StaticUtility.DoRadialBlurFactorChange(mat, 5f, 1f);
        tw.OnUpdate(() => seen.Add(mat.GetFloat("_BlurFactor")));
        // Two tiny frames bring the first update while the tween has hardly progressed, so seen[0]
        // is practically the start value.
        Host.Frame(0.0001);
        Host.Frame(0.0001);
        // The fractional start exposes rounding: a start of 2 or 3 would lie outside this range.
        Assert.InRange(seen[0], 2.69f, 2.71f);
        // 1.1 seconds runs past the duration of 1, so the value lands exactly on the end.
        Host.Step(1.1);
        Assert.Equal(5f, mat.GetFloat("_BlurFactor"));

        StaticUtility.DoRadialBlurCenterChange(mat, new Vector4(0.5f, 0.25f, 0, 0));
        Assert.Equal(new Vector4(0.5f, 0.25f, 0, 0), mat.GetVector("_BlurCenter"));
        // A null material is accepted without an exception.
        StaticUtility.DoRadialBlurCenterChange(null, Vector4.zero);
    }

    [Fact]
    public void TempHideTransform_puts_the_object_back_where_it_stood()
    {
        var t = new SceneObject("hero").Transform;
        t.Position = new Vector3(3, 4, 5);
        StaticUtility.TempHideTransform(t, true);
        Assert.Equal(new Vector3(100000, 100000, 100000), t.Position);
        // Hiding twice must not store the far position as the one to return to; otherwise the next
        // call would leave the object at 100000.
        StaticUtility.TempHideTransform(t, true);
        StaticUtility.TempHideTransform(t, false);
        Assert.Equal(new Vector3(3, 4, 5), t.Position);
        // showing an object that was not hidden leaves it where it is
        StaticUtility.TempHideTransform(t, false);
        Assert.Equal(new Vector3(3, 4, 5), t.Position);

        StaticUtility.MoveToFarAwayPos(t);
        // The second pair of helpers shifts z by a fixed distance, here from 5 to 5 -
        // FAR_AWAY_DISTANCE, and shifts it back afterwards.
        Assert.Equal(5 - StaticUtility.FAR_AWAY_DISTANCE, t.Position.z);
        StaticUtility.MoveBackFromFarAwayPos(t);
        Assert.Equal(5f, t.Position.z);
    }

    [Fact]
    public void Layers_and_sorting_change_on_the_object_and_its_active_descendants_only()
    {
        var root = new SceneObject("root");
        var on = new SceneObject("on");
        on.Transform.SetParent(root.Transform, false);
        var off = new SceneObject("off");
        off.Transform.SetParent(root.Transform, false);
        off.SetActive(false);
        var onR = on.AddComponent<SpriteRenderer>();
        var offR = off.AddComponent<SpriteRenderer>();

        // The layer is given by name and stored as an index; "UI" is index 5. The inactive child
        // keeps index 0, and its renderer likewise keeps its default sorting.
        StaticUtility.ChangeAllChildrenLayer(root, "UI");
        Assert.Equal(5, root.Layer);
        Assert.Equal(5, on.Layer);
        Assert.Equal(0, off.Layer);
        StaticUtility.ChangeAllChildrenSortingLayerAndOrder(root, "UILayer", 7);
        Assert.Equal(("UILayer", 7), (onR.SortingLayerName, onR.SortingOrder));
        Assert.Equal(("Default", 0), (offR.SortingLayerName, offR.SortingOrder));
        // Despite its name the method reports the sorting order, 7, and not the object's layer,
        // which is 5 by now. The root has no renderer, so the value comes from a descendant.
        Assert.Equal(7, StaticUtility.returnCurrentLayer(root));
        // An unknown layer name throws instead of assigning some layer.
        Assert.Throws<ArgumentException>(() => StaticUtility.ChangeAllChildrenLayer(root, "NoSuchLayer"));
    }

    [Fact]
    public void Restoring_a_canvas_record_puts_back_its_sorting_or_removes_what_the_script_added()
    {
        var go = new SceneObject("view", typeof(RectTransform));
        var canvas = go.AddComponent<Canvas>();
        go.AddComponent<GraphicRaycaster>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = 50;
        // With both creation flags unset the components count as the object's own: they stay, and
        // the canvas gets the recorded layer and order while its sorting override is switched off.
        StaticUtility.RecoverUISortByCanvasInfo(go, new StaticUtility.RecordCanvasInfo { SortingLayerName = "UILayer", SortingOrder = 3 });
        Assert.False(canvas.OverrideSorting);
        Assert.Equal(("UILayer", 3), (canvas.SortingLayerName, canvas.SortingOrder));

        // The flags mark canvas and raycaster as added by the script, so both are removed instead
        // of restored.
        StaticUtility.RecoverUISortByCanvasInfo(go, new StaticUtility.RecordCanvasInfo { CanvasFromCreate = true, RaycasterFromCreate = true });
        // A frame runs before the check, which leaves time for a removal that is deferred to the
        // end of the frame.
        Host.RunFrames(1);
        Assert.Null(go.GetComponent<Canvas>());
        Assert.Null(go.GetComponent<GraphicRaycaster>());

        // A null target and a null record are both tolerated; each leaves its own warning and
        // changes nothing.
        StaticUtility.RecoverUISortByCanvasInfo(null, new StaticUtility.RecordCanvasInfo());
        StaticUtility.RecoverUISortByCanvasInfo(go, null);
        Assert.Contains("Warning:RecoverUISortByCanvasInfo, target已经销毁", _client.Warnings);
        Assert.Contains("Warning:canvasInfo为空", _client.Warnings);
    }

    [Fact]
    public void Camera_textures_are_replaced_and_released_but_never_one_made_elsewhere()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        var image = new SceneObject("img", typeof(RectTransform)).AddComponent<RawImage>();
        // Either missing argument gives null and an error of its own, so the log tells which one
        // was absent.
        Assert.Null(StaticUtility.MakeCamRenderTexture(null, image, 8, 8));
        Assert.Null(StaticUtility.MakeCamRenderTexture(cam, null, 8, 8));
        Assert.Contains("Error:RenderTexure相机为空", _client.Errors);
        Assert.Contains("Error:RenderTexure渲染目标为空", _client.Errors);

        var elsewhere = RenderTexture.GetTemporary(16, 16); // a capture's, named "TempBuffer"
        // The texture goes to both the camera and the image, which is why the two are compared
        // with the same instance.
        var first = StaticUtility.MakeCamRenderTexture(cam, image, 64, 32)!;
        Assert.Equal((64, 32), (first.Width, first.Height));
        Assert.Same(first, cam.TargetTexture);
        Assert.Same(first, image.Texture);
        var second = StaticUtility.MakeCamRenderTexture(cam, image, 32, 32)!;
        // Making a new texture for the camera destroys the one it replaces, so repeated calls do
        // not pile up textures.
        Assert.True(first.IsDestroyed);
        Assert.Same(second, cam.TargetTexture);

        // Releases what MakeCamRenderTexture still holds and detaches it from the camera; the
        // temporary texture taken directly from RenderTexture must survive.
        StaticUtility.ReleaseRT();
        Assert.True(second.IsDestroyed);
        Assert.Null(cam.TargetTexture);
        Assert.False(elsewhere.IsDestroyed);
    }

    [Fact]
    public void Text_colours_and_outline_come_from_html_notation()
    {
        var text = new SceneObject("t", typeof(RectTransform)).AddComponent<Text>();
        var outline = text.SceneObject.AddComponent<Outline>();
        text.SetTextToHexColor("#00FF00", "#FF0000");
        Assert.Equal(Color.green, text.Color);
        Assert.Equal(Color.red, outline.EffectColor);
        // Empty outline text means no change, so the outline stays red while the text colour is
        // replaced.
        text.SetTextToHexColor("#0000FF", "");
        Assert.Equal(Color.red, outline.EffectColor);
        text.SetTextAndColors("hi", Color.white, Color.black);
        Assert.Equal(("hi", Color.white, Color.black), (text.text, text.Color, outline.EffectColor));
    }

    /// <summary>
    /// Public and generic, so reflection could call it without trouble; the refusal below therefore
    /// comes from its declaring type alone.
    /// </summary>
    public static T Twice<T>(T value) => value;

    [Fact]
    public void Generic_methods_are_called_only_on_types_scripts_reach()
    {
        var go = new SceneObject("g", typeof(RectTransform));
        go.AddComponent<CanvasGroup>();
        // The last two arguments are the instance to call on and the method's arguments, null for
        // a method that takes none.
        var found = StaticUtility.CallGenericMethod(typeof(SceneObject), "GetComponent", new[] { typeof(CanvasGroup) }, go, null);
        Assert.IsType<CanvasGroup>(found);
        // by name, as scripts call it; numbers from scripts are converted
        Assert.IsType<CanvasGroup>(StaticUtility.CallGenericMethod("Engine.SceneObject", "GetComponent", new[] { "CanvasGroup" }, go, null));
        // A static method takes null as its instance, and go travels in the argument array. The
        // object has no Text yet, so this call adds one.
        var ease = StaticUtility.CallGenericMethod("Client.Library.EngineHelper", "GetOrAddComponent", new[] { "Engine.UI.Text" }, null, new object?[] { go });
        Assert.IsType<Text>(ease);

        var refused = Assert.Throws<InvalidOperationException>(() =>
            StaticUtility.CallGenericMethod(typeof(StaticUtilityTests), nameof(Twice), new[] { typeof(int) }, null, new object?[] { 1 }));
        Assert.Contains("not a type scripts reach", refused.Message);
        // Type arguments are checked as well: SceneObject is within reach, but SysDelegate as its
        // type argument is refused.
        Assert.Throws<InvalidOperationException>(() =>
            StaticUtility.CallGenericMethod(typeof(SceneObject), "GetComponent", new[] { typeof(SysDelegate) }, go, null));
        Assert.Throws<InvalidOperationException>(() =>
            StaticUtility.CallGenericMethod("System.IO.File", "ReadAllText", Array.Empty<string>(), null, null));
        // Both types pass the check here, so the unknown name surfaces as MissingMethodException
        // and not as a refusal.
        Assert.Throws<MissingMethodException>(() =>
            StaticUtility.CallGenericMethod(typeof(SceneObject), "NoSuchMethod", new[] { typeof(Text) }, go, null));
    }

    [Fact]
    public void Screen_and_placement_helpers()
    {
        // No object carries the MainCamera tag yet, so the depth falls back to 0 and an error is
        // logged.
        Assert.Equal(0f, StaticUtility.PerspectiveZDepthByMainCamera());
        Assert.Contains("没有主相机，需要彻查！", _client.Errors);
        var camGo = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.FarClipPlane = 500;
        camGo.Transform.Position = new Vector3(0, 0, -10);
        // The depth lies 0.1 in front of the far plane: -10 + 500 - 0.1 = 489.9.
        Assert.Equal(489.9f, StaticUtility.PerspectiveZDepthByMainCamera(), 3);

        var target = new SceneObject("model").Transform;
        // No canvas root exists at this point; the call still returns 1.
        Assert.Equal(1f, StaticUtility.SetPerspectiveSceneObjectFitUI(target));
        var root = RootManager.instance.CreateCanvasRoot("UIRoot", "UILayer");
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        Assert.Equal(1f, StaticUtility.SetPerspectiveSceneObjectFitUI(target, 5));
        // The target takes over the canvas root's scale of 2, while the returned factor stays 1.
        Assert.Equal(new Vector3(2, 2, 2), target.LocalScale);
    }

    [Fact]
    public void Typer_effect_pops_elements_in_one_after_another()
    {
        var texts = Enumerable.Range(0, 3).Select(i => new SceneObject("t" + i, typeof(RectTransform)).AddComponent<Text>()).ToArray();
        StaticUtility.TweenTyperEffectText(texts, 0.5f, 2f);
        // The scales are zeroed by the call itself, before any frame runs, so the elements do not
        // flash at full size first.
        Assert.All(texts, t => Assert.Equal(Vector3.zero, t.Transform.LocalScale));
        // After 0.6 seconds the first element has finished and the third has not begun; by 1.6
        // seconds all three stand at full scale.
        Host.Step(0.6);
        Assert.Equal(Vector3.one, texts[0].Transform.LocalScale);
        Assert.Equal(0f, texts[2].Transform.LocalScale.x);
        Host.Step(1.0);
        Assert.All(texts, t => Assert.Equal(Vector3.one, t.Transform.LocalScale));
    }

    [Fact]
    public void A_destroyed_rectangle_reads_as_zero_and_ignores_writes_during_its_tween()
    {
        var rt = Rect("r", new Vector2(10, 10), new Vector2(5, 5));
        var tw = StaticUtility.TweenMoveToAnchoredPos(rt, new Vector2(110, 10), 1f);
        Host.Step(0.5);
        // The range is wide on purpose: it shows that the move from 10 to 110 is under way without
        // depending on the easing.
        Assert.InRange(rt.AnchoredPosition.x, 20f, 109f);
        // The tween still has half its time to run, so its later updates meet a destroyed
        // rectangle; the empty error list shows that they pass quietly.
        EngineObject.DestroyImmediate(rt.SceneObject);
        Host.Step(1);
        Assert.Empty(_client.Errors);
    }

    [Fact]
    public void Tween_shortcuts_drive_their_values_on_game_time()
    {
        var seen = new List<float>();
        StaticUtility.TweenTo(seen.Add, 2, 4, 1);
        var go = new SceneObject("g", typeof(RectTransform));
        // Without a CanvasGroup there is nothing to animate and the result is null; the same call
        // works once the component is added.
        Assert.Null(StaticUtility.TweenCanvasGroupAlphaTo(go, 0, 1, 1));
        var group = go.AddComponent<CanvasGroup>();
        StaticUtility.TweenCanvasGroupAlphaTo(go, 0.2f, 1, 1);
        // The start value is applied at once, before the host has advanced.
        Assert.Equal(0.2f, group.Alpha);
        var mover = new SceneObject("m").Transform;
        StaticUtility.TweenMoveTo(mover, new Vector3(10, 0, 0), 1);
        var sprite = new SceneObject("s").AddComponent<SpriteRenderer>();
        // Red with full alpha, so the later checks can tell a fade of alpha alone from a change of
        // the whole colour.
        sprite.SharedMaterial = new Material(Shader.Find("Sprites/Default")!) { Color = new Color(1, 0, 0, 1) };
        StaticUtility.TweenFadeTo(sprite, 1, 0, 1);
        Assert.Null(StaticUtility.TweenFadeTo(null, 1, 0, 1));
        // The target of ten billion exceeds int's maximum of 2147483647, so getter and setter must
        // work on long.
        long big = 0;
        StaticUtility.TweenToLong(() => big, v => big = v, 10_000_000_000L, 1);
        var path = new SceneObject("p").Transform;
        StaticUtility.DoLocalPath(path, new[] { new Vector3(0, 5, 0), new Vector3(5, 5, 0) }, 1, 0, 0);
        // One step past the common duration of 1 second ends every tween started above, so exact
        // end values can be compared.
        Host.Step(1.1);
        Assert.InRange(seen[0], 2f, 2.1f);
        Assert.Equal(4f, seen[^1]);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(new Vector3(10, 0, 0), mover.Position);
        Assert.Equal(0f, sprite.Material!.Color.a);
        Assert.Equal(1f, sprite.Material.Color.r);
        Assert.Equal(10_000_000_000L, big);
        // The object ends on the last waypoint, having started from its own position.
        Assert.Equal(new Vector3(5, 5, 0), path.LocalPosition);

        // Called without a colour after the fade to 0, it brings alpha back to 1.
        StaticUtility.SetMaterialColor(sprite);
        Assert.Equal(1f, sprite.Material.Color.a);
        StaticUtility.TweenMoveTo(mover, new Vector3(0, 0, 0), 1);
        Host.Step(0.5);
        // Called halfway through the move. The position holds for the following second, so the
        // reset also stops the tween and does not merely set a value that the next update would
        // overwrite.
        StaticUtility.ResetTransformInTween(mover, new Vector3(1, 2, 3));
        Host.Step(1);
        Assert.Equal(new Vector3(1, 2, 3), mover.Position);
    }

    [Fact]
    public void Byte_arrays_are_printed_in_decimal_at_warning_level()
    {
        StaticUtility.PrintByteArray(new byte[] { 1, 200, 3 });
        // Bytes are written in decimal, 200 and not C8, and a space follows each one, the last
        // included.
        Assert.Contains("Warning:PrintByteArray， 总长度3 内容：1 200 3 ", _client.Warnings);
        Assert.Equal("UI", StaticUtility.LayerToName(5));
        Assert.Empty(StaticUtility.CreateStringObjDict());
    }

    [Fact]
    public void A_raw_image_is_made_under_its_parent_and_a_position_carries_over_between_rectangles()
    {
        var canvasGo = new SceneObject("canvas", typeof(RectTransform));
        canvasGo.AddComponent<Canvas>();
        var raw = StaticUtility.CreateRawImage(canvasGo.Transform, new Vector2(30, 40));
        Assert.Equal("_rawImage", raw.SceneObject.Name);
        Assert.Same(canvasGo.Transform, raw.Transform.Parent);
        Assert.Equal(new Vector2(30, 40), ((RectTransform)raw.Transform).SizeDelta);

        var from = Rect("from", new Vector2(100, 200), new Vector2(50, 50));
        var to = Rect("to", new Vector2(0, 0), new Vector2(10, 10));
        // The result is an anchored position for the second rectangle; assigning it makes both
        // world positions agree to two decimals.
        var pos = StaticUtility.switchToRectTransform(from, to);
        to.AnchoredPosition = pos;
        Assert.Equal(from.Position.x, to.Position.x, 2);
        Assert.Equal(from.Position.y, to.Position.y, 2);
    }

    [Fact]
    public void Skeleton_objects_are_placed_under_a_rectangle_at_the_far_depth_or_under_a_transform()
    {
        var camGo = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camGo.AddComponent<Camera>().FarClipPlane = 100;
        var rect = Rect("slot", new Vector2(50, 0), new Vector2(10, 10));
        var model = new SceneObject("model");
        StaticUtility.SetSkeletonAnimRectTransform(model, rect, new Vector3(1, 2, 0), new Vector3(2, 2, 2));
        // The model hangs under an intermediate spineRoot object. That root carries the depth, so
        // the model keeps exactly the local position and scale that were passed in.
        var root = model.Transform.Parent!;
        Assert.Equal("spineRoot", root.SceneObject.Name);
        Assert.Same(rect, root.Parent);
        // The camera stands at z 0, so the depth is 0 + 100 - 0.1.
        Assert.Equal(99.9f, root.Position.z, 3);
        Assert.Equal((new Vector3(1, 2, 0), new Vector3(2, 2, 2)), (model.Transform.LocalPosition, model.Transform.LocalScale));

        var holder = new SceneObject("holder").Transform;
        StaticUtility.SetSkeletonAnimTransform(model, holder, new Vector3(3, 0, 0), Vector3.one);
        Assert.Same(holder, model.Transform.Parent);
        Assert.Equal(new Vector3(3, 0, 0), model.Transform.LocalPosition);
        // A null model or a null rectangle makes the call do nothing: the model stays under the
        // holder from before.
        StaticUtility.SetSkeletonAnimTransform(null, holder, Vector3.zero, Vector3.one);
        StaticUtility.SetSkeletonAnimRectTransform(model, null, Vector3.zero, Vector3.one);
        Assert.Same(holder, model.Transform.Parent);
    }

    [Fact]
    public void The_skeleton_template_shader_becomes_the_tint_shader_of_the_renderers_own_material()
    {
        var r = new SceneObject("s").AddComponent<SpriteRenderer>();
        var shared = new Material(Shader.Find("Sprites/Default")!);
        r.SharedMaterial = shared;
        StaticUtility.ChangeSpineTemplateShader(r);
        Assert.Equal(Engine.Skeletal.AtlasAsset.TintShaderName, r.Material!.Shader.Name);
        // The renderer changes its own material instance; changing the shared one would alter
        // other renderers that use it.
        Assert.Equal("Sprites/Default", shared.Shader.Name);
    }

    [Fact]
    public void The_pointer_becomes_a_point_of_the_parent_rectangle()
    {
        var parent = Rect("parent", Vector2.zero, new Vector2(200, 200));
        parent.Position = new Vector3(300, 400, 0);
        var child = Rect("child", Vector2.zero, new Vector2(10, 10), parent);
        Host.Input.MoveMouse(new Vector2(310, 380));
        // A frame has to pass for the mouse move to reach the input state that the helper reads.
        Host.RunFrames(1);
        var p = StaticUtility.ConvertInputPosToRectPos(child, null);
        // The parent's pivot lies at (300, 400), so the pointer at (310, 380) becomes (10, -20).
        Assert.Equal(10f, p.x, 2);
        Assert.Equal(-20f, p.y, 2);
        // A transform without a parent rectangle has no space to convert into and gives zero.
        Assert.Equal(Vector2.zero, StaticUtility.ConvertInputPosToRectPos(new SceneObject("loose").Transform));
    }
}
