/*
 * Gives a test a fresh headless host and a record of what the engine logs while it runs.
 * Construction creates the host, resets the client's statics and only then starts listening, so
 * earlier messages are not recorded.
 */
using Client.Library;
using Engine;

namespace Client.Tests.Support;

/// <summary>A headless host with the client's process-wide state reset, and the engine log captured.</summary>
public sealed class ClientHost : IDisposable
{
    private readonly List<LogEntry> _log = new();

    public ClientHost(HostOptions? options = null)
    {
        Host = new HeadlessHost(options ?? new HostOptions { MirrorLog = false });
        ClientStatics.ResetAll();
        EngineLog.LogMessage += OnLog;
    }

    public HeadlessHost Host { get; }

    /// <summary>
    /// Returns a copy taken under the lock, so callers can enumerate it while other threads log.
    /// </summary>
    public IReadOnlyList<LogEntry> Log { get { lock (_log) return _log.ToArray(); } }

    public IEnumerable<string> Errors => Log.Where(e => e.Type == LogType.Error).Select(e => e.Message);

    public IEnumerable<string> Warnings => Log.Where(e => e.Type == LogType.Warning).Select(e => e.Message);

    private void OnLog(LogEntry e) { lock (_log) _log.Add(e); }

    public void Dispose()
    {
        // Detaches first, so messages from the host's own shutdown are not recorded.
        EngineLog.LogMessage -= OnLog;
        Host.Dispose();
    }
}
