namespace Engine;

public static partial class AnimatedProperties
{
    // UI properties: colour and alpha of graphics and canvas groups.
    private static void RegisterUI()
    {
    }
}
