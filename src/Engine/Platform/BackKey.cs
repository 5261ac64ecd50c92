namespace Engine;

/// <summary>The Android back key (Escape on the desktop): whether it was released this frame.</summary>
public static class BackKey
{
    private static bool s_pending;

    public static bool ReleasedThisFrame { get; private set; }

    /// <summary>Reports a release; it counts for the next frame.</summary>
    public static void Release() => s_pending = true;

    internal static void BeginFrame()
    {
        ReleasedThisFrame = s_pending;
        s_pending = false;
    }
}
