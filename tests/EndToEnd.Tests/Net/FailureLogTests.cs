/*
 * Makes requests fail in different ways and checks the warning each failure leaves in the log.
 * NetHarness supplies the client, a local server with settable faults, and the collected log. A
 * test sets up its fault, sends the request, runs the host until the warning appears and then
 * examines the line.
 */
using System.Net;
using System.Net.Sockets;
using Client.Library;
using Engine;
using StandIn.Server.Game;

namespace EndToEnd.Tests.Net;

/// <summary>Every failed exchange leaves one log line naming the channel, the request, the address and the cause.</summary>
public sealed class FailureLogTests : IDisposable
{
    private readonly NetHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Evaluated afresh on each access, so the polling in WaitForWarning sees lines added since the
    /// last look.
    /// </summary>
    private string[] Warnings => _h.Log.Where(e => e.Type == LogType.Warning).Select(e => e.Message).ToArray();

    private void WaitForWarning(string part) =>
        _h.RunUntil(() => Warnings.Any(w => w.Contains(part, StringComparison.Ordinal)), "a log line with " + part);

    [Theory]
    [InlineData("error", "server error 904")]
    [InlineData("status", "501")]
    [InlineData("drop", "failed: ")]
    [InlineData("timeout", "no answer within")]
    public void A_failed_script_request_logs_its_channel_name_address_and_cause(string fault, string cause)
    {
        Assert.True(_h.Connect().connected);
        switch (fault)
        {
            case "status": _h.Server.Faults.Set("shop", new RequestFault { HttpStatus = 501 }); break;
            case "drop": _h.Server.Faults.Set("shop", new RequestFault { Drop = true }); break;
            case "timeout":
                // A limit of 1 s against an answer delayed by 3 s makes the client give up first
                // and keeps the test short.
                _h.Http.TIME_OUT_SEC = 1;
                _h.Server.Faults.Set("shop", new RequestFault { DelayMs = 3000 });
                break;
            // "error": no answer is set up for "shop", so the server refuses it with 904.
        }
        bool called = false;
        _h.Http.GameHttpRequest("shop", LuaHttpParam.CreateHttpParam(new byte[] { 8, 1 }), _ => called = true, false, false);
        WaitForWarning("\"shop\"");
        // Single also proves that one failure is not reported twice.
        var line = Assert.Single(Warnings, w => w.Contains("\"shop\"", StringComparison.Ordinal));
        Assert.StartsWith("HTTP gameHttp \"shop\" to " + _h.Server.BaseUrl + "/game failed: ", line);
        Assert.Contains(cause, line);
        // The cookie identifies the session and must not end up in a log. The connect at the top
        // gives the client a real one to look for.
        Assert.DoesNotContain(_h.Http.http.cookie, line);
        // A failed request does not run its answer callback.
        Assert.False(called);
    }

    [Fact]
    public void A_closed_port_logs_the_connection_failure_once_per_streak_not_per_retry()
    {
        // Port 0 lets the system pick a free port. It has to be read while the listener is still
        // running, and stopping the listener then leaves an address that refuses connections.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop(); // nothing listens there now
        _h.Http.serverURL = $"http://127.0.0.1:{port}/http";
        // Twelve attempts go past the tenth on purpose: attempts 2 to 9, 11 and 12 must add no
        // line.
        for (int i = 0; i < 12; i++) Assert.False(_h.Connect().connected);
        var lines = Warnings.Where(w => w.Contains("\"firstConnect\"", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, lines.Length); // the 1st and the 10th
        Assert.StartsWith($"HTTP http \"firstConnect\" to http://127.0.0.1:{port}/http failed: ", lines[0]);
        Assert.Contains("10 times in a row", lines[1]);
    }
}
