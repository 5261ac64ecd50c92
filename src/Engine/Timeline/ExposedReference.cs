namespace Engine;

/// <summary>A table of scene objects by name that timeline clips refer to; the director is one.</summary>
public interface IExposedPropertyTable
{
    EngineObject? GetReferenceValue(string name, out bool isValid);
    void SetReferenceValue(string name, EngineObject? value);
    void ClearReferenceValue(string name);
}

/// <summary>A clip asset's reference to a scene object, resolved by name against the playing director's table.</summary>
public struct ExposedReference<T> where T : class
{
    /// <summary>The name the object is stored under in the table.</summary>
    public string? ExposedName;

    /// <summary>The object used when the table has no entry under the name.</summary>
    public T? DefaultValue;

    public ExposedReference(string? exposedName, T? defaultValue = null)
    {
        ExposedName = exposedName;
        DefaultValue = defaultValue;
    }

    /// <summary>The object for this reference; a scene object stands for its component of type T.</summary>
    public readonly T? Resolve(IExposedPropertyTable? table)
    {
        if (table is not null && !string.IsNullOrEmpty(ExposedName))
        {
            var v = table.GetReferenceValue(ExposedName, out var valid);
            if (valid && EngineObject.IsAlive(v))
            {
                if (v is T t) return t;
                if (v is SceneObject so) return so.GetComponent<T>();
                if (v is Component c)
                {
                    if (typeof(T) == typeof(SceneObject)) return c.SceneObject as T;
                    return c.GetComponent<T>();
                }
            }
        }
        return DefaultValue is EngineObject eo && !EngineObject.IsAlive(eo) ? null : DefaultValue;
    }
}
