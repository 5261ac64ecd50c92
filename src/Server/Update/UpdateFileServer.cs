using System.Collections.Concurrent;
using Client.Library;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using StandIn.Server.Faults;
using StandIn.Server.Game;
using StandIn.Server.Hosting;

namespace StandIn.Server.Update;

/// <summary>
/// Serves update archives from one folder with their Content-Length, playing per-path faults (status codes N times,
/// dropped connections, slow or held bodies, truncation, garbage) and logging every request.
/// </summary>
public sealed class UpdateFileServer : IDisposable
{
    public const string DefaultPrefix = "/update";

    private readonly string _root;
    private readonly CountedFaults<ArchiveFault> _faults = new();
    private readonly ConcurrentQueue<ArchiveRequest> _requests = new();
    private readonly CancellationTokenSource _stopping = new();
    private readonly HeldGate _held = new();
    private WebApplication? _app;

    public UpdateFileServer(string archiveFolder)
    {
        _root = Path.GetFullPath(archiveFolder);
    }

    /// <summary>A server for a scenario's archive folder, with the scenario's faults set.</summary>
    public static UpdateFileServer For(UpdateScenario scenario)
    {
        var server = new UpdateFileServer(scenario.ArchiveFolder);
        foreach (var (path, fault) in scenario.Faults) server.SetFault(path, fault);
        return server;
    }

    public string Prefix { get; private set; } = DefaultPrefix;

    /// <summary>The request log file every archive request is appended to once answered; null for none.</summary>
    public RequestLog? Log { get; set; }

    public int Port { get; private set; }

    /// <summary>"http://127.0.0.1:PORT" once started on its own.</summary>
    public string BaseUrl => $"http://127.0.0.1:{Port}";

    /// <summary>The address archives are served under.</summary>
    public string ArchiveBaseUrl => BaseUrl + Prefix;

    /// <summary>Every archive request so far, oldest first.</summary>
    public IReadOnlyList<ArchiveRequest> Requests => _requests.ToArray();

    public IReadOnlyList<ArchiveRequest> RequestsFor(string path) => Requests.Where(r => r.Path == path).ToList();

    public void SetFault(string path, ArchiveFault fault) => _faults.Set(path, fault);

    public void ClearFault(string path) => _faults.Clear(path);

    /// <summary>Lets every held body go on.</summary>
    public void ReleaseHeld() => _held.Release();

    /// <summary>Maps GET {prefix}/{**path} on an existing application (the game server's, for one port for all).</summary>
    public IEndpointConventionBuilder Map(IEndpointRouteBuilder app, string prefix = DefaultPrefix)
    {
        Prefix = "/" + prefix.Trim('/');
        return app.MapGet(Prefix + "/{**path}", (HttpContext ctx, string? path) => ServeAsync(ctx, path ?? ""));
    }

    /// <summary>Listens on 127.0.0.1 on its own; port 0 picks a free one.</summary>
    public void Start(int port = 0, Action<IEndpointRouteBuilder>? moreRoutes = null)
    {
        if (_app is not null) throw new InvalidOperationException("already started");
        var app = LoopbackApp.Start(port, a =>
        {
            Map(a, Prefix);
            moreRoutes?.Invoke(a);
        }, out var bound);
        Port = bound;
        _app = app;
    }

    public void Stop()
    {
        _stopping.Cancel();
        ReleaseHeld();
        if (_app is null) return;
        LoopbackApp.Stop(_app);
        _app = null;
    }

    public void Dispose() => Stop();

    /// <summary>Makes the game server answer "CheckResource" with the scenario, archives under this server's address.</summary>
    public void Install(StandInServer game, UpdateScenario scenario) =>
        game.Protocol.SetFixture(ResourceUpdateManager.checkResourceUrl,
            Fixture.Of(GameProtocol.ToBytes(scenario.BuildAnswer(ArchiveBaseUrl, game.BaseUrl))));

    /// <summary>Like <see cref="Install"/>, but a client already at or past the scenario's version is told there is nothing to do.</summary>
    public void InstallOnce(StandInServer game, UpdateScenario scenario)
    {
        var full = GameProtocol.ToBytes(scenario.BuildAnswer(ArchiveBaseUrl, game.BaseUrl));
        var hasTarget = VersionItem.TryCreateVersion(scenario.Version, out var target);
        game.Protocol.SetHandler(ResourceUpdateManager.checkResourceUrl, record =>
        {
            var req = ProtoBuf.Serializer.Deserialize<CheckResourceReq>(record.AsSpan());
            if (!hasTarget || !VersionItem.TryCreateVersion(req.version, out var have) || have.compareTo(target) < 0) return full;
            return GameProtocol.ToBytes(new CheckResourceResp { status = 0, version = req.version ?? "", bundleUrl = scenario.BuildAnswer(ArchiveBaseUrl, game.BaseUrl).bundleUrl });
        });
    }

    /// <summary>The file for a path below the folder, or null when it leaves the folder or names no file.</summary>
    public string? Resolve(string path)
    {
        if (path.Length == 0 || path.Contains('\\') || path.Contains('\0')) return null;
        var parts = path.Split('/');
        if (parts.Any(p => p.Length == 0 || p == "." || p == "..")) return null;
        var full = Path.GetFullPath(Path.Combine(_root, Path.Combine(parts)));
        var rootWithSep = _root.EndsWith(Path.DirectorySeparatorChar) ? _root : _root + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSep, StringComparison.Ordinal) && File.Exists(full) ? full : null;
    }

    private async Task ServeAsync(HttpContext ctx, string path)
    {
        var file = Resolve(path);
        var fault = _faults.Take(path);
        var entry = new ArchiveRequest { Time = DateTimeOffset.UtcNow, Path = path };
        _requests.Enqueue(entry);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(ctx.RequestAborted, _stopping.Token);
        var ct = linked.Token;
        try
        {
            if (fault is { DelayMs: > 0 }) await Task.Delay(fault.DelayMs, ct);
            if (fault?.Drop == true)
            {
                entry.Outcome = "dropped";
                ctx.Abort();
                return;
            }
            if (fault is { HttpStatus: > 0 })
            {
                entry.Outcome = $"status {fault.HttpStatus}";
                ctx.Response.StatusCode = fault.HttpStatus;
                return;
            }
            if (file is null)
            {
                entry.Outcome = "status 404";
                ctx.Response.StatusCode = 404;
                return;
            }
            var bytes = await File.ReadAllBytesAsync(file, ct);
            if (fault?.Garbage == true)
            {
                bytes = new byte[bytes.Length];
                new Random(bytes.Length).NextBytes(bytes);
            }
            ctx.Response.StatusCode = 200;
            ctx.Response.ContentType = "application/zip";
            ctx.Response.ContentLength = bytes.Length;
            var end = fault is { TruncateAt: >= 0 } ? Math.Min(fault.TruncateAt, bytes.Length) : bytes.Length;
            var chunk = fault is { ChunkBytes: > 0 } ? fault.ChunkBytes : 64 * 1024;
            long sent = 0;
            var held = fault is { HoldAfterBytes: >= 0 } ? fault.HoldAfterBytes : -1;
            while (sent < end)
            {
                if (held >= 0 && sent >= held)
                {
                    entry.Outcome = $"held after {sent} bytes";
                    await _held.WhenReleased.WaitAsync(ct);
                    held = -1;
                }
                var n = (int)Math.Min(chunk, end - sent);
                if (held >= 0 && sent < held) n = (int)Math.Min(n, held - sent);
                await ctx.Response.Body.WriteAsync(bytes.AsMemory((int)sent, n), ct);
                await ctx.Response.Body.FlushAsync(ct);
                sent += n;
                entry.BytesSent = sent;
                if (fault is { ChunkDelayMs: > 0 } && sent < end) await Task.Delay(fault.ChunkDelayMs, ct);
            }
            if (end < bytes.Length)
            {
                entry.Outcome = $"truncated at {end} of {bytes.Length}";
                ctx.Abort();
                return;
            }
            entry.Outcome = fault?.Garbage == true ? "garbage" : "ok";
        }
        catch (OperationCanceledException)
        {
            entry.Outcome ??= "aborted";
            ctx.Abort();
        }
        finally
        {
            Log?.Write(new RequestLogEntry
            {
                Time = entry.Time,
                Address = Prefix + "/" + path,
                Name = "GET",
                Outcome = entry.Outcome ?? "",
                BytesSent = entry.BytesSent,
            });
        }
    }
}

/// <summary>One archive request the server saw and how it answered.</summary>
public sealed class ArchiveRequest
{
    public DateTimeOffset Time { get; init; }
    public string Path { get; init; } = "";
    public string? Outcome { get; set; }
    public long BytesSent { get; set; }
}
