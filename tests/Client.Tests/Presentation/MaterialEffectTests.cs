/*
 * Covers the time window checker FrameTest and the components that drive material values: flow
 * light, scrolling background, UV looper, hue editor and text animation. The component tests build
 * a small canvas or scene object, set the fields, let frames of known length run and read the
 * values back from the material. It matters which material is read: the flow light is checked on
 * one that dies with its object, while the looper, hue and text tests read a shared one. The
 * FrameTest checks need no frames, because the time is passed in.
 */
using Client.Library;
using Client.Tests.Support;
using Client.Tests.UI;
using Engine;
using Engine.UI;

namespace Client.Tests.Presentation;

public class MaterialEffectTests
{
    [Fact]
    public void FrameTestWalksThroughOneWindow()
    {
        // Frames 10 to 20 at 30 per second make a window from 0.333 s to 0.667 s. The answers
        // depend on earlier calls: 0.5 gives FirstEnable once and Enable after that, and once the
        // window is over even 0.1 gives Ended.
        var t = new FrameTest(10, 20, 30);
        Assert.Equal(FrameTest.Type.Disable, t.Test(0.1f, true));
        Assert.Equal(FrameTest.Type.FirstEnable, t.Test(0.5f, true));
        Assert.Equal(FrameTest.Type.Enable, t.Test(0.5f, true));
        Assert.Equal(FrameTest.Type.FirstDisable, t.Test(0.7f, true));
        Assert.Equal(FrameTest.Type.Ended, t.Test(0.1f, true));
        Assert.Equal(FrameTest.Type.Ended, t.Test(5f, true));
        t.Clear();
        // Asks a new object, with false as the second argument. The time 1.0 is past 20 / 30 =
        // 0.667, yet the first answer is still FirstEnable.
        Assert.Equal(FrameTest.Type.FirstEnable, new FrameTest(10, 20, 30).Test(1.0f, false));
    }

    [Fact]
    public void FrameTestWithSeveralWindowsAndATimeGoingBack()
    {
        // The windows are 0 to 0.5 s and 1.0 to 1.5 s. Each window adds three to pointCnt, so two
        // windows give 6.
        var t = new FrameTest(new[] { 0, 30 }, new[] { 15, 45 }, 30);
        Assert.Equal(6, t.pointCnt);
        Assert.Equal(FrameTest.Type.FirstEnable, t.Test(0.2f, true));
        Assert.Equal(FrameTest.Type.FirstDisable, t.Test(0.75f, true));
        // Going back to 0.2 does not reopen the first window: the answer is Ended and lastId stays
        // at 2. The second window still opens at 1.2, and only Clear() lets the first one start
        // again.
        Assert.Equal(FrameTest.Type.Ended, t.Test(0.2f, true));
        Assert.Equal(2, t.lastId);
        Assert.Equal(FrameTest.Type.FirstEnable, t.Test(1.2f, true));
        t.Clear();
        Assert.Equal(FrameTest.Type.FirstEnable, t.Test(0.2f, true));
    }

    /// <summary>
    /// A refused window logs its error and then answers Ended at any tested time, so callers get a
    /// finished window rather than an exception. Equal start and end frames count as bad, since
    /// such a window has no length.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 30, "StartFrame >= EndFrame")]
    [InlineData(5, 10, 0, "FrameRate <= 0")]
    public void FrameTestRefusesBadWindows(int start, int end, int rate, string error)
    {
        // Has to exist before the FrameTest is built, because the constructor logs the errors that
        // the host collects.
        using var host = new ClientHost();
        var t = new FrameTest(start, end, rate);
        Assert.Contains(error, host.Errors);
        Assert.Equal(FrameTest.Type.Ended, t.Test(0, true));
        Assert.Equal(FrameTest.Type.Ended, t.Test(100, true));
        var empty = new FrameTest(Array.Empty<int>(), Array.Empty<int>(), 30);
        var uneven = new FrameTest(new[] { 1, 2 }, new[] { 3 }, 30);
        Assert.Contains("StartFrame Cnt == 0", host.Errors);
        Assert.Contains("StartFrame Cnt != EndFrame Cnt", host.Errors);
        Assert.Equal(FrameTest.Type.Ended, empty.Test(0, true));
        Assert.Equal(FrameTest.Type.Ended, uneven.Test(0, true));
    }

    [Fact]
    public void FlowLightFitsItsSpritesPlaceInTheAtlas()
    {
        using var host = new ClientHost();
        var canvas = UITestKit.Canvas();
        var go = UITestKit.Rect(canvas, "btn", new Vector2(100, 100), new Vector2(128, 64)).SceneObject;
        var img = go.AddComponent<Image>();
        // The sprite covers part of a 512 x 256 texture, so the rates are 128 / 512 = 0.25, 64 /
        // 256 = 0.25, 64 / 512 = 0.125 and 32 / 256 = 0.125. It is set before the component is
        // added, because the rates are checked straight after that.
        img.Sprite = Sprite.Create(Texture2D.Solid(512, 256, new Color32(255, 255, 255, 255)), new Rect(64, 32, 128, 64), new Vector2(0.5f, 0.5f));
        var flow = go.AddComponent<SetFlowTexMaterial>();
        Assert.Equal("UI/Unlit/Flowlight", flow.shader!.Name);
        Assert.Same(flow.material, img.Material);
        Assert.Equal((0.25f, 0.25f, 0.125f, 0.125f), (flow.widthRate, flow.heightRate, flow.xOffsetRate, flow.yOffsetRate));
        var m = img.Material;
        Assert.Equal(20, m.GetFloat("_MoveSpeed"));
        Assert.Equal(0.1f, m.GetFloat("_Lengthlitandlar"));
        Assert.Equal(0.00035f, m.GetFloat("_LargeWidth"));
        Assert.Equal(0.0002f, m.GetFloat("_LittleWidth"));
        Assert.Equal(0.25f, m.GetFloat("_WidthRate"));
        Assert.Equal(0.125f, m.GetFloat("_YOffset"));
        Assert.Equal(new Color(124 / 255f, 124 / 255f, 124 / 255f, 1), m.GetColor("_FlowlightColor"));
        Assert.Equal(Color.white, m.GetColor("_Color"));
        flow.speed = 40;
        // Changing the field is not expected to reach the material by itself; this call writes it
        // again.
        flow.ResetFlowLight();
        Assert.Equal(40, m.GetFloat("_MoveSpeed"));
        EngineObject.DestroyImmediate(go);
        // The component owns its material, so destroying the object has to destroy that too.
        Assert.True(m.IsDestroyed);
    }

    [Fact]
    public void FlowLightWithoutAnImageChangesNothing()
    {
        using var host = new ClientHost();
        var go = new SceneObject("plain");
        var flow = go.AddComponent<SetFlowTexMaterial>();
        Assert.Null(flow.image);
        // Without an image there is no sprite to measure, so no flow value may be written; _Color
        // is the one property allowed to be present.
        Assert.DoesNotContain(flow.material!.PropertyNames, n => n != "_Color");
    }

    [Fact]
    public void ScrollingBackgroundTimeAdvancesBySpeedOverTimeScaleAndWraps()
    {
        using var host = new ClientHost();
        var canvas = UITestKit.Canvas();
        var raw = UITestKit.Rect(canvas, "bg", new Vector2(100, 100), new Vector2(100, 100)).SceneObject.AddComponent<RawImage>();
        var mover = raw.SceneObject.AddComponent<OnhookBgMove>();
        mover.shader = Shader.Find("UI/ScrollingBackground");
        host.Host.Frame(1.0);
        var m = mover._Material!;
        Assert.Same(m, raw.Material);
        // Time grows by 0.3 per second here. After 4 s in total it would be 1.2, which wraps to
        // 0.2.
        Assert.Equal(0.3f, m.GetFloat("Time"), 4);
        host.Host.Frame(3.0);
        Assert.Equal(0.2f, m.GetFloat("Time"), 4);
        Assert.True(mover.time < mover.TimeScale);
        mover.Speed = 0;
        host.Host.Frame(1.0);
        Assert.Equal(0.2f, m.GetFloat("Time"), 4);
        // A scale of zero would make the division give infinity or NaN, so Update is called
        // directly to check that the shader still gets a finite number.
        mover.TimeScale = 0;
        mover.Update();
        Assert.True(float.IsFinite(m.GetFloat("Time")));
    }

    [Fact]
    public void UVLooperScrollsTheOffsetAndWrapsIt()
    {
        using var host = new ClientHost();
        var canvas = UITestKit.Canvas();
        var img = UITestKit.Rect(canvas, "bg", new Vector2(100, 100), new Vector2(100, 100)).SceneObject.AddComponent<Image>();
        var shared = new Material(Shader.UIDefault);
        img.Material = shared;
        var looper = img.SceneObject.AddComponent<UVLooper>();
        looper.UVLoopSpeed = new Vector2(0.3f, -0.25f);
        for (int i = 0; i < 4; i++) host.Host.Frame(1.0);
        // Four seconds at 0.3 make 1.2, which wraps to 0.2, and four at -0.25 make exactly -1,
        // which wraps to 0. One more second takes y to -1.25, which wraps upwards to 0.75, so
        // offsets stay between 0 and 1 in both directions.
        Assert.Equal(0.2f, shared.MainTextureOffset.x, 3);
        Assert.Equal(0f, shared.MainTextureOffset.y, 3);
        host.Host.Frame(1.0);
        Assert.Equal(0.5f, shared.MainTextureOffset.x, 3);
        Assert.Equal(0.75f, shared.MainTextureOffset.y, 3);
    }

    [Fact]
    public void UVLooperOnARendererDrivesItsSharedMaterial()
    {
        using var host = new ClientHost();
        var go = new SceneObject("sprite");
        var sr = go.AddComponent<SpriteRenderer>();
        var shared = new Material(Shader.Find("Sprites/Default")!);
        sr.SharedMaterial = shared;
        go.AddComponent<UVLooper>().UVLoopSpeed = new Vector2(0.5f, 0);
        host.Host.Frame(1.0);
        // Read from the material that was assigned, so a looper working on a private copy would
        // fail here.
        Assert.Equal(0.5f, shared.MainTextureOffset.x, 3);
    }

    [Fact]
    public void HueEditorSetsTheSharedMaterialOnce()
    {
        using var host = new ClientHost();
        var canvas = UITestKit.Canvas();
        var shared = new Material(Shader.Find("UI/HueSaturationValue")!);
        var a = UITestKit.Rect(canvas, "a", new Vector2(100, 100), new Vector2(10, 10)).SceneObject;
        // Inactive while the fields are set, because the values are written when the object
        // becomes active. That happens only once, so the later 0.9 never reaches the material.
        a.SetActive(false);
        a.AddComponent<RawImage>().Material = shared;
        var hue = a.AddComponent<HueEditor>();
        hue.m_Hue = 0.5f;
        hue.m_Saturation = 0.2f;
        a.SetActive(true);
        Assert.Equal(0.5f, shared.GetFloat(HueEditor.ID_HUE));
        Assert.Equal(0.2f, shared.GetFloat(HueEditor.ID_SATURATION));
        Assert.Equal(1f, shared.GetFloat(HueEditor.ID_VALUE));
        hue.m_Hue = 0.9f;
        host.Host.RunFrames(1);
        Assert.Equal(0.5f, shared.GetFloat(HueEditor.ID_HUE));
    }

    [Fact]
    public void SdfTextAnimationPushesTheEnabledGroupsIntoTheSharedFontMaterial()
    {
        using var host = new ClientHost();
        var canvas = UITestKit.Canvas();
        var go = UITestKit.Rect(canvas, "t", new Vector2(100, 100), new Vector2(300, 80)).SceneObject;
        var text = go.AddComponent<SdfText>();
        text.text = "Glow";
        var anim = go.AddComponent<SdfTextAnimationController>();
        anim.OutlineEnabled = true;
        anim.OutlineWidth = 0.3f;
        anim.OutlineColor = Color.red;
        anim.GlowEnabled = false;
        // The power is set while the group is off, so the material must show 0 first and 0.7 only
        // after the group is enabled.
        anim.GlowPower = 0.7f;
        host.Host.RunFrames(1);
        var m = text.FontSharedMaterial;
        Assert.Equal(0.3f, m.GetFloat("_OutlineWidth"));
        Assert.Equal(Color.red, m.GetColor("_OutlineColor"));
        Assert.Equal(0f, m.GetFloat("_GlowPower"));
        anim.GlowEnabled = true;
        anim.UnderlayEnabled = true;
        anim.UnderlayOffsetX = 0.5f;
        host.Host.RunFrames(1);
        Assert.Equal(0.7f, m.GetFloat("_GlowPower"));
        Assert.Equal(0.5f, m.GetFloat("_UnderlayOffsetX"));
        Assert.Same(SdfFontAsset.Default.Material, m);
        // This is the material of the default font asset, which other text uses too, so the values
        // are set back to zero to keep them out of later tests.
        m.SetFloat("_OutlineWidth", 0);
        m.SetFloat("_GlowPower", 0);
        m.SetFloat("_UnderlayOffsetX", 0);
    }
}
