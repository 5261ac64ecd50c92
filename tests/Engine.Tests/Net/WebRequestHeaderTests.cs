/*
 * Runs a minimal HTTP server on a loopback socket and checks that a request with a malformed
 * header ends in an error, while a well-formed one arrives. The constructor starts the listener
 * before ServeAsync accepts on it, and each header block goes into _received, which is locked
 * because server and test use different threads. xUnit builds a new instance for each data row, so
 * each starts with its own listener and an empty list.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;

namespace Engine.Tests.Net;

/// <summary>Headers that would change the request on the wire are refused before anything is sent.</summary>
public sealed class WebRequestHeaderTests : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port; Url reads the chosen one back, so it is valid only
    /// after Start.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly List<string> _received = new();
    private readonly Task _serve;

    public WebRequestHeaderTests()
    {
        _listener.Start();
        _serve = Task.Run(ServeAsync);
    }

    public void Dispose()
    {
        // Stopping makes the pending accept throw, which ends the endless loop in ServeAsync;
        // waiting first would just use up the five seconds.
        _listener.Stop();
        try { _serve.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
    }

    /// <summary>Answers every request with an empty 200 and keeps its header block.</summary>
    private async Task ServeAsync()
    {
        try
        {
            while (true)
            {
                using var client = await _listener.AcceptTcpClientAsync();
                var stream = client.GetStream();
                var head = new StringBuilder();
                var buf = new byte[1];
                // Reads single bytes to stop exactly at the blank line after the headers. A read
                // of 0 means the client closed, and ends the loop as well.
                while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await stream.ReadAsync(buf) == 1)
                    head.Append((char)buf[0]);
                lock (_received) _received.Add(head.ToString());
                await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"u8.ToArray());
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or IOException) { }
    }

    private string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/x";

    [Theory]
    [InlineData("Session", "abc\r\nX-Evil: 1")]
    [InlineData("Session", "abc\nX-Evil: 1")]
    [InlineData("Session", "abc\rX-Evil: 1")]
    [InlineData("Session", "a\0b")]
    [InlineData("X-Evil: 1\r\nSession", "abc")]
    [InlineData("Ses sion", "abc")]
    [InlineData("lan", "中文")]
    [InlineData("", "abc")]
    public void A_header_with_control_characters_fails_the_request_and_nothing_is_sent(string name, string value)
    {
        using var host = new HeadlessHost(new HostOptions { MirrorLog = false });
        var request = WebRequest.Post(Url, new byte[] { 1 });
        request.SetRequestHeader("Accept", "application/x-protobuf");
        request.SetRequestHeader(name, value);
        request.Send();
        Assert.True(host.RunUntilReal(() => request.IsDone));
        Assert.StartsWith("Request not sent", request.Error);
        // A good request afterwards arrives, so the listener would have seen the refused one.
        var good = WebRequest.Post(Url, new byte[] { 1 });
        good.SetRequestHeader("Session", "abc\tdef");
        good.Send();
        Assert.True(host.RunUntilReal(() => good.IsDone));
        Assert.Null(good.Error);
        lock (_received)
        {
            // A single entry proves that the refused request never reached the server; the tab in
            // the good value shows that not every control character is refused.
            var only = Assert.Single(_received);
            Assert.Contains("Session: abc\tdef", only);
            Assert.DoesNotContain("X-Evil", only);
        }
    }
}
