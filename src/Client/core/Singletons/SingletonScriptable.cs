using Engine;

namespace Client.Library;

/// <summary>Base of managers that are plain engine data objects; the instance is created on first access.</summary>
public abstract class SingletonScriptable<T> : DataObject where T : SingletonScriptable<T>, new()
{
    protected static T? _instance;

    public static T instance
    {
        get
        {
            if (_instance == null)
            {
                _instance = Create<T>();
                _instance.AfterCreate();
            }
            return _instance;
        }
    }

    public static void Init() => _ = instance;

    /// <summary>Runs once right after creation.</summary>
    protected virtual void AfterCreate() { }

    /// <summary>Resets the manager's state; the relaunch calls it.</summary>
    public virtual void Clear() { }

    protected abstract override void OnDestroy();
}
