/*
 * Turns the enabled canvases into draw commands in two phases. Prepare walks the hierarchy of the
 * active root canvases through Visit, which appends an entry per drawable renderer, plus an erase
 * entry after a stencil mask's children, and files its index under a sorting group; then it sorts
 * the groups. EmitGroup turns one group's entries into commands, culling, clipping and moving
 * vertices to screen space on the way. Both phases share the static entry and group lists, so
 * group indices hold only from one Prepare to the next, and calls must not overlap.
 */
using System.Numerics;
using NVector3 = System.Numerics.Vector3;

namespace Engine.UI;

/// <summary>Builds the frame's draw list from the canvases: sorting groups back to front, clipping, canvas-group alpha, depths.</summary>
/// <remarks>
/// A sorting group is a root canvas or a nested canvas that overrides sorting. Groups are drawn by (overlay last,
/// sorting layer value, sorting order, enable order); inside a group the hierarchy is drawn depth first.
/// </remarks>
internal static class CanvasDrawer
{
    /// <summary>
    /// One recorded draw with the state inherited on the way down. M maps local space to screen
    /// unless Persp is set, when World and the camera are used per vertex instead. G is null for a
    /// renderer without a graphic and for an erase entry.
    /// </summary>
    private struct Entry
    {
        public CanvasRenderer R;
        public Graphic? G;
        public Matrix4x4 M;
        public Camera? Persp;
        public Matrix4x4 World;
        public float Alpha;
        public bool Clip;
        public Rect ClipRect;
        public Canvas Canvas;
        public StencilUse Stencil;
        public int StencilRef;
    }

    /// <summary>
    /// Layer, Order and Seq are copied from the canvas when the group is made, so a later change to
    /// the canvas shows only after the next Prepare. Entries holds indices into the shared entry
    /// list, in drawing order.
    /// </summary>
    internal sealed class Group
    {
        public Canvas Canvas = null!;
        public Camera? Camera;
        /// <summary>The root canvas's distance along its camera's view, for sorting with scene renderers.</summary>
        public float Distance;
        public int Overlay, Layer, Order, Seq;
        public readonly List<int> Entries = new();
    }

    private static readonly List<Entry> s_entries = new();
    /// <summary>
    /// Groups are reused between frames: the n-th group made in a frame takes pool slot n. Sorting
    /// reorders the other list, never this one, so a slot is not handed out twice in one frame.
    /// </summary>
    private static readonly List<Group> s_groupPool = new();
    private static readonly List<Group> s_groups = new();
    private static readonly List<Canvas> s_roots = new();
    private static readonly NVector3[] s_corners = new NVector3[4];

    /// <summary>The sorting groups of the last <see cref="Prepare"/>, in drawing order (overlays last).</summary>
    internal static IReadOnlyList<Group> Groups => s_groups;

    /// <summary>Builds a list of the canvases alone (no cameras): every group in order.</summary>
    public static void Build(DrawList list)
    {
        list.Clear();
        Prepare();
        // One counter runs through all the groups, so draw orders keep rising across group
        // borders.
        int drawOrder = 0;
        for (int gi = 0; gi < s_groups.Count; gi++) EmitGroup(list, gi, ref drawOrder);
    }

    /// <summary>Collects the canvases' draws into sorting groups and sorts them; <see cref="EmitGroup"/> then adds each to a list.</summary>
    public static void Prepare()
    {
        s_entries.Clear();
        s_groups.Clear();
        GraphicRegistry.BeginFrame();
        // The roots are copied out first, so the walk does not enumerate the live list of enabled
        // canvases.
        s_roots.Clear();
        foreach (var c in Canvas.EnabledCanvases)
            if (c.IsActiveAndEnabled && c.IsRootCanvas) s_roots.Add(c);
        foreach (var root in s_roots)
        {
            var cam = root.EventCamera;
            int overlay = cam is null ? 1 : 0;
            var (screenM, persp) = ScreenMapping(cam);
            int g = NewGroup(root, overlay, cam);
            Visit(root.Transform, root.Transform.LocalToWorldMatrix, screenM, persp, 1f, false, default, root, g, overlay, true, 0);
        }
        // Sorting must wait until every root is visited, because Visit addresses groups by their
        // position in this list. The sort itself is not stable; the enable sequence as last key
        // settles ties between canvases of equal layer and order.
        s_groups.Sort((a, b) =>
        {
            int c = a.Overlay.CompareTo(b.Overlay);
            if (c == 0) c = a.Layer.CompareTo(b.Layer);
            if (c == 0) c = a.Order.CompareTo(b.Order);
            return c != 0 ? c : a.Seq.CompareTo(b.Seq);
        });
        for (int gi = 0; gi < s_groups.Count; gi++) s_groups[gi].Canvas.RenderOrder = gi;
    }

    /// <summary>Adds one sorting group's draws to a list; draw orders continue from <paramref name="drawOrder"/>.</summary>
    public static void EmitGroup(DrawList list, int gi, ref int drawOrder)
    {
        var grp = s_groups[gi];
        int depth = 0;
        // The span gives access to the entry structs without copying them. It would go stale if
        // the entry list grew, so nothing may be added to that list during this loop.
        var entries = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(s_entries);
        foreach (var ei in grp.Entries)
        {
            ref var e = ref entries[ei];
            // An erase takes no depth or draw order, since it repeats a shape that was already
            // counted.
            if (e.Stencil == StencilUse.Erase) { EmitErase(list, e, grp); continue; }
            // Depth restarts at zero in each group and counts graphics, while the draw order also
            // counts bare renderers. Both are given before culling, so a culled element still uses
            // up its numbers.
            if (e.G is not null) { e.G.Depth = depth++; e.G.DrawOrder = drawOrder; }
            e.R.AbsoluteDepth = drawOrder++;
            Emit(list, e, grp);
        }
    }

    /// <summary>
    /// Returns the group's index, which stays valid until the sort in Prepare. The distance is
    /// measured from this group's own canvas, so a nested overriding canvas can differ from its
    /// root; an overlay keeps 0.
    /// </summary>
    private static int NewGroup(Canvas c, int overlay, Camera? cam)
    {
        Group g;
        if (s_groups.Count < s_groupPool.Count) g = s_groupPool[s_groups.Count];
        else { g = new Group(); s_groupPool.Add(g); }
        g.Entries.Clear();
        g.Canvas = c;
        g.Overlay = overlay;
        g.Layer = SortingLayer.GetLayerValueFromName(c.SortingLayerName);
        g.Order = c.SortingOrder;
        g.Seq = c.EnableSequence;
        g.Camera = cam;
        g.Distance = 0;
        if (cam is not null)
        {
            var p = cam.Transform.InverseTransformPoint(c.Transform.Position);
            g.Distance = p.z;
        }
        s_groups.Add(g);
        return s_groups.Count - 1;
    }

    /// <summary>World-to-screen: identity for an overlay, one affine matrix for an orthographic camera, per vertex for a perspective one.</summary>
    private static (Matrix4x4 m, Camera? persp) ScreenMapping(Camera? cam)
    {
        if (cam is null) return (Matrix4x4.Identity, null);
        // For a perspective camera the identity is only a filler: ToScreen ignores the matrix once
        // a camera is passed, because the divide by depth does not fit an affine matrix.
        if (!cam.Orthographic) return (Matrix4x4.Identity, cam);
        Matrix4x4.Invert(cam.Transform.LocalToWorldMatrix, out var inv);
        float w = cam.PixelWidth, h = cam.PixelHeight;
        float hh = cam.OrthographicSize, hw = hh * cam.Aspect;
        // Scales camera units to pixels, then moves the view's centre to the middle of the screen.
        // With 800 x 600 pixels, size 5 and aspect 4/3 the scale is 60 both ways, so camera x = 1
        // lands at 60 + 400 = 460.
        var toScreen = Matrix4x4.CreateScale(w / (2 * hw), h / (2 * hh), 1) * Matrix4x4.CreateTranslation(w / 2, h / 2, 0);
        return (inv * toScreen, null);
    }

    /// <summary>
    /// Builds scale, then rotation, then translation for row vectors, hence Local(child) * world in
    /// Visit. The matrix has no translation before the last step, so adding the position equals
    /// multiplying by a translation matrix; an exact identity rotation is skipped to save the
    /// product.
    /// </summary>
    private static Matrix4x4 Local(Transform t)
    {
        var p = t.LocalPosition; var r = t.LocalRotation; var s = t.LocalScale;
        var m = Matrix4x4.CreateScale(s.x, s.y, s.z);
        if (r.x != 0 || r.y != 0 || r.z != 0 || r.w != 1) m *= Matrix4x4.CreateFromQuaternion(new System.Numerics.Quaternion(r.x, r.y, r.z, r.w));
        m.M41 += p.x; m.M42 += p.y; m.M43 += p.z;
        return m;
    }

    /// <summary>
    /// Inherited state travels down as by-value parameters, so what one child changes never reaches
    /// its siblings. Components are read first, then the object's own entry is added, then the
    /// children follow, which makes parents draw beneath their children within a group.
    /// </summary>
    private static void Visit(Transform t, Matrix4x4 world, Matrix4x4 screenM, Camera? persp, float alpha, bool clip, Rect clipRect,
        Canvas canvas, int group, int overlay, bool isGroupRoot, int stencil)
    {
        var so = t.SceneObject;
        CanvasRenderer? r = null;
        Graphic? gr = null;
        bool hasGraphic = false;
        RectMask2D? mask = null;
        Mask? stencilMask = null;
        var comps = so.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas cv when !isGroupRoot:
                    // A disabled nested canvas hides its whole subtree, itself included.
                    if (!cv.Enabled) return;
                    canvas = cv;
                    if (cv.OverrideSorting) group = NewGroup(cv, overlay, s_groups[group].Camera);
                    break;
                case CanvasGroup cg when cg.IsActiveAndEnabled:
                    // Alphas multiply down the tree: 0.5 under 0.5 gives 0.25. A group that
                    // ignores its parents starts afresh, giving 0.5 here.
                    alpha = cg.IgnoreParentGroups ? cg.Alpha : alpha * cg.Alpha;
                    break;
                case CanvasRenderer cr:
                    r = cr;
                    break;
                case Graphic g:
                    // Set even for a disabled graphic, so that its renderer is left out below
                    // instead of being taken for one whose mesh was set by code.
                    hasGraphic = true;
                    if (g.IsActiveAndEnabled) gr = g;
                    break;
                case RectMask2D m when m.IsActiveAndEnabled:
                    mask = m;
                    break;
                case Mask sm when sm.IsActiveAndEnabled:
                    stencilMask = sm;
                    break;
            }
        }
        var M = world * screenM;
        if (mask is not null)
        {
            // This happens before the object's own entry is made, so a rect mask also clips the
            // graphic on its own object. Nested masks narrow the rectangle further.
            var mr = ScreenBounds(mask.LocalClipRect, M, world, persp);
            clipRect = clip ? Intersect(clipRect, mr) : mr;
            clip = true;
        }
        // A stencil mask draws its graphic into the stencil (one level deeper), its children test against that level,
        // and after them the same shape is taken out again.
        bool masking = stencilMask is not null && gr is not null && r is not null;
        // Levels count nested masks: an outer mask writes 1 and its children test 1; a mask among
        // them writes 2 and its own children test 2.
        int childStencil = masking ? stencil + 1 : stencil;
        if (r is not null && (gr is not null || !hasGraphic))
        {
            var entry = new Entry { R = r, G = gr, M = M, Persp = persp, World = world, Alpha = alpha, Clip = clip, ClipRect = clipRect, Canvas = canvas };
            // A graphic that is not maskable ignores the masks above it; other graphics and bare
            // renderers are tested.
            bool testsParent = stencil > 0 && (gr is not MaskableGraphic mgs || mgs.Maskable);
            if (masking) { entry.Stencil = stencilMask!.ShowMaskGraphic ? StencilUse.Write : StencilUse.WriteHidden; entry.StencilRef = childStencil; }
            else if (testsParent) { entry.Stencil = StencilUse.Test; entry.StencilRef = stencil; }
            s_entries.Add(entry);
            s_groups[group].Entries.Add(s_entries.Count - 1);
            if (gr is not null) GraphicRegistry.Add(canvas, gr);
        }
        // The index is kept now because the children append their own entries behind it.
        int eraseAt = masking ? s_entries.Count - 1 : -1;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.SceneObject.ActiveSelf) continue;
            Visit(child, Local(child) * world, screenM, persp, alpha, clip, clipRect, canvas, group, overlay, false, childStencil);
        }
        if (eraseAt >= 0)
        {
            // A struct copy of the mask's entry, so the same mesh and matrices are drawn again.
            // Clearing G leaves the graphic's depth and cull state to the first entry.
            var erase = s_entries[eraseAt];
            erase.Stencil = StencilUse.Erase;
            erase.G = null;
            s_entries.Add(erase);
            s_groups[group].Entries.Add(s_entries.Count - 1);
        }
    }

    /// <summary>
    /// The upper edges are held at or above the lower ones, so rectangles that do not meet give an
    /// empty result, not a negative size: x ranges 0 to 10 and 20 to 30 give 20 to 20.
    /// </summary>
    private static Rect Intersect(Rect a, Rect b) =>
        Rect.MinMaxRect(Math.Max(a.xMin, b.xMin), Math.Max(a.yMin, b.yMin), Math.Max(Math.Max(a.xMin, b.xMin), Math.Min(a.xMax, b.xMax)), Math.Max(Math.Max(a.yMin, b.yMin), Math.Min(a.yMax, b.yMax)));

    private static NVector3 ToScreen(NVector3 p, in Matrix4x4 m, in Matrix4x4 world, Camera? persp)
    {
        if (persp is null) return NVector3.Transform(p, m);
        var w = NVector3.Transform(p, world);
        var s = persp.WorldToScreenPoint(new Engine.Vector3(w.X, w.Y, w.Z));
        return new NVector3(s.x, s.y, s.z);
    }

    /// <summary>
    /// Returns the axis-aligned box around the four transformed corners, so a rotated rectangle
    /// yields a larger upright one. The corners go through a shared buffer that each call
    /// overwrites.
    /// </summary>
    private static Rect ScreenBounds(Rect local, in Matrix4x4 m, in Matrix4x4 world, Camera? persp)
    {
        s_corners[0] = new NVector3(local.xMin, local.yMin, 0);
        s_corners[1] = new NVector3(local.xMin, local.yMax, 0);
        s_corners[2] = new NVector3(local.xMax, local.yMax, 0);
        s_corners[3] = new NVector3(local.xMax, local.yMin, 0);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = ToScreen(s_corners[i], m, world, persp);
            x0 = Math.Min(x0, p.X); y0 = Math.Min(y0, p.Y); x1 = Math.Max(x1, p.X); y1 = Math.Max(y1, p.Y);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>The mask's shape again, after its children, taking its stencil level out (the renderer's state is left alone).</summary>
    private static void EmitErase(DrawList list, in Entry e, Group grp)
    {
        // Cull and the clip state were set by Emit for the mask's own entry, which comes earlier
        // in the same group. Full alpha and a white tint then make the erase independent of the
        // element's fade.
        if (e.R.Cull) return;
        bool hasClip = e.R.HasRectClipping;
        var clipRect = e.R.ClipRect;
        var copy = e;
        copy.Clip = hasClip;
        copy.ClipRect = clipRect;
        copy.Alpha = 1;
        AddMesh(list, copy, grp, hasClip, new Color(1, 1, 1, 1));
    }

    private static void Emit(DrawList list, in Entry e, Group grp)
    {
        var r = e.R;
        bool clip = e.Clip && (e.G is not MaskableGraphic mg || mg.Maskable);
        if (clip && e.G is not null)
        {
            var rb = ScreenBounds(e.G.RectTransform.Rect, e.M, e.World, e.Persp);
            // Touching edges count as outside. Culling goes by the graphic's rectangle, not by its
            // mesh, and returns before the clip state is updated.
            bool culled = !(rb.xMax > e.ClipRect.xMin && rb.xMin < e.ClipRect.xMax && rb.yMax > e.ClipRect.yMin && rb.yMin < e.ClipRect.yMax);
            r.Cull = culled;
            if (e.G is MaskableGraphic mgc) mgc.SetCulled(culled);
            if (culled) return;
        }
        else
        {
            // Reached without clipping and for bare renderers, which have no rectangle to test; a
            // cull flag left from an earlier frame must be taken back.
            r.Cull = false;
            if (e.G is MaskableGraphic mgf) mgf.SetCulled(false);
        }
        r.HasRectClipping = clip;
        r.ClipRect = clip ? e.ClipRect : default;
        AddMesh(list, e, grp, clip, r.Color);
    }

    private static void AddMesh(DrawList list, in Entry e, Group grp, bool clip, Color tint)
    {
        var r = e.R;
        int n = r.VertCount, ni = r.TriCount;
        if (n == 0 || ni == 0) return;
        float a = tint.a * e.Alpha;
        // Empty or fully transparent meshes leave before a command is added, so the list gets no
        // empty commands.
        if (a <= 0) return;
        var cmd = list.Add();
        cmd.Texture = r.Texture is { IsDestroyed: false } tex ? tex : Texture2D.WhiteTexture;
        cmd.Material = r.Material;
        cmd.Stencil = e.Stencil;
        cmd.StencilRef = e.StencilRef;
        cmd.Clip = clip;
        cmd.ClipRect = clip ? e.ClipRect : default;
        cmd.Source = r;
        cmd.Canvas = grp.Canvas;
        cmd.SortingLayerValue = grp.Layer;
        cmd.SortingOrder = grp.Order;
        list.EnsureVertices(n);
        list.EnsureIndices(ni);
        var dst = list.Vertices;
        int vs = list.VertexCount;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        // The tint becomes fixed point with 256 as one, so that white changes nothing: 255 * 256
        // >> 8 = 255, where a factor of 255 would give 254. A tint of 0.5 becomes 128 and turns
        // 255 into 127.
        int tr = (int)(Mathf.Clamp01(tint.r) * 256), tg = (int)(Mathf.Clamp01(tint.g) * 256), tb = (int)(Mathf.Clamp01(tint.b) * 256), ta = (int)(Mathf.Clamp01(a) * 256);
        var src = r.Verts;
        var m = e.M;
        for (int i = 0; i < n; i++)
        {
            ref var v = ref src[i];
            var p = ToScreen(new NVector3(v.position.x, v.position.y, v.position.z), m, e.World, e.Persp);
            ref var d = ref dst[vs + i];
            // Screen depth is dropped; what covers what follows from the order in the list.
            d.X = p.X; d.Y = p.Y; d.U = v.uv0.x; d.V = v.uv0.y;
            d.Color = new Color32((byte)(v.color.r * tr >> 8), (byte)(v.color.g * tg >> 8), (byte)(v.color.b * tb >> 8), (byte)(v.color.a * ta >> 8));
            if (p.X < x0) x0 = p.X; if (p.X > x1) x1 = p.X; if (p.Y < y0) y0 = p.Y; if (p.Y > y1) y1 = p.Y;
        }
        list.VertexCount += n;
        var di = list.Indices;
        int ic = list.IndexCount;
        var tris = r.Tris;
        // The mesh's indices start at zero and are shifted to its place in the shared vertex
        // array: behind 8 earlier vertices, index 2 becomes 10.
        for (int i = 0; i < ni; i++) di[ic + i] = vs + tris[i];
        list.IndexCount += ni;
        cmd.VertexCount = n;
        cmd.IndexCount = ni;
        cmd.Bounds = Rect.MinMaxRect(x0, y0, x1, y1);
    }

    internal static void Reset() { s_entries.Clear(); s_groups.Clear(); s_roots.Clear(); }
}
