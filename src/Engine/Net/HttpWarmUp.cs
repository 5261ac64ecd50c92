/*
 * Exercises the HTTP client's send, header and body paths without a network. RunAsync builds a
 * private handler whose connect callback returns a CannedConnection, then sends a POST and a GET
 * one after the other and drains each answer. The connection ignores the request bytes and plays
 * back a fixed response once, so each exchange needs a connection of its own. Failures are not
 * caught here and reach whoever awaits the task.
 */
using System.Net.Http.Headers;

namespace Engine;

/// <summary>
/// Runs one HTTP exchange through a client of its own whose connection is an in-memory stream answering with a
/// canned response: the HTTP stack's first-use costs are paid off the main thread before the first real request,
/// and nothing leaves the process.
/// </summary>
public static class HttpWarmUp
{
    /// <summary>
    /// Content-Length must equal the body's size, 2 for "ok". "Connection: close" keeps the handler
    /// from reusing a connection whose answer is spent; the GET then gets a fresh one.
    /// </summary>
    private static readonly byte[] s_answer = "HTTP/1.1 200 OK\r\nContent-Length: 2\r\nContent-Type: application/octet-stream\r\nConnection: close\r\n\r\nok"u8.ToArray();

    /// <summary>Sends a POST and a GET like <see cref="WebRequest"/>'s and reads their answers.</summary>
    public static async Task RunAsync()
    {
        // The callback replaces the whole connect step, so the host name is not resolved. Leaving
        // the proxy off keeps system proxy settings out of the exchange.
        using var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = System.Net.DecompressionMethods.None,
            UseProxy = false,
            ConnectCallback = (_, _) => ValueTask.FromResult<Stream>(new CannedConnection(s_answer)),
        };
        using var client = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(10) };
        foreach (var method in new[] { HttpMethod.Post, HttpMethod.Get })
        {
            // Plain http matters: with https the handler would start a TLS handshake over the
            // stream, which the canned answer can't complete.
            using var req = new HttpRequestMessage(method, "http://warm-up.invalid/");
            if (method == HttpMethod.Post)
            {
                req.Content = new ByteArrayContent(new byte[16]);
                req.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
            }
            req.Headers.TryAddWithoutValidation("X-Warm-Up", "1");
            // Returns once the headers are in, leaving the body to be read through the stream
            // below, as WebRequest does.
            using var resp = await client.SendAsync(req, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            // The joined text is discarded; the point is to run the header enumeration and
            // joining.
            foreach (var h in resp.Headers) _ = string.Join(",", h.Value);
            await using var stream = await resp.Content.ReadAsStreamAsync().ConfigureAwait(false);
            var buf = new byte[64];
            // Reads to the end, so the body path runs in full: the two bytes of "ok", then 0.
            while (await stream.ReadAsync(buf).ConfigureAwait(false) > 0) { }
        }
    }

    /// <summary>A connection that swallows what is written and reads back one canned answer.</summary>
    private sealed class CannedConnection(byte[] answer) : Stream
    {
        /// <summary>
        /// Bytes of the answer already handed out, from 0 to answer.Length. It belongs to one
        /// connection and is not rewound.
        /// </summary>
        private int _read;

        public override bool CanRead => true;
        public override bool CanWrite => true;
        public override bool CanSeek => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            // Copies no more than the caller's buffer or the remaining answer holds. Once the
            // answer is used up n is 0, which a Stream reader takes as the end.
            int n = Math.Min(buffer.Length, answer.Length - _read);
            answer.AsSpan(_read, n).CopyTo(buffer);
            _read += n;
            return n;
        }

        /// <summary>
        /// The data is already in memory, so the read completes at once and has nothing to cancel.
        /// </summary>
        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
            ValueTask.FromResult(Read(buffer.Span));

        public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
            Task.FromResult(Read(buffer.AsSpan(offset, count)));

        /// <summary>
        /// All write overloads drop their data, so the answer doesn't depend on what was sent.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) { }
        public override void Write(ReadOnlySpan<byte> buffer) { }
        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default) => ValueTask.CompletedTask;
        public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) => Task.CompletedTask;
        public override void Flush() { }
        public override Task FlushAsync(CancellationToken cancellationToken) => Task.CompletedTask;
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
