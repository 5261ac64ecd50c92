/*
 * Brings up an event bus server and the chat manager singleton for derived test classes. They
 * connect with ConnectAndWait, then let RunUntil drive frames until a condition holds. Received
 * reads what the bus has recorded, so a check on it needs a wait first. SyncThroughBus gives that
 * wait as a round trip through both the client and a BusPeer.
 */
using Client.Library;
using Client.Tests.Support;
using Engine;
using StandIn.Server.EventBus;

namespace Client.Tests.net;

/// <summary>The chat manager on a headless host against a stand-in bus on loopback, with bounded waits.</summary>
public abstract class ChatBusFixture : IDisposable
{
    protected readonly ClientHost host = new();
    protected readonly EventBusServer bus;
    protected readonly ChatManager chat;

    protected ChatBusFixture(int busMaxFrameLength = EventBusServer.DefaultMaxFrameLength)
    {
        bus = new EventBusServer(maxFrameLength: busMaxFrameLength);
        bus.Start();
        chat = ChatManager.instance;
        chat.init();
    }

    public void Dispose()
    {
        // The host goes down while the bus is still up.
        host.Dispose();
        bus.Stop();
    }

    protected HeadlessHost Host => host.Host;

    protected VertxBehaviour Client => chat.eventBus!;

    /// <summary>
    /// frameSeconds is the game time of one frame, while the limit of 10 seconds is real time.
    /// </summary>
    protected bool RunUntil(Func<bool> cond, double frameSeconds = 1.0 / 60.0) =>
        Host.RunUntilReal(cond, maxRealSeconds: 10, frameSeconds: frameSeconds);

    protected VertxBehaviour.ConnectResult Connect(int retryCnt = 3, OnRetryAction? onRetry = null, int timeoutMilliSec = 1000) =>
        chat.Connect("127.0.0.1", bus.Port, 65536, timeoutMilliSec, 0, retryCnt, 0, onRetry);

    protected void ConnectAndWait(int timeoutMilliSec = 1000)
    {
        Assert.Equal(VertxBehaviour.ConnectResult.ok, Connect(timeoutMilliSec: timeoutMilliSec));
        Assert.True(RunUntil(chat.isConnected));
    }

    protected IEnumerable<string> Received => bus.ReceivedMessages.Select(m => m.Text);

    protected int CountReceived(string fragment) => Received.Count(t => t.Contains(fragment));

    /// <summary>Waits until the bus has handled everything this client sent and delivered it everything the peer sent.</summary>
    protected void SyncThroughBus(BusPeer peer)
    {
        var marks = new List<string?>();
        var address = "sync." + Guid.NewGuid().ToString("N");
        Client.Register(address, marks.Add);
        // The fresh address in the received text proves that the registration arrived; published
        // earlier, the mark could find no subscriber.
        Assert.True(RunUntil(() => Received.Any(t => t.Contains(address))));
        peer.Publish(address, "mark");
        Assert.True(RunUntil(() => marks.Count == 1));
        Client.Unregister(address);
    }
}
