using System.Diagnostics;
using System.Globalization;
using Engine;

namespace Desktop.Native;

/// <summary>
/// The desktop stand-ins for the app's Android-side utility classes that <c>NativeBridge</c> calls: free space of the
/// persistent folder's drive, a real relaunch of this process, the package-replaced marker and its record, the photo picker.
/// </summary>
public static class DesktopNativeUtilities
{
    public const string StorageCheckClass = "com.tallowmere.util.storage_check.SDCardSizeUtil";
    public const string GeneralUtilClass = "com.tallowmere.util.general.GeneralUtil";
    public const string PhotoClass = "com.tallowmere.util.take_photo.GetPhotoViewActivity";

    /// <summary>Registers the three classes with the engine's Android bridge.</summary>
    public static void Install(string persistentFolder, string packagedFolder, Relauncher relauncher)
    {
        AndroidBridge.RegisterClass(StorageCheckClass, new StorageCheck(persistentFolder));
        AndroidBridge.RegisterClass(GeneralUtilClass, new GeneralUtil(new PackageRecord(persistentFolder, packagedFolder), relauncher));
        AndroidBridge.RegisterClass(PhotoClass, new PhotoActivity());
    }

    private static AndroidJavaException NoMethod(string cls, string method) =>
        new AndroidJavaException($"java.lang.NoSuchMethodError: no static method with name='{method}' in class L{cls.Replace('.', '/')};");

    /// <summary>"CheckStorageNotEnough": whether the drive of the persistent folder has less free space than asked.</summary>
    public sealed class StorageCheck(string folder) : IAndroidObject
    {
        public object? Call(string method, params object?[] args)
        {
            if (method != "CheckStorageNotEnough") throw NoMethod(StorageCheckClass, method);
            long need = Convert.ToInt64(args.Length > 0 ? args[0] : 0L, CultureInfo.InvariantCulture);
            return FreeBytes(folder) < need;
        }

        /// <summary>Free bytes available to this user on the drive that holds the folder (or its nearest existing parent).</summary>
        public static long FreeBytes(string folder)
        {
            var dir = Path.GetFullPath(folder);
            while (!Directory.Exists(dir) && Path.GetDirectoryName(dir) is { } parent) dir = parent;
            return new DriveInfo(dir).AvailableFreeSpace;
        }
    }

    /// <summary>"Relaunch", "CheckPackageInfoIsReplaced", "RecordPackageUpdateTime".</summary>
    public sealed class GeneralUtil(PackageRecord package, Relauncher relauncher) : IAndroidObject
    {
        public object? Call(string method, params object?[] args)
        {
            switch (method)
            {
                case "Relaunch":
                    relauncher.Schedule(args.Length > 0 ? Convert.ToInt32(args[0], CultureInfo.InvariantCulture) : 0);
                    return null;
                case "CheckPackageInfoIsReplaced": return package.IsReplaced();
                case "RecordPackageUpdateTime": package.Record(); return null;
                default: throw NoMethod(GeneralUtilClass, method);
            }
        }
    }

    /// <summary>"StartActivity": the desktop has no photo picker; the request is logged.</summary>
    public sealed class PhotoActivity : IAndroidObject
    {
        public List<(string Folder, string PlayerId)> Requests { get; } = new();

        public object? Call(string method, params object?[] args)
        {
            if (method != "StartActivity") throw NoMethod(PhotoClass, method);
            string folder = args.Length > 0 ? Convert.ToString(args[0], CultureInfo.InvariantCulture) ?? "" : "";
            string player = args.Length > 1 ? Convert.ToString(args[1], CultureInfo.InvariantCulture) ?? "" : "";
            Requests.Add((folder, player));
            EngineLog.Info("Desktop: photo picker for head icon of player {0} (folder {1}); no picker on the desktop", player, folder);
            return null;
        }
    }
}

/// <summary>
/// Whether the installed package was replaced since it was last recorded. The package is the packaged folder: its stamp is
/// the newest write time of its files. A marker file "package-replaced" in the persistent folder also says replaced (a
/// tester's switch); recording writes "package-update.txt" with the stamp and removes the marker.
/// </summary>
public sealed class PackageRecord(string persistentFolder, string packagedFolder)
{
    public const string RecordFile = "package-update.txt";
    public const string MarkerFile = "package-replaced";

    public string RecordPath => Path.Combine(persistentFolder, RecordFile);
    public string MarkerPath => Path.Combine(persistentFolder, MarkerFile);

    /// <summary>The package's stamp: the newest write time (UTC ticks) of the packaged files.</summary>
    public long Stamp()
    {
        if (!Directory.Exists(packagedFolder)) return 0;
        long newest = 0;
        foreach (var f in Directory.EnumerateFiles(packagedFolder, "*", SearchOption.AllDirectories))
            newest = Math.Max(newest, File.GetLastWriteTimeUtc(f).Ticks);
        return newest;
    }

    /// <summary>True when the marker exists or a record exists for another stamp; a first run (no record) is not a replacement.</summary>
    public bool IsReplaced()
    {
        if (File.Exists(MarkerPath)) return true;
        if (!File.Exists(RecordPath)) return false;
        var text = File.ReadAllText(RecordPath).Trim();
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var recorded))
        {
            EngineLog.Warning("Desktop: package record {0} unreadable; taken as replaced", RecordPath);
            return true;
        }
        return recorded != Stamp();
    }

    public void Record()
    {
        Directory.CreateDirectory(persistentFolder);
        AtomicFile.WriteAllText(RecordPath, Stamp().ToString(CultureInfo.InvariantCulture));
        if (File.Exists(MarkerPath)) File.Delete(MarkerPath);
    }
}

/// <summary>
/// Restarts the desktop executable: after the delay the game quits through its quit path, and once that has run the
/// same program starts again with the same arguments, so two runs never share the data folder.
/// </summary>
public sealed class Relauncher
{
    private readonly IReadOnlyList<string> _command;
    private readonly Func<ProcessStartInfo, bool> _start;
    private int _state; // 0 idle, 1 waiting for the delay, 2 quitting, the new run pending

    /// <param name="command">The program and its arguments (for a framework-dependent run: the dotnet host, the assembly, then the options).</param>
    /// <param name="start">Starts the process; true when it started. Tests replace it.</param>
    public Relauncher(IReadOnlyList<string> command, Func<ProcessStartInfo, bool>? start = null)
    {
        if (command.Count == 0) throw new ArgumentException("the relaunch command needs a program", nameof(command));
        _command = command;
        _start = start ?? (psi => Process.Start(psi) is not null);
    }

    /// <summary>The command that started this process with the given options.</summary>
    public static string[] CommandForThisProcess(IEnumerable<string> options)
    {
        var exe = Environment.ProcessPath ?? "dotnet";
        var name = Path.GetFileNameWithoutExtension(exe);
        var entry = System.Reflection.Assembly.GetEntryAssembly()?.Location;
        var head = name == "dotnet" && !string.IsNullOrEmpty(entry) ? new[] { exe, entry } : new[] { exe };
        return [.. head, .. options];
    }

    public IReadOnlyList<string> Command => _command;

    /// <summary>The quit has been asked for and the new run waits for <see cref="StartPending"/>.</summary>
    public bool Pending => Volatile.Read(ref _state) == 2;

    /// <summary>After <paramref name="delayMs"/> of real time, asks the game to quit; a second request while one runs is ignored.</summary>
    public void Schedule(int delayMs)
    {
        if (Interlocked.CompareExchange(ref _state, 1, 0) != 0) { EngineLog.Warning("Desktop: relaunch already scheduled"); return; }
        EngineLog.Info("Desktop: relaunching in {0} ms: {1}", delayMs, string.Join(' ', _command));
        _ = Run(delayMs);
    }

    private async Task Run(int delayMs)
    {
        try
        {
            await Frames.Delay(Math.Max(0, delayMs), realTime: true);
            Volatile.Write(ref _state, 2);
            Application.Quit();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, "Desktop relaunch");
            Volatile.Write(ref _state, 0);
        }
    }

    /// <summary>Starts the new run when a relaunch quit this one; the executable calls it after its quit path. True when a process started.</summary>
    public bool StartPending()
    {
        if (Interlocked.CompareExchange(ref _state, 0, 2) != 2) return false;
        var psi = new ProcessStartInfo(_command[0]) { UseShellExecute = false, WorkingDirectory = Environment.CurrentDirectory };
        foreach (var a in _command.Skip(1)) psi.ArgumentList.Add(a);
        try
        {
            if (_start(psi)) return true;
            EngineLog.Error("Desktop: relaunch failed: the new process did not start");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            EngineLog.Error("Desktop: relaunch failed: {0}", e.Message);
        }
        return false;
    }
}
