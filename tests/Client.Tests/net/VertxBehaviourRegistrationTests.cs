/*
 * Checks which register, unregister and publish frames reach the bus, by searching the text it
 * received. A test connects, makes its calls, and mostly syncs through a second peer before
 * counting, so that frames still on their way are not missed. Handlers and addresses must outlive
 * a connection, so two tests also move to a new one.
 */
namespace Client.Tests.net;

/// <summary>What goes on the wire for registrations and headers, against a bus that counts every registration.</summary>
public sealed class VertxBehaviourRegistrationTests : ChatBusFixture
{
    /// <summary>
    /// These fragments match raw frame text, so they depend on the type coming directly before the
    /// address, with no spaces.
    /// </summary>
    private const string RegisterRoom = "\"type\":\"register\",\"address\":\"room\"";
    private const string UnregisterRoom = "\"type\":\"unregister\",\"address\":\"room\"";
    private const string RegisterHall = "\"type\":\"register\",\"address\":\"hall\"";

    [Fact]
    public void An_address_is_registered_once_per_connection_and_unregistered_once_when_it_goes()
    {
        ConnectAndWait();
        Action<string?> first = _ => { }, second = _ => { };
        Client.Register("room", first);
        Client.Register("room", second);
        Client.Register("room", first);
        Client.Register("hall", first);
        // One call drops all handlers of the address, so the repeat below has nothing left to
        // unregister and sends no frame.
        Client.Unregister("room");
        Client.Unregister("room");
        using var peer = new BusPeer(bus.Port);
        SyncThroughBus(peer);
        Assert.Equal(1, CountReceived(RegisterRoom));
        Assert.Equal(1, CountReceived(UnregisterRoom));
        Assert.Equal(1, CountReceived(RegisterHall));

        // A replaced connection registers what is left, once per address.
        Client.Register("room", first);
        Client.Register("room", second);
        bus.Faults.NoPong = true;
        // The client and the peer are the first two accepted connections; the third is the
        // client's replacement after its pings go unanswered.
        Assert.True(RunUntil(() => bus.AcceptedCount == 3, frameSeconds: 0.05));
        // Pongs must return before the wait below, or the new link would be replaced as well.
        bus.Faults.NoPong = false;
        Assert.True(RunUntil(chat.isConnected));
        SyncThroughBus(peer);
        // Room counts one frame from the start, one from registering again after the unregister,
        // and one on the new connection. Hall was never unregistered, so it has two.
        Assert.Equal(3, CountReceived(RegisterRoom));
        Assert.Equal(2, CountReceived(RegisterHall));
    }

    [Fact]
    public void Addresses_registered_before_a_new_connect_are_registered_on_the_new_connection()
    {
        int closedPort;
        using (var probe = Loopback.Listen())
            closedPort = Loopback.Port(probe);
        var gate = 0;
        // The listener is already disposed, so connecting fails. The gate only counts and never
        // calls its second argument, which leaves the client waiting.
        chat.Connect("127.0.0.1", closedPort, 65536, 1000, 0, 3, 0, (_, _) => gate++);
        var got = new List<string?>();
        chat.Register("room", got.Add);
        Assert.True(RunUntil(() => gate == 1));

        // The script connects again instead of letting the gate go on.
        ConnectAndWait();
        using var peer = new BusPeer(bus.Port);
        Assert.True(RunUntil(() => CountReceived(RegisterRoom) == 1));
        peer.Publish("room", "hello");
        // Delivery proves that the handler was carried over along with the address.
        Assert.True(RunUntil(() => got.Count == 1));
        Assert.Equal(["hello"], got);
    }

    [Fact]
    public void A_null_address_or_handler_is_refused_before_anything_is_sent()
    {
        ConnectAndWait();
        Assert.Throws<ArgumentNullException>(() => Client.Register(null!, _ => { }));
        Assert.Throws<ArgumentNullException>(() => Client.Register("room", null!));
        Assert.Throws<ArgumentNullException>(() => Client.Unregister(null!));
        using var peer = new BusPeer(bus.Port);
        SyncThroughBus(peer);
        // Searching for "room" also covers the null handler, whose valid address must not be sent
        // either.
        Assert.DoesNotContain(Received, t => t.Contains("\"address\":null") || t.Contains("\"room\""));
    }

    [Fact]
    public void Null_header_values_are_dropped_with_a_warning_and_the_bus_keeps_serving()
    {
        ConnectAndWait();
        var got = new List<string?>();
        chat.Register("room", got.Add);
        chat.Publish("room", new Dictionary<string, string> { ["keep"] = "v", ["gone"] = null! }, "hello");
        // A null dictionary is allowed, and this second message shows that the connection survived
        // the first.
        chat.Publish("room", null, "again");
        Assert.True(RunUntil(() => got.Count == 2));
        Assert.Equal(["hello", "again"], got);
        // The closing brace right after "v" shows that no trace of the dropped header was sent.
        Assert.Contains(Received, t => t.Contains("\"headers\":{\"keep\":\"v\"}"));
        Assert.Contains(host.Warnings, w => w.Contains("\"gone\""));
    }
}
