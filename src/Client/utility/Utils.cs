using Engine;

namespace Client.Library;

/// <summary>Small helpers for scripts and lower parts: comparisons, bytes, hierarchy, activation, routines, files, JSON.</summary>
public static partial class Utils
{
    public const float EPS = 0.001f;

    /// <summary>A folder path for scripts to read and replace; the client itself does not read it.</summary>
    public static string StreamingAssetsDir = StoragePaths.TemporaryCachePath;

    /// <summary>A vector whose components are the largest finite float.</summary>
    public static Vector3 Infinity { get; } = new(float.MaxValue, float.MaxValue, float.MaxValue);

    /// <summary>Forgets the remembered normal fixed step, for a new host in the same process.</summary>
    internal static void ResetForNewRun() => s_normalFixedStep = null;
}
