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
                OutputErr(e);
                connect.state = ConnectState.Closed;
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
            lock (inMsg)
                Monitor.PulseAll(inMsg);
            // Shutting down wakes a reader or writer blocked in the socket.
            try
            {
                sock.Shutdown(SocketShutdown.Both);
            }
            catch (SocketException)
            {
                // Not connected any more: nothing to shut down.
            }
            reader.Join();
            writer.Join();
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
                    Output(string.Format(CultureInfo.InvariantCulture, "Socket: 建立连接超时, TimeOut = {0}秒",
                        (float)(TIMEOUT_MILLISEC * 0.001)));
                    connect.state = ConnectState.Closed;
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
                OutputErr(e);
                connect.state = ConnectState.Closed;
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
