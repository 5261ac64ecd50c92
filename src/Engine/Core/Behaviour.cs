/*
 * Carries a script component through its life, from attachment to destruction, by turning state
 * changes into callbacks. Attachment, activity changes and the Enabled setter all end in
 * UpdateEnableState, which compares the wanted state with the last one reported and calls OnEnable
 * or OnDisable only on a difference. The internal Run methods are the entry points for the other
 * callbacks, and they pass through World.Guard with the behaviour and a callback name.
 * BehaviourCallbacks uses reflection to record which frame callbacks a concrete type overrides,
 * and caches the answer per type.
 */
using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>A script component with enable state, lifecycle callbacks and frame routines.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    /// <summary>
    /// True from just before OnEnable until just before the matching OnDisable; this pairs the two
    /// calls, whatever _enabled says meanwhile.
    /// </summary>
    private bool _enabledCalled;
    internal bool Awoken;
    internal bool Started;
    internal readonly BehaviourCallbacks Callbacks;

    /// <summary>
    /// GetType() is the concrete type even in this base constructor, so overrides in derived
    /// classes are found.
    /// </summary>
    protected Behaviour() => Callbacks = BehaviourCallbacks.For(GetType());

    /// <summary>Whether the behaviour runs its per-frame callbacks; off calls its disable handler.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            UpdateEnableState();
        }
    }

    /// <summary>Enabled, not destroyed, and its scene object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    /// <summary>Asynchronous start-up; a failure of the returned task is logged.</summary>
    protected virtual Task? StartAsync() => null;
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationFocus(bool focus) { }
    protected virtual void OnApplicationPause(bool pause) { }
    protected virtual void OnApplicationQuit() { }
    protected internal virtual void OnRectTransformDimensionsChange() { }
    /// <summary>Immediate-mode GUI: called once a frame, after layout, to place and handle <see cref="Gui.GUI"/> controls.</summary>
    protected virtual void OnGUI() { }

    internal override void OnAttached()
    {
        World.Register(this);
        // On an inactive object Awake waits for the first activation, and the call below does
        // nothing because Awoken is still false.
        if (SceneObject.ActiveInHierarchy) RunAwake();
        UpdateEnableState();
    }

    internal override void OnActiveChanged()
    {
        if (SceneObject.ActiveInHierarchy && !Awoken) RunAwake();
        UpdateEnableState();
    }

    private void RunAwake()
    {
        // Set before the callback, so an activity change raised inside Awake cannot run Awake a
        // second time.
        Awoken = true;
        World.Guard(this, "Awake", Awake);
    }

    private void UpdateEnableState()
    {
        bool should = _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy && Awoken;
        if (should == _enabledCalled) return;
        // Recorded before the callback because handlers may re-enter: if OnEnable sets Enabled to
        // false, the nested call sees true here and runs OnDisable at once.
        _enabledCalled = should;
        if (should) World.Guard(this, "OnEnable", OnEnable);
        else
        {
            World.Guard(this, "OnDisable", OnDisable);
            // Comes after OnDisable so that routines started by that handler are stopped too.
            Routines.StopOwnedBy(this);
        }
    }

    internal override void RunDestroyCallbacks()
    {
        if (_enabledCalled) { _enabledCalled = false; World.Guard(this, "OnDisable", OnDisable); }
        Routines.StopOwnedBy(this);
        // A behaviour whose object was never active had no Awake, so it gets no OnDestroy either.
        if (Awoken) World.Guard(this, "OnDestroy", OnDestroy);
        World.Unregister(this);
    }

    internal void RunStart()
    {
        Started = true;
        World.Guard(this, "Start", Start);
        Task? t = null;
        // The lambda carries the task out through t, which stays null when StartAsync is not
        // overridden.
        World.Guard(this, "StartAsync", () => t = StartAsync());
        if (t is not null) TaskObserver.Observe(t, $"{GetType().Name}.Start");
    }

    internal void RunUpdate() => World.Guard(this, "Update", Update);
    internal void RunFixedUpdate() => World.Guard(this, "FixedUpdate", FixedUpdate);
    internal void RunLateUpdate() => World.Guard(this, "LateUpdate", LateUpdate);
    internal void RunGui() => World.Guard(this, "OnGUI", OnGUI);
    internal void RunFocus(bool f) => World.Guard(this, "OnApplicationFocus", () => OnApplicationFocus(f));
    internal void RunPause(bool p) => World.Guard(this, "OnApplicationPause", () => OnApplicationPause(p));
    internal void RunQuit() => World.Guard(this, "OnApplicationQuit", OnApplicationQuit);

    /// <summary>Starts a frame routine owned by this behaviour; its first step runs now.</summary>
    public Routine StartRoutine(IEnumerator routine) => Routines.Start(this, routine);

    /// <summary>Stops one frame routine started by this behaviour.</summary>
    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every frame routine this behaviour started.</summary>
    public void StopAllRoutines() => Routines.StopOwnedBy(this);
}

/// <summary>Which per-frame callbacks a behaviour type overrides, found once per type.</summary>
internal sealed class BehaviourCallbacks
{
    private static readonly Dictionary<Type, BehaviourCallbacks> s_cache = new();

    public bool Update, FixedUpdate, LateUpdate, Start, Gui;

    public static BehaviourCallbacks For(Type t)
    {
        // The cache is shared by all behaviour constructors, and a Dictionary does not support
        // concurrent writes.
        lock (s_cache)
        {
            if (s_cache.TryGetValue(t, out var c)) return c;
            c = new BehaviourCallbacks
            {
                Update = Overrides(t, "Update"),
                FixedUpdate = Overrides(t, "FixedUpdate"),
                LateUpdate = Overrides(t, "LateUpdate"),
                Start = Overrides(t, "Start") || Overrides(t, "StartAsync"),
                Gui = Overrides(t, "OnGUI"),
            };
            s_cache[t] = c;
            return c;
        }
    }

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // An override's base definition lies in Behaviour while the method itself is declared
        // lower, possibly in an intermediate class. A method that hides Update with "new" is its
        // own base definition, so it does not count.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
