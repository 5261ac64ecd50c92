using Client.Library.LuaBinding;
using Engine;
using Engine.UI;

namespace Client.Library;

/// <summary>Ties one UI template to one Lua view table: hands its widgets to the script and forwards their events to view functions.</summary>
public partial class ComponentsBinder : Behaviour, IDisposable, IViewBinder
{
    private LuaTable? _owner;
    public BindComponentContainer[] BindContainers = [];
    public BindSceneObject[]? BindSceneObjects;
    private readonly Dictionary<Type, Dictionary<string, CachedFunction>> _cachedLuaFunctions = new();

    /// <summary>The widget and component types a template author may bind (authoring data; the client reads none of it).</summary>
    public static Type[] ComponentTypes =
    {
        typeof(ExtendButton), typeof(Image), typeof(RawImage), typeof(Text), typeof(CanvasGroup), typeof(Canvas), typeof(Slider),
        typeof(InputField), typeof(LocalizedText), typeof(ScrollRect), typeof(Dropdown), typeof(Toggle), typeof(EventTrigger),
        typeof(DragHandlerListener), typeof(VerticalLayoutGroup), typeof(HorizontalLayoutGroup), typeof(GridLayoutGroup),
        typeof(RectTransform), typeof(Empty4Raycast), typeof(RectPosAutoSetter), typeof(UIItemGrid), typeof(Director),
        typeof(TimeLineAnimationControl), typeof(ScrollRectZedodi), typeof(DragView), typeof(FillBar), typeof(UIProgressBar),
    };

    private readonly record struct CachedFunction(LuaFunction? Function, Delegate? Call);

    /// <summary>Writes the bound widgets and objects into <paramref name="mapping"/> by type name and key, and makes <paramref name="target"/> the view.</summary>
    public void BindView(LuaTable target, LuaTable mapping)
    {
        ReleaseOwner();
        _owner = target;
        using var getNameFn = target.Get("getName") as LuaFunction;
        var getName = getNameFn?.ToDelegate<Func<LuaTable, SceneObject, string>>();
        foreach (var container in BindContainers ?? [])
        {
            if (container is null) continue;
            var sub = mapping.Get(container.TypeName) as LuaTable;
            if (sub is null)
            {
                sub = LuaHelper.instance.NewTable();
                if (sub is null) return;
                mapping.Set(container.TypeName, sub);
            }
            foreach (var c in container.Components ?? [])
            {
                if (c is null) continue;
                sub.Set(c.Key, c.Target);
                if (c.Target is ExtendButton button && IsAlive(button))
                    button.SetName = getName?.Invoke(target, button.SceneObject);
            }
            sub.Dispose();
        }
        if (BindSceneObjects is not null)
        {
            using var objects = LuaHelper.instance.NewTable();
            if (objects is null) return;
            mapping.Set(nameof(SceneObject), objects);
            foreach (var o in BindSceneObjects)
                if (o is not null) objects.Set(o.Name, o.Target);
        }
    }

    /// <summary>The click path: "OnAllClickEvent" with the object's name, then (only when it exists) message 29 and "OnClick_" + sender.</summary>
    public void OnClickButton(string senderName, SceneObject? buttonGo)
    {
        var view = _owner;
        if (view is null) return;
        GetFunc<Action<LuaTable, string>>("OnAllClickEvent")?.Invoke(view, IsAlive(buttonGo) ? buttonGo!.Name : "");
        var click = GetFunc<Action<LuaTable>>(GetConcatString(ConcatConst.ONCLICK, senderName));
        if (click is null) return;
        MsgCenter.Broadcast(SysMsgDef.Notify_ExButtonClicked, buttonGo);
        click(view);
    }

    /// <summary>Releases the view table; later events find no view.</summary>
    public virtual void Dispose()
    {
        ReleaseOwner();
        ClearFunctionCache();
    }

    protected override void OnEnable() => BindEvents(true);

    protected override void OnDisable()
    {
        BindEvents(false);
        ClearFunctionCache();
    }

    protected override void OnDestroy() => Dispose();

    private void ReleaseOwner()
    {
        _owner?.Dispose();
        _owner = null;
    }

    /// <summary>The view function of that shape and name, looked up again while it is missing; none without a view.</summary>
    internal T? GetFunc<T>(string name) where T : Delegate
    {
        var view = _owner;
        if (view is null || view.IsDisposed || name.Length == 0) return null;
        if (!_cachedLuaFunctions.TryGetValue(typeof(T), out var byName)) _cachedLuaFunctions[typeof(T)] = byName = new();
        if (byName.TryGetValue(name, out var cached) && cached.Call is T hit) return hit;
        var fn = view.Get(name) as LuaFunction;
        var call = fn?.ToDelegate<T>();
        byName[name] = new CachedFunction(fn, call);
        return call;
    }

    private void ClearFunctionCache()
    {
        foreach (var byName in _cachedLuaFunctions.Values)
        {
            foreach (var f in byName.Values) f.Function?.Dispose();
            byName.Clear();
        }
        _cachedLuaFunctions.Clear();
    }
}
