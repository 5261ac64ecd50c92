using Engine;

namespace Client.Library;

/// <summary>Kind tests the cache's pick rule needs.</summary>
internal static class AssetKinds
{
    public static bool IsTexture(EngineObject o) => o.GetType().FullName == "Engine.Texture2D";

    public static bool IsSprite(EngineObject o) => o.GetType().FullName == "Engine.Sprite";
}
