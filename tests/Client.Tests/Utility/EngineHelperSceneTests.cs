/*
 * Exercises EngineHelper's scene-object helpers on live objects, inside a ClientHost that lives as
 * long as one test case, because xUnit builds a new class instance for each case. The Ui factory
 * builds the RectTransform objects the tests work on. The snapshot test is driven by reflection:
 * SnapshotPairs turns EngineHelper's Check methods into rows, the test calls Check, disturbs the
 * object, then calls the matching Reset, and Read turns the property into rounded text for
 * comparison. A Check method added to EngineHelper is therefore picked up without editing the
 * test, but it needs a case in Read.
 */
using System.Reflection;
using Client.Library;
using Client.Tests.Support;
using Engine;
using Engine.UI;

namespace Client.Tests.Utility;

public sealed class EngineHelperSceneTests : IDisposable
{
    private readonly ClientHost _host = new();

    public void Dispose() => _host.Dispose();

    private static SceneObject Ui(string name, SceneObject? parent = null, bool active = true)
    {
        var o = new SceneObject(name, typeof(RectTransform));
        // A null parent leaves the object at the root of the scene. Passing false keeps the local
        // values, so a moved or rotated parent carries the child along.
        o.Transform.SetParent(parent?.Transform, false);
        o.SetActive(active);
        return o;
    }

    /// <summary>
    /// The slider starts at 0.5. A value of 0.4 is a drop of 0.1 and is written, 0.49 is a drop of
    /// only 0.01 and is ignored, and 0.9 is a rise, which is ignored however large it is.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(0.49f, 0.5f)]
    [InlineData(0.9f, 0.5f)]
    public void SetSliderValue_writes_only_a_drop_of_more_than_two_hundredths(float val, float expected)
    {
        var slider = Ui("s").AddComponent<Slider>();
        slider.Value = 0.5f;
        slider.SetSliderValue(val);
        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void FindContain_matches_clones_and_contained_names_only_among_direct_children()
    {
        var root = Ui("root");
        var a = Ui("A", root);
        var clone = Ui("Item(Clone)", a);
        // The clone is a grandchild of root, so the plain search goes below the direct children
        // and accepts "Item(Clone)" as "Item".
        Assert.Same(clone.Transform, EngineHelper.FindContain(root.Transform, "Item"));

        var root2 = Ui("root2");
        var deep = Ui("B", root2);
        Ui("MyItem3", deep);
        var direct = Ui("MyItem2", root2);
        // MyItem3 was created first but sits one level deeper. With the flag set, a partly
        // matching name counts among direct children, so MyItem2 is the one returned.
        Assert.Same(direct.Transform, EngineHelper.FindContain(root2.Transform, "Item", true));
        // Without the flag "MyItem3" is no match for "Item", even as a direct child. Once an
        // object named exactly "Item" exists below, the search from root2 finds it two levels
        // down.
        Assert.Null(EngineHelper.FindContain(deep.Transform, "Item"));
        var exact = Ui("Item", deep);
        Assert.Same(exact.Transform, EngineHelper.FindContain(root2.Transform, "Item"));
    }

    [Fact]
    public void SetScale_leaves_z_when_x_and_y_match_and_resets_it_otherwise()
    {
        var o = Ui("o");
        // With x and y already 1, the call writes nothing and z stays 3. When x is 2, the whole
        // vector is replaced, and z becomes 1 along with it.
        o.Transform.LocalScale = new Vector3(1, 1, 3);
        o.SetScale(1, 1);
        Assert.Equal(new Vector3(1, 1, 3), o.Transform.LocalScale);
        o.Transform.LocalScale = new Vector3(2, 1, 3);
        o.SetScale(1, 1);
        Assert.Equal(Vector3.one, o.Transform.LocalScale);
    }

    [Fact]
    public void Activation_helpers()
    {
        var top = Ui("top");
        var parent = Ui("parent", top);
        var view = Ui("view", parent, active: false);
        // Switching on activates both the view and its parent. Switching off below turns off the
        // parent alone, so the view keeps its own active flag and is hidden only through the
        // parent.
        EngineHelper.SetSceneObjectAndParentActive(view, true);
        Assert.True(parent.ActiveSelf && view.ActiveSelf);
        EngineHelper.SetSceneObjectAndParentActive(view, false);
        Assert.False(parent.ActiveSelf);
        Assert.True(view.ActiveSelf);
        Assert.False(EngineHelper.ParentIsActive(view));

        var sibling = Ui("sibling", top);
        var child = Ui("child", sibling);
        // The helper moves the view's parent, not the view. The top object has two children,
        // parent and sibling, so last place is index 1.
        EngineHelper.SetParentToLastSibling(view);
        Assert.Equal(1, parent.Transform.GetSiblingIndex());
        // Visibility here works through scale: hiding sets the scale to zero and leaves the object
        // active.
        EngineHelper.SetUIVisible(child, false);
        Assert.Equal(Vector3.zero, child.Transform.LocalScale);
        Assert.True(child.ActiveSelf);
        // Passes if nothing is thrown: a null object is accepted.
        EngineHelper.SafeSetActive(null, true);
    }

    /// <summary>
    /// Types 1, 2 and 3 choose x, y and z, and other numbers give 0. The position is (1, 2, 3), so
    /// each axis has its own value and a swapped axis would show.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 2f)]
    [InlineData(3, 3f)]
    [InlineData(4, 0f)]
    [InlineData(0, 0f)]
    public void Axis_selectors_read_one_component(int type, float expected)
    {
        var t = Ui("t").Transform;
        t.LocalPosition = new Vector3(1, 2, 3);
        Assert.Equal(expected, EngineHelper.GetLocalPosition(t, type));
    }

    [Fact]
    public void CreateCanvas_in_overlay_mode_has_no_camera_and_other_modes_take_the_main_camera()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        // Camera.Main is looked up through this tag, so it must be set before the world canvas
        // below is created.
        cam.SceneObject.Tag = "MainCamera";
        var parent = Ui("parent");
        // Render mode 0 is the overlay mode. It gets no camera even though a main camera exists at
        // this point.
        var overlay = EngineHelper.CreateCanvas("Overlay", parent.Transform, renderMode: 0, sortOrder: 7);
        Assert.Null(overlay.WorldCamera);
        Assert.Equal(RenderMode.ScreenSpaceOverlay, overlay.RenderMode);
        Assert.True(overlay.OverrideSorting);
        Assert.Equal(("UILayer", 7), (overlay.SortingLayerName, overlay.SortingOrder));
        Assert.Same(parent.Transform, overlay.Transform.Parent);
        Assert.Equal(LayerMask.NameToLayer("UI"), overlay.SceneObject.Layer);

        // Leaving out the render mode gives a world-space canvas, which does take the main camera.
        var world = EngineHelper.CreateCanvas("World", parent.Transform);
        Assert.Equal(RenderMode.WorldSpace, world.RenderMode);
        Assert.Same(Camera.Main, world.WorldCamera);
    }

    [Fact]
    public void CreateModule_builds_an_inactive_render_child_with_a_raw_image()
    {
        var parent = Ui("parent");
        // The image handed out sits on a child named "render", not on the module itself. That
        // child starts inactive and ignores raycasts, so a caller has to activate it before
        // anything is drawn.
        var module = EngineHelper.CreateModule("Mod", parent.Transform, out var raw);
        Assert.Equal("render", raw.SceneObject.Name);
        Assert.Same(module.Transform, raw.Transform.Parent);
        Assert.False(raw.SceneObject.ActiveSelf);
        Assert.False(raw.RaycastTarget);
        Assert.Equal(Vector2.one, ((RectTransform)module.Transform).AnchorMax);
    }

    [Fact]
    public void GetOrAddComponent_by_name_adds_only_component_types_exposed_to_scripts()
    {
        var o = Ui("o");
        var g = EngineHelper.GetOrAddComponent(o, "UIItemGrid");
        Assert.IsType<UIItemGrid>(g);
        // The short name and the full name lead to the same type, so the second call returns the
        // component already there instead of adding another.
        Assert.Same(g, EngineHelper.GetOrAddComponent(o, "Client.Library.UIItemGrid"));
        Assert.IsType<CanvasGroup>(EngineHelper.GetOrAddComponent(o, "Engine.UI.CanvasGroup"));
        // A component type that exists but is not exposed, and a name that is no type at all.
        foreach (var name in new[] { "Client.Library.UpdateFollower", "System.IO.File" })
        {
            // The refusal has to name the requested type, so that a script author can see which
            // name was wrong.
            var e = Assert.Throws<ArgumentException>(() => EngineHelper.GetOrAddComponent(o, name));
            Assert.Contains(name, e.Message);
        }
        // The refusal must come before anything is added, so the object is checked for a leftover
        // component.
        Assert.Null(o.GetComponent<UpdateFollower>());
    }

    /// <summary>
    /// Substring(5) cuts off "Check", so CheckPivot gives the row "Pivot" with the type name of its
    /// first parameter. Overloads give one row each, which is how a property shared by several
    /// receiver types is covered for each of them. CheckScale is excluded because Read has no
    /// "Scale" case; ResetOffsetMin_restores_the_rectangle_without_touching_the_anchors calls it
    /// instead.
    /// </summary>
    public static IEnumerable<object[]> SnapshotPairs() =>
        typeof(EngineHelper).GetMethods(BindingFlags.Public | BindingFlags.Static)
            .Where(m => m.Name.StartsWith("Check", StringComparison.Ordinal) && m.Name != "CheckScale")
            .Select(m => new object[] { m.Name.Substring(5), m.GetParameters()[0].ParameterType.Name });

    // What each pair saves, read back rounded (world values go through the parent's rotation).
    private static string Read(string property, object r)
    {
        // This is null for a graphic receiver. That is harmless because the Color case casts r
        // itself and does not use rt.
        var rt = r as RectTransform;
        return property switch
        {
            "LocalPosition" => R(rt!.LocalPosition), "Position" => R(rt!.Position), "LocalScale" => R(rt!.LocalScale),
            "LocalRotation" => R(rt!.LocalEulerAngles), "Rotation" or "EulerAngles" => R(rt!.EulerAngles),
            "Right" => R(rt!.Right), "Up" => R(rt!.Up),
            "AnchoredPosition" => R(rt!.AnchoredPosition), "AnchoredPosition3D" => R(rt!.AnchoredPosition3D),
            "AnchoredMax" => R(rt!.AnchorMax), "AnchoredMin" => R(rt!.AnchorMin), "OffsetMax" => R(rt!.OffsetMax),
            "OffsetMin" => R(rt!.OffsetMin), "Pivot" => R(rt!.Pivot), "SizeDelta" => R(rt!.SizeDelta),
            "Color" => ((Graphic)r).Color.ToString(),
            _ => throw new ArgumentException(property),
        };
    }

    /// <summary>
    /// Rounding to two decimals hides the float error left by going through rotations.
    /// Two-component values arrive here by conversion to Vector3.
    /// </summary>
    private static string R(Vector3 v) => $"({MathF.Round(v.x, 2)}, {MathF.Round(v.y, 2)}, {MathF.Round(v.z, 2)})";

    [Theory]
    [MemberData(nameof(SnapshotPairs))]
    public void Each_snapshot_pair_restores_what_it_saved(string property, string receiverType)
    {
        var parent = Ui("parent");
        // The parent is moved and turned so that local and world values differ: the child's local
        // 20 degrees become 50 in the world. With a neutral parent, a helper that mixed up the two
        // spaces would still pass.
        parent.Transform.LocalPosition = new Vector3(5, 6, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        var o = Ui("o", parent);
        var rt = (RectTransform)o.Transform;
        rt.AnchorMin = new Vector2(0.1f, 0.2f);
        rt.AnchorMax = new Vector2(0.8f, 0.9f);
        rt.Pivot = new Vector2(0.3f, 0.6f);
        rt.SizeDelta = new Vector2(30, 40);
        rt.AnchoredPosition3D = new Vector3(3, 4, 2);
        rt.LocalEulerAngles = new Vector3(0, 0, 20);
        rt.LocalScale = new Vector3(2, 3, 1);
        object receiver = receiverType switch
        {
            "Text" => o.AddComponent<Text>(),
            "Image" => Ui("img").AddComponent<Image>(),
            "RawImage" => Ui("raw").AddComponent<RawImage>(),
            _ => rt,
        };
        if (receiver is Graphic g) g.Color = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        // The lookup goes by the receiver's runtime type, which also finds a method declared for a
        // base type. Reset is then matched on the parameter type Check declares, and Single fails
        // the test if there is no partner or more than one.
        var check = typeof(EngineHelper).GetMethod("Check" + property, new[] { receiver.GetType() })!;
        var reset = typeof(EngineHelper).GetMethods()
            .Single(m => m.Name == "Reset" + property && m.GetParameters()[0].ParameterType == check.GetParameters()[0].ParameterType);

        var before = Read(property, receiver);
        var saved = check.Invoke(null, new[] { receiver })!;
        // Everything a pair could save is changed here, so one test body serves all rows.
        rt.AnchorMin = Vector2.zero;
        rt.AnchorMax = Vector2.one;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(1, 1);
        rt.AnchoredPosition3D = new Vector3(-9, -9, -9);
        rt.LocalEulerAngles = new Vector3(0, 0, 75);
        rt.LocalScale = new Vector3(4, 4, 4);
        if (receiver is Graphic g2) g2.Color = Color.white;
        // Guards against an empty test: if the disturbance had not changed this property, the
        // final comparison would prove nothing.
        Assert.NotEqual(before, Read(property, receiver));
        // The methods are static, so the target is null and the receiver travels as the first
        // argument, followed by the saved value.
        reset.Invoke(null, new[] { receiver, saved });
        Assert.Equal(before, Read(property, receiver));
    }

    [Fact]
    public void ResetOffsetMin_restores_the_rectangle_without_touching_the_anchors()
    {
        var parent = Ui("parent");
        ((RectTransform)parent.Transform).SizeDelta = new Vector2(200, 100);
        var rt = (RectTransform)Ui("o", parent).Transform;
        rt.AnchorMin = new Vector2(0.25f, 0.25f);
        rt.AnchorMax = new Vector2(0.75f, 0.75f);
        rt.OffsetMin = new Vector2(-10, -5);
        var saved = rt.CheckOffsetMin();
        var rect = rt.Rect;
        // Resetting with nothing changed in between must leave the rectangle exactly as it was.
        // The second round moves the offset to (7, 7) first and expects (-10, -5) back, with both
        // anchors untouched.
        rt.ResetOffsetMin(saved);
        Assert.Equal(rect, rt.Rect);
        rt.OffsetMin = new Vector2(7, 7);
        rt.ResetOffsetMin(saved);
        Assert.Equal(new Vector2(-10, -5), rt.OffsetMin);
        Assert.Equal(new Vector2(0.25f, 0.25f), rt.AnchorMin);
        Assert.Equal(new Vector2(0.75f, 0.75f), rt.AnchorMax);
        Assert.Equal(new Vector3(1, 1, 1), rt.CheckScale().ToVector3());
    }

    [Fact]
    public void Alpha_setters_keep_the_colour_and_need_their_component()
    {
        var root = Ui("root");
        var img = root.AddComponent<Image>();
        root.SetImageAlpha(0.5f);
        Assert.Equal(0.5f, img.Color.a);
        // Red is still 1, which shows that only the alpha part of the colour was replaced.
        Assert.Equal(1f, img.Color.r);
        root.SetAlpha(0.3f); // no canvas group: nothing
        Assert.Null(root.GetComponent<CanvasGroup>());
        // The object has an Image but no Text. Unlike SetAlpha, which does nothing without its
        // component, this setter throws.
        Assert.Throws<InvalidOperationException>(() => root.SetTextAlpha(1));

    }
}
