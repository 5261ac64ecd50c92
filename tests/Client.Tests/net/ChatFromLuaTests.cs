/*
 * Runs Lua chunks that drive the chat manager over a real loopback connection, while the C# side
 * pumps frames and checks the results. Script state passes between chunks through Lua globals such
 * as received and chatCount, since a local ends with its chunk.
 */
using Client.Library;
using Client.Tests.Support;
using StandIn.Server.EventBus;

namespace Client.Tests.net;

/// <summary>A script registers, sends and receives through the chat manager against the stand-in bus on loopback.</summary>
public sealed class ChatFromLuaTests : IDisposable
{
    private readonly ClientHost _host = new();
    private readonly EventBusServer _bus = new();

    public ChatFromLuaTests()
    {
        _bus.Start();
        LuaHelper.instance.Init();
    }

    public void Dispose()
    {
        _host.Dispose();
        _bus.Stop();
    }

    [Fact]
    public void A_script_registers_publishes_receives_and_keeps_chat_items()
    {
        LuaHelper.instance.DoString($$"""
            local chat = Client.Library.ChatManager.instance
            chat:init()
            received = {}
            chat:Connect("127.0.0.1", {{_bus.Port}}, 65536, 3000, 0, 3, 0, nil)
            chat:Register("world", function(content) table.insert(received, content) end)
            chat:Register("echo", function(content) end)
            """);
        // Both registrations are made before the connection is known to be up; the publish waits
        // for it.
        Assert.True(_host.Host.RunUntilReal(() => ChatManager.instance.isConnected()));
        LuaHelper.instance.DoString("""
            local chat = Client.Library.ChatManager.instance
            chat:Publish("world", nil, "你好，世界")
            """);
        // The script subscribed to "world" itself, so its own message comes back. Equals compares
        // boxed values, so the count must arrive as an int; on a time-out the log becomes the
        // failure text.
        Assert.True(_host.Host.RunUntilReal(() => Equals(LuaHelper.instance.DoString("return #received")?[0], 1)), string.Join(" | ", _host.Log.Select(l => l.Message)));
        Assert.Equal("你好，世界", LuaHelper.instance.DoString("return received[1]")?[0]);

        LuaHelper.instance.DoString("""
            local chat = Client.Library.ChatManager.instance
            chat:addChatItem(1, "first", 10)
            chat:addChatItem(1, "second", 11)
            chatCount = chat:ChatItems().Length
            """);
        Assert.Equal(2, LuaHelper.instance.DoString("return chatCount")?[0]);
    }
}
