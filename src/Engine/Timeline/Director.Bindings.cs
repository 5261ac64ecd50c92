namespace Engine;

public sealed partial class Director
{
    /// <summary>Binds a track (or any output key) to the object it drives.</summary>
    public void SetGenericBinding(object key, EngineObject? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key is string name) _bindingsByName[name] = value;
        else _bindings[key] = value;
        BindingVersion++;
        _graph?.RefreshPoses();
    }

    /// <summary>The object bound to a track: by the track itself, else by its stream name.</summary>
    public EngineObject? GetGenericBinding(object key)
    {
        ArgumentNullException.ThrowIfNull(key);
        EngineObject? v = null;
        if (key is string name) _bindingsByName.TryGetValue(name, out v);
        else if (!_bindings.TryGetValue(key, out v) && key is TrackAsset t) _bindingsByName.TryGetValue(t.Name, out v);
        return EngineObject.IsAlive(v) ? v : null;
    }

    /// <summary>Binds every output of the asset with this stream name.</summary>
    public void SetBindingByStreamName(string streamName, EngineObject? value) => SetGenericBinding(streamName, value);

    public EngineObject? GetReferenceValue(string name, out bool isValid)
    {
        isValid = _references.TryGetValue(name, out var v) && EngineObject.IsAlive(v);
        return isValid ? v : null;
    }

    public void SetReferenceValue(string name, EngineObject? value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _references[name] = value;
    }

    public void ClearReferenceValue(string name) => _references.Remove(name);
}
