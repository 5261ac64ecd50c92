/*
 * Exercises the native bridge on a headless host, with the desktop classes installed in place of
 * the device's. The constructor builds a temporary package and data folder, starts the host, hooks
 * the log and installs the utilities with a relauncher whose start delegate only records commands.
 * The tests then call NativeBridge and check return values, log lines and the recorded starts.
 * Relaunching takes three steps in order: a request, the host's quit after a delay, and
 * StartPending, which launches the new command. The last test swaps in a relauncher that starts a
 * real child process.
 */
using System.Diagnostics;
using Client.Library;
using Desktop.Native;
using EndToEnd.Tests.Startup;
using Engine;

namespace EndToEnd.Tests.Desktop;

/// <summary>The native utility bridge against the desktop stand-ins of the app's utility classes.</summary>
public sealed class DesktopNativeUtilitiesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID gives every test its own package,
    /// data and record files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "native-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;
    private readonly List<LogEntry> _log = new();
    private readonly List<ProcessStartInfo> _started = new();
    private readonly Relauncher _relauncher;

    public DesktopNativeUtilitiesTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "packaged"));
        // The replacement check compares package file times with the recorded stamp, so the
        // package needs a file in it before the tests run.
        File.WriteAllText(Path.Combine(_root, "packaged", "fileInfos.txt"), "v1");
        _host = new HeadlessHost(new HostOptions { MirrorLog = false, PersistentPath = Path.Combine(_root, "data"), PackagedPath = Path.Combine(_root, "packaged") });
        ClientStatics.ResetAll();
        EngineLog.LogMessage += OnLog;
        // Returning true reports a successful start, so the relaunch test can inspect file name
        // and arguments without launching anything.
        _relauncher = new Relauncher(["game", "--data", "x"], psi => { _started.Add(psi); return true; });
        DesktopNativeUtilities.Install(StoragePaths.PersistentPath, StoragePaths.PackagedPath, _relauncher);
    }

    private void OnLog(LogEntry e) { lock (_log) _log.Add(e); }

    public void Dispose()
    {
        EngineLog.LogMessage -= OnLog;
        _host.Dispose();
        // A file still held open must not turn a passed test into a failure; the folder's name is
        // unique, so a leftover does not disturb later runs.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Fact]
    public void Space_check_reads_the_free_space_of_the_persistent_folders_drive()
    {
        long free = DesktopNativeUtilities.StorageCheck.FreeBytes(StoragePaths.PersistentPath);
        Assert.True(free > 0);
        Assert.True(NativeBridge.CheckSpaceIsAvailable(1024));
        // No drive has long.MaxValue bytes free, so this must be refused on whatever machine runs
        // the test. The refusal is an ordinary answer: the amount is logged, but not as an error.
        Assert.False(NativeBridge.CheckSpaceIsAvailable(long.MaxValue));
        Assert.Contains(_log, e => e.Message == "检查剩余空间是否足够," + long.MaxValue);
        Assert.DoesNotContain(_log, e => e.Type == LogType.Error);
    }

    [Fact]
    public void Package_is_replaced_only_after_a_record_for_another_package_or_with_the_marker()
    {
        Assert.False(NativeBridge.CheckPackageHasReplaced()); // first run: nothing recorded
        NativeBridge.RecordPackageUpdateTime();
        Assert.False(NativeBridge.CheckPackageHasReplaced());

        // A new package: its files are newer than the recorded stamp.
        var file = Path.Combine(StoragePaths.PackagedPath, "fileInfos.txt");
        File.WriteAllText(file, "v2");
        // Five minutes ahead puts the file clearly after the stamp recorded a moment ago, whatever
        // the resolution of the file system's times.
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddMinutes(5));
        Assert.True(NativeBridge.CheckPackageHasReplaced());
        NativeBridge.RecordPackageUpdateTime();
        Assert.False(NativeBridge.CheckPackageHasReplaced());

        // The marker is empty because its presence alone counts. Recording must also cancel it, or
        // the check after the next record would still report a replacement.
        File.WriteAllText(Path.Combine(StoragePaths.PersistentPath, PackageRecord.MarkerFile), "");
        Assert.True(NativeBridge.CheckPackageHasReplaced());
        NativeBridge.RecordPackageUpdateTime();
        Assert.False(NativeBridge.CheckPackageHasReplaced());

        // A record that cannot be parsed counts as a replaced package and leaves a warning, unlike
        // a missing record, which counts as a first run.
        File.WriteAllText(Path.Combine(StoragePaths.PersistentPath, PackageRecord.RecordFile), "garbage");
        Assert.True(NativeBridge.CheckPackageHasReplaced());
        Assert.Contains(_log, e => e.Type == LogType.Warning && e.Message.Contains("unreadable", StringComparison.Ordinal));
    }

    [Fact]
    public void The_photo_request_is_logged()
    {
        NativeBridge.LaunchCustomHeadIcon("p7");
        Assert.Contains(_log, e => e.Message == "LaunchAndroidCustomHeadIcon, " + StoragePaths.PersistentPath);
        Assert.Contains(_log, e => e.Message.Contains("photo picker", StringComparison.Ordinal) && e.Message.Contains("p7", StringComparison.Ordinal));
    }

    [Fact]
    public void Relaunch_quits_after_100_ms_and_then_starts_the_same_command_once()
    {
        NativeBridge.Relaunch();
        NativeBridge.Relaunch(); // ignored while the first runs
        // The two steps straddle the 100 ms delay: after 0.05 s nothing has happened, after 0.05 +
        // 0.06 = 0.11 s the quit has been requested.
        _host.Step(0.05);
        Assert.False(_host.QuitRequested);
        // With no quit under way there is nothing to start yet, so this early call returns false
        // and must not use up the scheduled relaunch.
        Assert.False(_relauncher.StartPending());
        _host.Step(0.06);
        Assert.True(_host.QuitRequested);
        Assert.Empty(_started); // not before this run's quit path
        _host.RunQuit();
        Assert.True(_relauncher.StartPending());
        var psi = Assert.Single(_started);
        Assert.Equal("game", psi.FileName);
        Assert.Equal(new[] { "--data", "x" }, psi.ArgumentList);
        // The first successful call consumed the pending command, so a repeated call cannot start
        // a second copy.
        Assert.False(_relauncher.StartPending());
        Assert.Contains(_log, e => e.Message == "Info:开始重启游戏");
        Assert.Contains(_log, e => e.Message.Contains("relaunch already scheduled", StringComparison.Ordinal));
    }

    [Fact]
    public void A_new_run_that_cannot_start_is_an_error()
    {
        // Process.Start throws Win32Exception when the program cannot be run, so the delegate
        // imitates a missing executable.
        var failing = new Relauncher(["game"], _ => throw new System.ComponentModel.Win32Exception("no such program"));
        failing.Schedule(0);
        // With a delay of 0 the relaunch falls due within these frames. StartPending then has to
        // catch the exception, log it as an error and return false.
        _host.RunFrames(2);
        Assert.False(failing.StartPending());
        Assert.Contains(_log, e => e.Type == LogType.Error && e.Message.Contains("no such program", StringComparison.Ordinal));
    }

    [Fact]
    public void The_relaunch_command_is_this_program_with_the_same_options()
    {
        var cmd = Relauncher.CommandForThisProcess(["--demo", "About"]);
        Assert.Equal(Environment.ProcessPath, cmd[0]);
        // Only the last two entries are compared, because what stands between the program and its
        // options depends on how the test process was started.
        Assert.Equal(new[] { "--demo", "About" }, cmd[^2..]);
    }

    [Fact]
    public void Unknown_methods_fail_like_on_the_device()
    {
        var e = Assert.Throws<AndroidJavaException>(() => AndroidBridge.CallStatic(DesktopNativeUtilities.GeneralUtilClass, "Nope"));
        Assert.Contains("NoSuchMethodError", e.Message);
    }

    [Fact]
    public void A_real_relaunch_starts_a_new_desktop_process()
    {
        var data = Path.Combine(_root, "relaunched");
        Process? child = null;
        // The child ends by itself through --quit-after 3, and its own data folder keeps its log
        // apart from this test's host.
        var relauncher = new Relauncher(["dotnet", DesktopProcess.Dll, "--headless", "--data", data, "--quit-after", "3"],
            psi => (child = Process.Start(psi)) is not null);
        // Replaces the class registered by the constructor, so that NativeBridge.Relaunch reaches
        // the relauncher that starts a process and not the recording one.
        AndroidBridge.RegisterClass(DesktopNativeUtilities.GeneralUtilClass,
            new DesktopNativeUtilities.GeneralUtil(new PackageRecord(StoragePaths.PersistentPath, StoragePaths.PackagedPath), relauncher));
        NativeBridge.Relaunch();
        Assert.True(_host.RunUntil(() => _host.QuitRequested, 1));
        _host.RunQuit();
        Assert.True(relauncher.StartPending());
        Assert.NotNull(child);
        try
        {
            Assert.True(child!.WaitForExit(TimeSpan.FromSeconds(60)), "the relaunched process did not end");
            Assert.Equal(0, child.ExitCode);
            var log = Path.Combine(data, "client.log");
            Assert.True(File.Exists(log), "the relaunched process wrote no log");
            Assert.NotEqual(0, new FileInfo(log).Length);
        }
        finally
        {
            // Runs before Dispose deletes the root folder, so a child that hung is gone before its
            // data folder is removed.
            if (child is { HasExited: false }) child.Kill();
            child?.Dispose();
        }
    }
}
