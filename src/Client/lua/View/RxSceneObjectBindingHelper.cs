using Client.Library.LuaBinding;
using Engine;
using R3;

namespace Client.Library;

/// <summary>Hands a scene object's enable, disable and destroy events to script functions.</summary>
public static class RxSceneObjectBindingHelper
{
    /// <summary>From now on each enable, disable and (once) the destroy of <paramref name="go"/> calls the matching function with <paramref name="owner"/>.</summary>
    /// <remarks>A second call on the same object replaces the listeners of the first.</remarks>
    public static void AttachLuaLifeListeners(SceneObject go, LuaTable owner, Action<LuaTable>? onEnable, Action<LuaTable>? onDisable, Action<LuaTable>? onDestroy)
    {
        if (go is null || go.IsDestroyed) return;
        var holder = go.GetOrAddComponent<LuaLifeListeners>();
        holder.Replace(go.Transform, owner, onEnable, onDisable, onDestroy);
    }
}

/// <summary>The script life listeners of one object (kept on the object so a second attach replaces the first).</summary>
internal sealed class LuaLifeListeners : Behaviour
{
    private readonly CompositeDisposable _subscriptions = new();
    private LuaTable? _owner;

    public void Replace(Component anchor, LuaTable owner, Action<LuaTable>? onEnable, Action<LuaTable>? onDisable, Action<LuaTable>? onDestroy)
    {
        _subscriptions.Clear();
        _owner = owner;
        if (onEnable is not null) _subscriptions.Add(anchor.OnEnableAsObservable().Subscribe(_ => Call(onEnable)));
        if (onDisable is not null) _subscriptions.Add(anchor.OnDisableAsObservable().Subscribe(_ => Call(onDisable)));
        if (onDestroy is not null) _subscriptions.Add(anchor.OnDestroyAsObservable().Take(1).Subscribe(_ => { Call(onDestroy); _owner = null; }));
    }

    private void Call(Action<LuaTable> fn)
    {
        if (_owner is { IsDisposed: false } owner) fn(owner);
        else EngineLog.Warning("A life listener's Lua environment is gone; the call is dropped");
    }

    // Nothing to undo at destroy: the triggers complete their streams themselves, in whatever order the components go.
}
