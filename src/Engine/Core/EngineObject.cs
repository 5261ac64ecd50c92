namespace Engine;

/// <summary>Base of every engine-managed object; a destroyed object compares equal to null and is false.</summary>
public abstract partial class EngineObject
{
    private static int s_nextId;

    private string _name = "";

    protected EngineObject() => InstanceId = Interlocked.Increment(ref s_nextId);

    /// <summary>A number unique to this object within the run.</summary>
    public int InstanceId { get; }

    /// <summary>The object's name (a component's is its scene object's).</summary>
    public virtual string Name { get => _name; set => _name = value ?? ""; }

    /// <summary>True once the object was destroyed; scripts then get nil for it.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Whether the object exists and was not destroyed.</summary>
    public static bool IsAlive(EngineObject? o) => o is not null && !o.IsDestroyed;

    public static implicit operator bool(EngineObject? o) => IsAlive(o);

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = !IsAlive(a), bNull = !IsAlive(b);
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && IsDestroyed;

    public override int GetHashCode() => InstanceId;

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Destroys the object at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (IsAlive(obj)) World.ScheduleDestroy(obj!);
    }

    /// <summary>Destroys the object now, running its destroy callbacks before returning.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (IsAlive(obj)) obj!.DestroyNow();
    }

    /// <summary>Keeps the root of the object's hierarchy alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        var so = obj switch { SceneObject s => s, Component c => c.SceneObject, _ => null };
        if (so is null) return;
        var root = so.Transform.Root.SceneObject;
        root.KeepAcrossSceneLoads = true;
    }

    /// <summary>Every live component of type T whose object is active in the hierarchy.</summary>
    public static T[] FindObjectsOfType<T>() where T : class => World.FindActive<T>(includeInactive: false);

    /// <summary>The first live component of type T whose object is active in the hierarchy.</summary>
    public static T? FindObjectOfType<T>() where T : class
    {
        var all = World.FindActive<T>(includeInactive: false);
        return all.Length > 0 ? all[0] : null;
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>Runs the object's destruction; derived kinds add their callbacks.</summary>
    internal abstract void DestroyNow();
}
