namespace Engine;

/// <summary>An engine-managed data object with no scene object.</summary>
public abstract class DataObject : EngineObject
{
    /// <summary>Creates a data object of type T through the engine.</summary>
    public static T Create<T>() where T : DataObject, new()
    {
        var o = new T();
        o.Name = typeof(T).Name;
        return o;
    }

    public static DataObject Create(Type type)
    {
        if (!typeof(DataObject).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a data object");
        var o = (DataObject)Activator.CreateInstance(type)!;
        o.Name = type.Name;
        return o;
    }

    /// <summary>Called once when the engine destroys the object.</summary>
    protected virtual void OnDestroy() { }

    internal override void DestroyNow()
    {
        try { OnDestroy(); }
        catch (Exception e) { EngineLog.Exception(e); }
        MarkDestroyed();
    }
}
