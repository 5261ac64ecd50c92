/*
 * Builds one screen draw list per frame and hands it to the backend at the end, while pictures for
 * target textures and image effects are drawn by the backend along the way. RenderFrame sorts the
 * active cameras and sends each through RenderCamera, which collects its renderers and canvas
 * groups, records them in order and then runs the camera's effects; canvas groups without a camera
 * follow on top. The static lists are scratch state shared by these steps, so CanvasDrawer.Prepare
 * has to run before groups are read. While ScreenList is set, blits to the screen are recorded
 * rather than drawn, and the textures they sample must stay out of the pool until the backend has
 * drawn the list.
 */
using Engine.UI;

namespace Engine;

/// <summary>Draws the frame: each enabled camera by depth (its scene renderers and its canvases, sorted together), then the overlay canvases.</summary>
/// <remarks>
/// A camera with a target texture draws into it; a camera with image effects draws into a temporary texture that its
/// effects then draw onward. Within a camera, renderers and canvases sort by sorting layer, order, then distance (far first).
/// </remarks>
internal static class FrameRenderer
{
    /// <summary>
    /// One thing to draw: either a renderer, with Group -1, or a canvas group, with Renderer null
    /// and Group an index into CanvasDrawer.Groups.
    /// </summary>
    private struct Item
    {
        public Renderer? Renderer;
        public int Group;
        public int Layer, Order, Seq;
        public float Distance;
    }

    private static readonly List<Item> s_items = new();
    private static readonly List<Camera> s_cameras = new();
    private static readonly Stack<DrawList> s_listPool = new();
    private static readonly RenderContext s_context = new();
    private static readonly List<IImageEffect> s_effects = new();
    /// <summary>
    /// Restarts at 0 each frame and runs on across cameras and overlay canvases, so a higher number
    /// was recorded later.
    /// </summary>
    private static int s_drawOrder;
    /// <summary>
    /// Temporary textures that recorded screen quads still sample. Releasing one early would let a
    /// later camera get it from the pool and draw over it before the screen list is drawn.
    /// </summary>
    private static readonly List<RenderTexture> s_releaseAfterFrame = new();

    /// <summary>The screen list being built while the frame draws; blits to the screen join it.</summary>
    internal static DrawList? ScreenList { get; private set; }

    public static void RenderFrame(DrawList screen, IRenderBackend? backend)
    {
        screen.Clear();
        CanvasDrawer.Prepare();
        s_drawOrder = 0;
        ScreenList = screen;
        try
        {
            s_cameras.Clear();
            foreach (var c in Camera.AllCameras) if (c.IsActiveAndEnabled) s_cameras.Add(c);
            // By depth; cameras of one depth keep their enable order.
            for (int i = 1; i < s_cameras.Count; i++)
            {
                var c = s_cameras[i];
                int j = i - 1;
                // The strict comparison is what keeps ties in place: depths 1, 0, 0 become 0, 0, 1
                // with the two zeros in their first order. List.Sort is not stable and would not
                // promise that.
                while (j >= 0 && s_cameras[j].Depth > c.Depth) { s_cameras[j + 1] = s_cameras[j]; j--; }
                s_cameras[j + 1] = c;
            }
            // A camera's effect may enable or disable cameras; the frame draws the ones collected here.
            for (int i = 0; i < s_cameras.Count; i++)
            {
                var cam = s_cameras[i];
                if (cam.IsDestroyed) continue;
                try { RenderCamera(cam, screen, backend); }
                catch (Exception e) { EngineLog.Exception(e, $"camera {cam.Name}"); }
            }
            var groups = CanvasDrawer.Groups;
            for (int gi = 0; gi < groups.Count; gi++)
                if (groups[gi].Camera is null) CanvasDrawer.EmitGroup(screen, gi, ref s_drawOrder);
            // The immediate-mode GUI draws over everything.
            Gui.GuiSystem.AppendDraws(screen);
        }
        finally { ScreenList = null; }
        backend?.Draw(screen);
        // Pictures the screen list samples (image effects drawing onto the screen) go back only now.
        foreach (var t in s_releaseAfterFrame) RenderTexture.ReleaseTemporary(t);
        s_releaseAfterFrame.Clear();
    }

    /// <summary>Draws one camera now into its target (or the screen) outside the frame's drawing.</summary>
    public static void RenderOnDemand(Camera cam)
    {
        if (cam.IsDestroyed) return;
        var backend = RenderBackends.Current;
        // A call made during the frame, such as from an image effect, keeps the groups already
        // prepared, because collected items and the overlay loop refer to them by index.
        bool inFrame = ScreenList is not null;
        if (!inFrame)
        {
            // Outside the frame's drawing, pending layout and meshes are brought up to date first.
            UISystem.UpdateMeshes();
            CanvasDrawer.Prepare();
        }
        var list = RentList();
        try
        {
            RenderCamera(cam, list, backend, onDemand: true);
        }
        finally { s_listPool.Push(list); }
    }

    private static void RenderCamera(Camera cam, DrawList screen, IRenderBackend? backend, bool onDemand = false)
    {
        var target = cam.TargetTexture is { IsDestroyed: false } t ? t : null;
        s_effects.Clear();
        foreach (var c in cam.SceneObject.Components)
            if (c is IImageEffect fx && c is Behaviour { IsActiveAndEnabled: true }) s_effects.Add(fx);
        // Copied because s_effects is shared: an effect that renders another camera comes back
        // through this method and refills the list.
        var effects = s_effects.Count == 0 ? Array.Empty<IImageEffect>() : s_effects.ToArray();
        // Only a camera with no target, no effects and no on-demand call records straight into the
        // screen list; the others need a list of their own that can be drawn at once.
        bool direct = target is null && effects.Length == 0 && !onDemand;
        RenderTexture? temp = null;
        var list = direct ? screen : RentList();
        try
        {
            // Lists go back to the pool with their commands still in them, so they are emptied on
            // the way out.
            if (!direct) list.Clear();
            if (effects.Length > 0)
            {
                temp = RenderTexture.GetTemporary(cam.PixelWidth, cam.PixelHeight, 24);
                temp.Name = cam.Name + " picture";
            }
            AddClear(cam, list, temp is not null || target is not null);
            Collect(cam);
            s_context.Begin(cam, list);
            foreach (var item in s_items)
            {
                if (item.Renderer is { } r)
                {
                    s_context.Current = r;
                    s_context.LayerValue = item.Layer;
                    s_context.Order = item.Order;
                    // A renderer that adds no commands takes no draw number and keeps its previous
                    // LastDrawOrder.
                    int before = list.CommandCount;
                    try { r.Render(s_context); }
                    catch (Exception e) { EngineLog.Exception(e, $"rendering {r.Name}"); }
                    if (list.CommandCount > before) r.LastDrawOrder = s_drawOrder++;
                }
                else CanvasDrawer.EmitGroup(list, item.Group, ref s_drawOrder);
            }
            s_context.Current = null;
            if (temp is not null)
            {
                // Drawn now, not recorded, since the first effect needs a finished picture to
                // read.
                backend?.DrawTo(list, temp, cam);
                temp.Version++;
                var prevActive = RenderTexture.Active;
                var src = temp;
                for (int i = 0; i < effects.Length; i++)
                {
                    bool last = i == effects.Length - 1;
                    // Effects form a chain: with three, temp goes to A, A to B, and B to the
                    // camera's target, where null means the screen.
                    var dst = last ? target : RenderTexture.GetTemporary(cam.PixelWidth, cam.PixelHeight, 0);
                    // When an effect before the last throws, its input is copied onward so the
                    // next one still has a picture to work on.
                    try { effects[i].OnRenderImage(src, dst); }
                    catch (Exception e) { EngineLog.Exception(e, "image effect"); if (!last) Graphics.Blit(src, dst); }
                    // An intermediate picture is done once the next effect has read it, except
                    // when that read was only recorded in the screen list. The first picture,
                    // temp, is left to the finally block.
                    if (!ReferenceEquals(src, temp))
                    {
                        if (last && ScreenList is not null && target is null) s_releaseAfterFrame.Add(src);
                        else RenderTexture.ReleaseTemporary(src);
                    }
                    if (!last) src = dst!;
                }
                RenderTexture.Active = prevActive;
            }
            else if (!direct)
            {
                // An on-demand camera without a target or effects also comes here, passing a null
                // target.
                backend?.DrawTo(list, target, cam);
                if (target is not null) target.Version++;
            }
        }
        finally
        {
            if (temp is not null)
            {
                // Runs even after an exception, so the picture goes back to the pool either way,
                // at once or after the frame.
                if (ScreenList is not null && target is null) s_releaseAfterFrame.Add(temp);
                else RenderTexture.ReleaseTemporary(temp);
            }
            if (!direct) s_listPool.Push(list);
        }
    }

    /// <summary>
    /// A depth-only camera on the screen adds no clear, which leaves the cameras below it visible.
    /// In its own target it starts from transparent, as a pooled texture may hold an older picture.
    /// </summary>
    private static void AddClear(Camera cam, DrawList list, bool ownTarget)
    {
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                list.AddClear(cam.BackgroundColor);
                break;
            case CameraClearFlags.Depth when ownTarget:
                list.AddClear(Color.clear);
                break;
        }
    }

    private static void Collect(Camera cam)
    {
        s_items.Clear();
        int seq = 0;
        var renderers = Renderer.AllEnabled;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled || !cam.SeesLayer(r.SceneObject.Layer)) continue;
            // The z in the camera's local space serves as the distance for sorting.
            var p = cam.Transform.InverseTransformPoint(r.Transform.Position);
            s_items.Add(new Item { Renderer = r, Group = -1, Layer = SortingLayer.GetLayerValueFromName(r.SortingLayerName), Order = r.SortingOrder, Distance = p.z, Seq = seq++ });
        }
        var groups = CanvasDrawer.Groups;
        for (int gi = 0; gi < groups.Count; gi++)
        {
            var g = groups[gi];
            if (!ReferenceEquals(g.Camera, cam) || !cam.SeesLayer(g.Canvas.SceneObject.Layer)) continue;
            s_items.Add(new Item { Group = gi, Layer = g.Layer, Order = g.Order, Distance = g.Distance, Seq = seq++ });
        }
        // Distance is compared in reverse, so with equal layer and order an item at 10 is drawn
        // before one at 4. Seq settles full ties, as the sort is not stable; renderers are
        // numbered before canvas groups, so a tied canvas lands on top.
        s_items.Sort((a, b) =>
        {
            int c = a.Layer.CompareTo(b.Layer);
            if (c == 0) c = a.Order.CompareTo(b.Order);
            if (c == 0) c = b.Distance.CompareTo(a.Distance);
            return c != 0 ? c : a.Seq.CompareTo(b.Seq);
        });
    }

    private static DrawList RentList() => s_listPool.Count > 0 ? s_listPool.Pop() : new DrawList();

    /// <summary>
    /// Held textures are dropped here without being released; they count as in use until
    /// RenderTexture.ResetAll empties the pool.
    /// </summary>
    internal static void Reset()
    {
        s_items.Clear();
        s_cameras.Clear();
        ScreenList = null;
        s_releaseAfterFrame.Clear();
    }
}
