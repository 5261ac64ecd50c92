using System.Runtime.CompilerServices;
using Engine;
using Engine.UI;

namespace Client.Library;

public static partial class StaticUtility
{
    private static readonly Vector3 s_hiddenPosition = new(100000, 100000, 100000);

    // Where each object hidden by TempHideTransform stood, so showing it puts it back.
    private static readonly ConditionalWeakTable<Transform, StrongBox<Vector3>> s_hiddenFrom = new();

    /// <summary>Deferred destroy of each child of the object, last first.</summary>
    public static void DestroyAllChildren(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        EngineExtension.DestroyAllChildren(parent.Transform);
    }

    public static void DestroyAllChildrenInTrans(Transform parentTrans)
    {
        ArgumentNullException.ThrowIfNull(parentTrans);
        EngineExtension.DestroyAllChildren(parentTrans);
    }

    /// <summary>The named layer on the object and its active descendants (an inactive child's subtree is left out).</summary>
    public static void ChangeAllChildrenLayer(SceneObject parent, string layerName) => EngineExtension.ChangeAllChildrenLayer(parent, layerName);

    public static void ChangeAllChildrenSortingLayer(SceneObject parent, string layerName) => EngineExtension.ChangeAllChildrenSorting(parent, layerName);

    public static void ChangeAllChildrenSortingOrder(SceneObject parent, int sortingOrder) => EngineExtension.ChangeAllChildrenSorting(parent, sortingOrder);

    public static void ChangeAllChildrenSortingLayerAndOrder(SceneObject parent, string layerName, int sortingOrder) =>
        EngineExtension.ChangeAllChildrenSorting(parent, layerName, sortingOrder);

    /// <summary>The sorting order of the first renderer on the object or its active descendants; 0 when there is none.</summary>
    public static int returnCurrentLayer(SceneObject parent) => EngineExtension.Renderers(parent).FirstOrDefault()?.SortingOrder ?? 0;

    /// <summary>Greys every graphic of the subtree (inactive ones included) but those on <paramref name="excepts"/>, or gives them their default material back.</summary>
    /// <remarks>The grey material is cached in the group "public" first; graphics destroyed before it arrives are skipped.</remarks>
    public static void SetRootGrey(SceneObject? root, bool isGrey, SceneObject[]? excepts = null)
    {
        if (root == null) return;
        var skip = excepts?.Where(e => e is not null).ToHashSet() ?? new HashSet<SceneObject>();
        var graphics = root.GetComponentsInChildren<Graphic>(includeInactive: true).Where(g => !skip.Contains(g.SceneObject)).ToList();
        if (!isGrey)
        {
            foreach (var g in graphics) g.Material = null!;
            return;
        }
        WithGreyMaterial(mat =>
        {
            foreach (var g in graphics)
                if (g != null) g.Material = mat;
        });
    }

    /// <summary>Greys one graphic once the grey material is cached (skipped when the graphic is gone by then), or gives it its default material.</summary>
    public static void SetGraphicToGrey(Graphic graphic, bool toGrey)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        if (!toGrey)
        {
            graphic.Material = null!;
            return;
        }
        WithGreyMaterial(mat => { if (graphic != null) graphic.Material = mat; });
    }

    private static void WithGreyMaterial(Action<Material> apply)
    {
        var cache = ObjectCache.instance;
        cache.CacheAssets(false, "public", null, () =>
        {
            var mat = cache.SharedMaterial(GREY_MAT);
            if (mat != null) apply(mat);
        }, GREY_MAT);
    }

    /// <summary>Shows or hides an object; one with a canvas group stays active and is hidden through its alpha and raycast blocking.</summary>
    public static void OptimizeSetSceneObjectActive(SceneObject obj, bool active)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (!obj.ActiveSelf && active)
        {
            obj.SetActive(true);
            return;
        }
        var group = obj.GetComponent<CanvasGroup>();
        if (group != null)
        {
            group.Alpha = active ? 1 : 0;
            group.BlocksRaycasts = active;
            return;
        }
        obj.SetActive(active);
    }

    public static void MoveToFarAwayPos(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.Position += new Vector3(0, 0, -FAR_AWAY_DISTANCE);
    }

    public static void MoveBackFromFarAwayPos(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.Position += new Vector3(0, 0, FAR_AWAY_DISTANCE);
    }

    /// <summary>Moves the object far out of view, or back to where it stood before it was hidden.</summary>
    /// <remarks>Hiding an object already hidden keeps its first place; showing one that was not hidden leaves it where it is.</remarks>
    public static void TempHideTransform(Transform target, bool hide)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (hide)
        {
            if (!s_hiddenFrom.TryGetValue(target, out _)) s_hiddenFrom.Add(target, new StrongBox<Vector3>(target.Position));
            target.Position = s_hiddenPosition;
            return;
        }
        if (!s_hiddenFrom.TryGetValue(target, out var from)) return;
        s_hiddenFrom.Remove(target);
        target.Position = from.Value;
    }

    /// <summary>Restores a canvas's sorting from a record the script kept, removing the canvas and raycaster the script added.</summary>
    public static void RecoverUISortByCanvasInfo(SceneObject? target, RecordCanvasInfo? canvasInfo)
    {
        if (target == null)
        {
            Debuger.LogFormat("RecoverUISortByCanvasInfo, target已经销毁", LogLevel.Warning);
            return;
        }
        if (canvasInfo is null)
        {
            Debuger.LogFormat("canvasInfo为空", LogLevel.Warning);
            return;
        }
        var canvas = target.GetComponent<Canvas>();
        if (canvas == null) return;
        if (canvasInfo.RaycasterFromCreate && target.GetComponent<GraphicRaycaster>() is { } raycaster) EngineObject.Destroy(raycaster);
        if (canvasInfo.CanvasFromCreate)
        {
            EngineObject.Destroy(canvas);
            return;
        }
        canvas.OverrideSorting = canvasInfo.OverrideSorting;
        canvas.SortingLayerName = canvasInfo.SortingLayerName;
        canvas.SortingOrder = canvasInfo.SortingOrder;
    }

    /// <summary>Forgets the hidden places and the camera textures of the last run (a new host has destroyed them).</summary>
    internal static void ResetForNewRun()
    {
        s_hiddenFrom.Clear();
        s_camTargets.Clear();
        WaitEndFrame = new WaitForEndOfFrame();
    }
}
