using Engine;

namespace Client.Library;

/// <summary>Base of managers that live on a scene object; the instance is created on first access.</summary>
public abstract class SingletonBehaviour<T> : Behaviour where T : SingletonBehaviour<T>
{
    // Guards the accessor against a derived AfterAwake that reads its own instance.
    private static bool s_creating;

    protected static T? _instance;

    /// <summary>Whether the instance was created (and not destroyed since).</summary>
    public static bool Instanced { get; private set; }

    /// <summary>The one instance, created on first access as a scene object named "__" plus the class name.</summary>
    public static T instance
    {
        get
        {
            if (_instance == null && !Instanced)
            {
                if (s_creating)
                {
                    EngineLog.Error("{0}.instance read while it is being created (from its own AfterAwake?)", typeof(T).Name);
                    return null!;
                }
                s_creating = true;
                try
                {
                    var go = new SceneObject(string.Format("__{0}", typeof(T).Name), typeof(T));
                    _instance = go.GetComponent<T>();
                    Instanced = true;
                }
                finally { s_creating = false; }
            }
            return _instance!;
        }
    }

    protected sealed override void Awake()
    {
        MultiObjectsOfSingletonBehaviourCreated<T>.Check();
        DontDestroyOnLoad(this);
        AfterAwake();
    }

    /// <summary>The derived manager's own start-up work; must not read its own instance.</summary>
    protected virtual void AfterAwake() { }

    /// <summary>Resets the manager's state; the relaunch calls it.</summary>
    public virtual void Clear() { }

    /// <summary>Clears the instance only when this component is the instance, so a stray duplicate leaves it in place.</summary>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
            Instanced = false;
        }
    }
}
