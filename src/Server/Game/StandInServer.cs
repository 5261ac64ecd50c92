using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using StandIn.Server.Hosting;

namespace StandIn.Server.Game;

/// <summary>The stand-in game server on Kestrel, bound to 127.0.0.1; every path is a channel address.</summary>
public sealed class StandInServer : IDisposable
{
    private readonly CancellationTokenSource _stopping = new();
    private WebApplication? _app;

    public StandInServer(ServerSettings settings, ServerScenario? scenario = null, string? logPath = null)
    {
        Settings = settings;
        scenario ??= new ServerScenario();
        Protocol = new GameProtocol(settings, scenario);
        Faults = new FaultSwitches();
        foreach (var (name, fault) in scenario.Faults) Faults.Set(name, fault);
        RequestLog = new RequestLog(logPath);
    }

    /// <summary>A server with the committed default settings.</summary>
    public static StandInServer WithDefaults(string? logPath = null) => new(ServerSettings.LoadDefault(), null, logPath);

    public ServerSettings Settings { get; }
    public GameProtocol Protocol { get; }
    public FaultSwitches Faults { get; }
    public RequestLog RequestLog { get; }

    public int Port { get; private set; }

    /// <summary>"http://127.0.0.1:PORT" once started.</summary>
    public string BaseUrl => $"http://127.0.0.1:{Port}";

    /// <summary>Starts listening on 127.0.0.1; port 0 picks a free one.</summary>
    public void Start(int port = 0)
    {
        if (_app is not null) throw new InvalidOperationException("already started");
        var app = LoopbackApp.Start(port, a => a.Run(HandleAsync), out var bound);
        Port = bound;
        _app = app;
    }

    public void Stop()
    {
        if (_app is null) return;
        _stopping.Cancel();
        Faults.ReleaseHeld();
        LoopbackApp.Stop(_app);
        _app = null;
    }

    public void Dispose() => Stop();

    private async Task HandleAsync(HttpContext context)
    {
        var request = context.Request;
        using var body = new MemoryStream();
        await request.Body.CopyToAsync(body, context.RequestAborted);
        var bytes = body.ToArray();
        var name = request.Headers["URL"].ToString();
        var session = request.Headers.TryGetValue("Session", out var s) ? s.ToString() : null;

        var parsed = Protocol.Parse(name, session, bytes);
        var fault = Faults.Take(name);
        string outcome;
        byte[]? answer = null;
        if (fault?.Drop == true) outcome = "dropped";
        else if (fault is { HttpStatus: > 0 }) outcome = $"status {fault.HttpStatus}";
        else if (fault?.AnswerHex is { } hex)
        {
            answer = Convert.FromHexString(hex);
            outcome = $"answer of {answer.Length} bytes";
        }
        else answer = Protocol.Answer(parsed, fault, out outcome);

        var entry = new RequestLogEntry
        {
            Time = DateTimeOffset.UtcNow,
            Address = request.Path.Value ?? "/",
            Name = name,
            Headers = request.Headers.SelectMany(h => h.Value.Select(v => new[] { h.Key, v ?? "" })).ToList(),
            BodyLength = bytes.Length,
            PlainHex = parsed.PlainEmpty ? Convert.ToHexString(bytes) : null,
            RequestHex = parsed.Deciphered is null ? null : Convert.ToHexString(parsed.Deciphered),
            Fields = parsed.Deciphered is null ? null : ProtoFieldDump.Read(parsed.Record),
            Outcome = outcome,
        };
        RequestLog.Add(entry);

        try
        {
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, _stopping.Token);
            if (fault is { DelayMs: > 0 }) await Task.Delay(fault.DelayMs, linked.Token);
            if (fault?.Hold == true) await Faults.WhenReleased.WaitAsync(linked.Token);
        }
        catch (OperationCanceledException)
        {
            context.Abort();
            return;
        }

        if (fault?.Drop == true)
        {
            context.Abort();
            return;
        }
        if (fault is { HttpStatus: > 0 })
        {
            context.Response.StatusCode = fault.HttpStatus;
            return;
        }
        context.Response.StatusCode = 200;
        context.Response.ContentType = "application/x-protobuf";
        context.Response.ContentLength = answer!.Length;
        await context.Response.Body.WriteAsync(answer, context.RequestAborted);
    }
}
