/*
 * Exercises the components and helpers that load a sprite, texture or material by name and put it
 * on a UI graphic. Loading takes frames, so a test calls Set, pumps the host with Until and then
 * looks at the graphic, the callback counters and the object cache. Much of it concerns a name
 * replaced, or an object destroyed, before its load has finished. Assets are cached under groups,
 * and a record that vanishes from ObjectCache shows that the group holding it was released.
 */
using Client.Library;
using Client.Tests.Support;
using Engine;
using Engine.UI;
using FrameWork;

namespace Client.Tests.Resources;

public sealed class GraphicSetterTests : IDisposable
{
    private readonly SkeletalFixture _fx = new();

    /// <summary>
    /// This flag is static, so Dispose has to clear it again for the tests that follow.
    /// </summary>
    public GraphicSetterTests() => Launcher.isPlaying = true;

    public void Dispose()
    {
        Launcher.isPlaying = false;
        _fx.Dispose();
    }

    private T NewUI<T>(string name = "ui") where T : Component
    {
        var go = new SceneObject(name, typeof(RectTransform));
        // Passing false keeps the local values of the new transform instead of its world position.
        go.Transform.SetParent(_fx.Canvas.Transform, false);
        return go.AddComponent<T>();
    }

    [Fact]
    public void An_image_setter_cancels_a_superseded_load_hides_while_loading_and_ends_showing_the_last_name()
    {
        var image = NewUI<Image>();
        var setter = image.SceneObject.AddComponent<DynamicImageSetter>();
        int a = 0, b = 0;
        setter.Set("IconA", "icons", () => a++, false);
        // The image is made transparent while its first sprite loads, so that no empty box shows.
        Assert.Equal(0, image.Color.a);
        // Comes before IconA could arrive, so that load is out of date. The true asks for the
        // native size, checked below as 256 by 256.
        setter.Set("IconB", "icons", () => b++, true);
        _fx.Until(() => b == 1, "B did not load");
        // Extra frames give a late callback for IconA the chance to show itself before the counter
        // is checked.
        _fx.Host.RunFrames(3);
        Assert.Equal(0, a);
        Assert.Equal("IconB", image.Sprite!.Name);
        Assert.Equal(1, image.Color.a);
        Assert.Equal(new Vector2(256, 256), image.RectTransform.SizeDelta);
        setter.Set("IconB", "icons", () => b++, false);
        Assert.Equal(2, b); // the same name shows at once and calls back
    }

    [Fact]
    public void A_circle_image_setter_lets_both_loads_run_and_gives_no_callback_for_the_same_name()
    {
        var image = NewUI<CircleImage>();
        var setter = image.SceneObject.AddComponent<DynamicCircleImageSetter>();
        int a = 0, b = 0;
        setter.Set("IconA", "icons", () => a++, false);
        setter.Set("IconB", "icons", () => b++, false);
        _fx.Until(() => b == 1, "B did not load");
        // The first load is not cancelled here, yet its result is dropped on arrival because the
        // wanted name has changed.
        Assert.Equal(0, a);
        Assert.Equal("IconB", image.sprite!.Name);
        Assert.Equal(1, image.Color.a);
        setter.Set("IconB", "icons", () => b++, false);
        // Differs from DynamicImageSetter, which calls back for a repeated name; code that waits
        // for this callback would wait forever.
        Assert.Equal(1, b);
    }

    [Fact]
    public void A_raw_image_setter_keeps_the_old_texture_until_the_new_one_shows_then_releases_its_group()
    {
        var raw = NewUI<RawImage>();
        var setter = raw.SceneObject.AddComponent<DynamicRawImageSetter>();
        int calls = 0;
        setter.Set("PicA", null, () => calls++);
        Assert.Equal(0, raw.Color.a);
        _fx.Until(() => calls == 1, "A did not load");
        // The group joins the texture name and the transform's instance id, so two setters showing
        // the same texture hold it separately.
        var groupA = "PicA_" + setter.Transform.InstanceId;
        Assert.Equal(groupA, setter.GetSingleGroupName());
        Assert.True(_fx.ObjectCache.TryGetRecord("PicA", out var recA) && recA.IsBelongedModule(groupA));

        setter.Set("PicB", "ignored", () => calls++);
        // The old texture stays fully visible during the swap, so its group may be released only
        // once the new one shows.
        Assert.Equal("PicA", raw.Texture!.Name);
        Assert.Equal(1, raw.Color.a);
        _fx.Until(() => calls == 2, "B did not load");
        Assert.Equal("PicB", raw.Texture!.Name);
        Assert.False(_fx.ObjectCache.TryGetRecord("PicA", out _));

        setter.Set("PicB", null, () => calls++);
        // The name is already shown, so the callback comes within the call and no frames are
        // needed.
        Assert.Equal(3, calls);
    }

    [Fact]
    public void A_raw_image_setter_destroyed_while_a_swap_is_pending_still_releases_the_replaced_group()
    {
        var raw = NewUI<RawImage>();
        var setter = raw.SceneObject.AddComponent<DynamicRawImageSetter>();
        var loaded = false;
        setter.Set("PicA", null, () => loaded = true);
        _fx.Until(() => loaded, "A did not load");
        // The swap is left hanging: PicA is still shown and its group not yet released when the
        // object is destroyed.
        setter.Set("PicB", null, null);
        EngineObject.DestroyImmediate(raw.SceneObject);
        _fx.Cache("other", "PicC");
        // Lets the pending PicB load finish with its setter gone; neither texture may be left in
        // the cache.
        _fx.Host.RunFrames(3);
        Assert.False(_fx.ObjectCache.TryGetRecord("PicA", out _));
        Assert.False(_fx.ObjectCache.TryGetRecord("PicB", out _));
    }

    [Fact]
    public void The_list_setter_ignores_indices_outside_its_list_and_loads_an_entry()
    {
        var raw = NewUI<RawImage>();
        var spec = raw.SceneObject.AddComponent<SpecDynamicRawImageSetter>();
        spec.SavedParams.Add(new RawImageSetParam { rawImage = raw, textureName = "PicC" });
        // The list has one entry, so 1 is just past its end and -1 just before its start.
        spec.SetRawImage(1);
        spec.SetRawImage(-1);
        _fx.Host.RunFrames(2);
        Assert.Null(raw.Texture);
        spec.SetRawImage(0);
        _fx.Until(() => raw.Texture != null, "entry did not load");
        Assert.Equal("PicC", raw.Texture!.Name);
        // Destroys the component alone. The RawImage lives on, but the texture's cache record goes
        // with the setter.
        EngineObject.DestroyImmediate(spec);
        Assert.False(_fx.ObjectCache.TryGetRecord("PicC", out _));
    }

    [Fact]
    public void Icon_helpers_set_sprites_textures_and_materials_and_skip_objects_destroyed_meanwhile()
    {
        var image = NewUI<Image>("icon");
        // Starts inactive, so that ActiveSelf below proves the helper switched the object on.
        image.SceneObject.SetActive(false);
        IconData.SetIconByName("icons", image.SceneObject, "IconA", true);
        _fx.Until(() => image.Sprite != null, "icon did not load");
        Assert.True(image.SceneObject.ActiveSelf);

        var raw = NewUI<RawImage>("raw");
        IconData.SetRawImageByName("pics", raw.SceneObject, "PicA", true);
        // The load is still under way. Caching the same picture and running frames lets its
        // callback meet the destroyed object, which must not log an error.
        EngineObject.DestroyImmediate(raw.SceneObject);
        _fx.Cache("pics", "PicA");
        _fx.Host.RunFrames(2);
        Assert.Empty(_fx.Client.Errors);

        IconData.ChangeImageMaterial("fx", image.SceneObject, "Glow");
        _fx.Until(() => image.Material.Name == "Glow", "material did not load");
        // An empty name loads nothing and puts the default material back at once.
        IconData.ChangeImageMaterial("fx", image.SceneObject, "");
        Assert.Same(image.DefaultMaterial, image.Material);
        // The object carries an Image and no SkeletonGraphic, so the helper logs that the
        // component was not found.
        IconData.ChangeSpineMaterial("fx", image.SceneObject, "Glow");
        Assert.Contains("未找到SkeletonGraphic组件", _fx.Client.Errors);
    }

    [Fact]
    public void A_preloader_holds_its_list_while_it_lives()
    {
        var go = new SceneObject("pre");
        // Kept inactive until the list is filled, because the preloader reads its list when it
        // becomes active.
        go.SetActive(false);
        var pre = go.AddComponent<DynamicPreLoader>();
        pre.PreloadAssets.Add("PicB");
        go.SetActive(true);
        _fx.Until(() => _fx.ObjectCache.TryGetRecord("PicB", out _), "preload did not run");
        EngineObject.DestroyImmediate(go);
        Assert.False(_fx.ObjectCache.TryGetRecord("PicB", out _));
    }
}
