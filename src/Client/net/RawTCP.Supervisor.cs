using System.Globalization;
using System.Net.Sockets;

/// <summary>The supervisor thread: connect with a time-out, run the reader and writer, then close the socket.</summary>
public sealed partial class RawTCP
{
    private void DoConnect()
    {
        var sock = socket!;
        try
        {
            sock.ConnectAsync(remoteHost!).ContinueWith(OnConnectDone, TaskContinuationOptions.ExecuteSynchronously);
        }
        catch (Exception e)
        {
            lock (connect)
            {
                connect.state = ConnectState.Closed;
                OutputErr(e);
            }
        }

        if (!WaitForConnect())
        {
            // Failed, timed out or closed before connecting: nothing may keep the socket open.
            CloseSocket();
            return;
        }

        var reader = new Thread(ReadLoop) { IsBackground = true, Name = "RawTCP reader" };
        var writer = new Thread(WriteLoop) { IsBackground = true, Name = "RawTCP writer" };
        reader.Start();
        writer.Start();

        bool toClose;
        lock (connect)
        {
            while (connect.state == ConnectState.Connected)
                Monitor.Wait(connect);
            toClose = connect.state == ConnectState.ToClose;
        }

        try
        {
            outgoing.Wake();
            // The writer sends what was queued before the close; a peer that does not read gets a short bound.
            bool flushed = writer.Join(CloseFlushMillisec);
            // Shutting down wakes a reader or writer blocked in the socket.
            try
            {
                sock.Shutdown(flushed ? SocketShutdown.Send : SocketShutdown.Both);
            }
            catch (SocketException)
            {
                // Not connected any more: nothing to shut down.
            }
            reader.Join();
            writer.Join();
            if (flushed)
                AwaitPeerClose(sock);
        }
        catch (Exception e)
        {
            OutputErr(e);
        }
        finally
        {
            CloseSocket();
        }

        if (!toClose)
            Output("socket: 未能正常关闭连接");
    }

    /// <summary>
    /// Reads and drops what the peer still sends until it closes its side, for a short bound: closing a socket with
    /// unread data resets the connection, and a reset can cost the peer the last frames written to it.
    /// </summary>
    private static void AwaitPeerClose(Socket sock)
    {
        var scratch = new byte[4096];
        long deadline = Environment.TickCount64 + CloseFlushMillisec;
        try
        {
            while (Environment.TickCount64 < deadline)
            {
                if (!sock.Poll(ReceiveTimeoutMillisec * 1000, SelectMode.SelectRead))
                    continue;
                if (sock.Receive(scratch) == 0)
                    return;
            }
        }
        catch (SocketException)
        {
            // Reset or gone: nothing more to wait for.
        }
    }

    /// <summary>Waits while the connect is pending; true when connected. A connect that completed before the wait counts.</summary>
    private bool WaitForConnect()
    {
        lock (connect)
        {
            long deadline = TIMEOUT_MILLISEC > 0 ? Environment.TickCount64 + TIMEOUT_MILLISEC : long.MaxValue;
            while (connect.state == ConnectState.ToConnect)
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0)
                {
                    connect.state = ConnectState.Closed;
                    Output(string.Format(CultureInfo.InvariantCulture, "Socket: 建立连接超时, TimeOut = {0}秒",
                        (float)(TIMEOUT_MILLISEC * 0.001)));
                    break;
                }
                Monitor.Wait(connect, (int)Math.Min(left, int.MaxValue));
            }
            return connect.state == ConnectState.Connected;
        }
    }

    /// <summary>Connect callback, on a platform thread.</summary>
    private void OnConnectDone(Task task)
    {
        lock (connect)
        {
            if (task.IsFaulted || task.IsCanceled)
            {
                var e = task.Exception?.GetBaseException() ?? new OperationCanceledException();
                // After a close request or a time-out the socket is gone; that failure is no news.
                if (connect.state != ConnectState.ToConnect)
                    return;
                // The state before the event: the main thread reads the state without this lock, and a transport
                // whose error it has seen must not look as if it were still connecting.
                connect.state = ConnectState.Closed;
                OutputErr(e);
                Monitor.PulseAll(connect);
                return;
            }

            if (connect.state != ConnectState.ToConnect)
                return;
            connect.state = ConnectState.Connected;
            Output(new Message { connectFlag = true });
            Monitor.PulseAll(connect);
        }
    }

    private void CloseSocket()
    {
        try
        {
            socket?.Close();
        }
        catch (Exception e)
        {
            OutputErr(e);
        }
        socketClosed = true;
    }
}
