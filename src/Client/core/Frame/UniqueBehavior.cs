using Engine;
using R3;

namespace Assets.Scripts.RxFramework;

/// <summary>The one per-frame object; its update and destroy streams drive the dispatcher and other per-frame work.</summary>
public class UniqueBehavior : Behaviour
{
    private static UniqueBehavior? _instance;

    private readonly Subject<Unit> _update = new();
    private readonly Subject<Unit> _destroy = new();

    public static UniqueBehavior instance
    {
        get
        {
            if (_instance == null)
            {
                var go = new SceneObject(nameof(UniqueBehavior));
                _instance = go.AddComponent<UniqueBehavior>();
                DontDestroyOnLoad(go);
            }
            return _instance;
        }
    }

    /// <summary>Destroys the current per-frame object (at the end of the frame); the next access creates a new one.</summary>
    public static void Init()
    {
        if (_instance == null) return;
        Destroy(_instance.SceneObject);
        _instance = null;
    }

    /// <summary>Emits once per frame of this object.</summary>
    public Observable<Unit> UpdateObserver => _update;

    /// <summary>Emits once when this object is destroyed.</summary>
    public Observable<Unit> OnDestroyObserver => _destroy;

    protected override void Update() => _update.OnNext(Unit.Default);

    protected override void OnDestroy()
    {
        _destroy.OnNext(Unit.Default);
        _destroy.OnCompleted();
        _update.OnCompleted();
        _update.Dispose();
        _destroy.Dispose();
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
