namespace Engine;

/// <summary>Network reachability as the device reports it.</summary>
public enum NetworkReachability { NotReachable = 0, ReachableViaCarrierDataNetwork = 1, ReachableViaLocalAreaNetwork = 2 }

/// <summary>Application-wide state and requests: quit, focus, frame rate, low memory.</summary>
public static class Application
{
    /// <summary>Raised when the application asks to quit; the host ends the run after the quit callbacks.</summary>
    internal static event Action? QuitRequested;

    /// <summary>Raised on the platform's low-memory warning.</summary>
    public static event Action? LowMemory;

    public static bool IsEditor => false;
    public static bool IsPlaying { get; internal set; }
    public static bool IsFocused { get; internal set; } = true;
    public static bool IsQuitting { get; internal set; }
    public static bool RunInBackground { get; set; }
    public static int TargetFrameRate { get; set; } = -1;
    public static string Platform => "Android";
    /// <summary>The version of the installed package.</summary>
    public static string Version { get; set; } = "1.0.0";
    public static string SystemLanguage { get; set; } = "ChineseSimplified";
    public static NetworkReachability InternetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    public static void Quit() => QuitRequested?.Invoke();

    private static readonly List<(Func<bool> done, TimeSpan max)> s_quitBlockers = new();

    /// <summary>Asks the quit to keep running frames until the condition holds or the time passes (from a quit callback).</summary>
    public static void DelayQuit(Func<bool> done, TimeSpan max) => s_quitBlockers.Add((done, max));

    internal static List<(Func<bool> done, TimeSpan max)> TakeQuitBlockers()
    {
        var l = s_quitBlockers.ToList();
        s_quitBlockers.Clear();
        return l;
    }

    public static void RaiseLowMemory() => LowMemory?.Invoke();
}

/// <summary>The screen in pixels, and the sleep setting.</summary>
public static class Screen
{
    public const int NeverSleep = -1;
    public static int Width { get; internal set; } = 640;
    public static int Height { get; internal set; } = 1136;
    public static int SleepTimeout { get; set; } = -2;
    public static float Dpi { get; internal set; } = 96;

    /// <summary>Raised after the screen size changed.</summary>
    public static event Action? Resized;

    internal static void SetSize(int w, int h)
    {
        if (w == Width && h == Height) return;
        Width = w; Height = h;
        Resized?.Invoke();
    }
}

/// <summary>Rendering quality settings.</summary>
public static class QualitySettings
{
    public static int VSyncCount { get; set; } = 1;
}

/// <summary>The kind of device the application runs on.</summary>
public enum DeviceType { Unknown = 0, Handheld = 1, Console = 2, Desktop = 3 }

/// <summary>Facts about the device.</summary>
public static class SystemInfo
{
    /// <summary>System memory in megabytes.</summary>
    public static int SystemMemorySize { get; set; } = (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    public static string DeviceUniqueIdentifier { get; set; } = LoadDeviceId();
    public static string DeviceModel { get; set; } = "Desktop";
    /// <summary>The user-visible name of the device.</summary>
    public static string DeviceName { get; set; } = Environment.MachineName;
    /// <summary>The client runs as the phone build, so the device reports itself as handheld.</summary>
    public static DeviceType DeviceType { get; set; } = DeviceType.Handheld;
    public static string OperatingSystem { get; set; } = Environment.OSVersion.ToString();

    private static string LoadDeviceId()
    {
        try
        {
            var p = "/etc/machine-id";
            if (File.Exists(p)) return File.ReadAllText(p).Trim();
        }
        catch (IOException) { }
        return Environment.MachineName;
    }
}

/// <summary>Runtime services: garbage collection requests.</summary>
public static class EngineRuntime
{
    /// <summary>How many full collections were requested; tests read it.</summary>
    public static int CollectionRequests { get; private set; }

    public static void RequestFullCollection()
    {
        CollectionRequests++;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Optimized);
    }

    internal static void Reset() => CollectionRequests = 0;
}
