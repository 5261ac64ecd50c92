using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine;

/// <summary>
/// Hears the window's mouse-button events one by one, as the windowing layer inside the Raylib library delivers them.
/// Raylib itself keeps only the button state at the end of each event poll, so a press and release within one poll
/// would vanish; the hook chains in front of Raylib's own handler and queues every transition.
/// </summary>
/// <remarks>
/// The windowing layer's setter is not exported by the library; its address comes from the library's symbol table,
/// placed by an exported function of the same file. When that fails the hook is not installed and the reason is kept.
/// </remarks>
internal static unsafe class WindowButtonHook
{
    private const string Setter = "glfwSetMouseButtonCallback";
    private const string Anchor = "GetWindowHandle";

    private static InputEventQueue? s_queue;
    private static IntPtr s_previous;

    /// <summary>Why the last install failed; null after a successful one.</summary>
    public static string? FailureReason { get; private set; }

    /// <summary>Routes the current window's button events into <paramref name="queue"/>; false when the hook cannot be placed.</summary>
    public static bool TryInstall(InputEventQueue queue)
    {
        try
        {
            var setter = FindSetter();
            var window = (IntPtr)Raylib.GetWindowHandle();
            if (window == IntPtr.Zero) return Fail("no window handle");
            s_queue = queue;
            var set = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)setter;
            var previous = set(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton);
            // A second install on the same window would find our own handler in place: keep Raylib's.
            if (previous != (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton) s_previous = previous;
            FailureReason = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or DllNotFoundException or EntryPointNotFoundException)
        {
            return Fail(e.Message);
        }
    }

    /// <summary>Stops queueing (the window is closing); Raylib's own handler keeps running until then.</summary>
    public static void Uninstall(InputEventQueue queue)
    {
        if (ReferenceEquals(s_queue, queue)) s_queue = null;
    }

    private static bool Fail(string reason)
    {
        FailureReason = reason;
        return false;
    }

    private static IntPtr FindSetter()
    {
        var path = LoadedLibraryPath("libraylib") ?? throw new InvalidOperationException("the Raylib library is not loaded");
        var symbols = ElfSymbolTable.Find(path, new[] { Setter, Anchor });
        if (!symbols.TryGetValue(Setter, out var setter) || !symbols.TryGetValue(Anchor, out var anchor))
            throw new InvalidOperationException($"{Path.GetFileName(path)} has no symbol table entry for {Setter}");
        var handle = NativeLibrary.Load(path);
        var anchorAddress = NativeLibrary.GetExport(handle, Anchor);
        return (IntPtr)((long)anchorAddress - (long)anchor + (long)setter);
    }

    private static string? LoadedLibraryPath(string stem)
    {
        const string maps = "/proc/self/maps";
        if (!File.Exists(maps)) return null;
        foreach (var line in File.ReadLines(maps))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            var path = line[slash..].Trim();
            var file = Path.GetFileName(path);
            if (file.StartsWith(stem, StringComparison.Ordinal) && file.Contains(".so", StringComparison.Ordinal) && File.Exists(path)) return path;
        }
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        // The windowing layer reports 1 for a press and 0 for a release.
        s_queue?.Button(button, action != 0);
        if (s_previous != IntPtr.Zero)
            ((delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)s_previous)(window, button, action, mods);
    }
}
