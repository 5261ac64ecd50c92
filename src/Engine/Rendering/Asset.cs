namespace Engine;

/// <summary>Base of engine assets (textures, sprites, fonts, materials): named, destroyable, no scene object.</summary>
public abstract class Asset : EngineObject
{
    /// <summary>Releases what the asset holds; called once when it is destroyed.</summary>
    protected virtual void OnDestroyed() { }

    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        try { OnDestroyed(); }
        catch (Exception e) { EngineLog.Exception(e, $"destroying {Name}"); }
        MarkDestroyed();
    }
}
