/*
 * Checks the chat manager's local item store and its base64 helpers without any connection. The
 * ClientHost field is created before the singleton is fetched, and disposed after each test.
 */
using Client.Library;
using Client.Tests.Support;

namespace Client.Tests.net;

public sealed class ChatStoreTests : IDisposable
{
    private readonly ClientHost host = new();
    private readonly ChatManager chat = ChatManager.instance;

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_store_keeps_the_newest_items_up_to_the_limit()
    {
        Assert.False(chat.HasNewChat());
        // With a limit of 100, adding 1 to 102 pushes out 1 and 2, so the first item left is 3.
        for (int i = 1; i <= 102; i++)
            chat.addChatItem(1, i, i);
        var items = chat.ChatItems();
        Assert.Equal(100, items.Length);
        Assert.Equal(3, items[0]);
        Assert.Equal(102, items[^1]);
        Assert.True(chat.hasNewChat);

        // The lower limit is checked after the next add, which must trim the 100 stored items to
        // 10 and keep the new one last.
        chat.MaxChatCount = 10;
        chat.addChatItem(1, "new", 0);
        Assert.Equal(10, chat.ChatItems().Length);
        Assert.Equal("new", chat.ChatItems()[^1]);
    }

    [Fact]
    public void Clearing_empties_the_items_but_not_the_new_flag()
    {
        chat.addChatItem(2, "x", 0);
        chat.ClearChatData();
        Assert.Empty(chat.ChatItems());
        Assert.True(chat.HasNewChat());
        chat.hasNewChat = false;
        Assert.False(chat.HasNewChat());
    }

    [Fact]
    public void ChatItems_is_a_copy()
    {
        chat.addChatItem(1, "a", 0);
        var copy = chat.ChatItems();
        copy[0] = "changed";
        Assert.Equal("a", chat.ChatItems()[0]);
    }

    [Theory]
    [InlineData(new byte[] { 0, 1, 2, 250 }, "AAEC+g==")]
    [InlineData(new byte[0], "")]
    public void Base64_round_trips(byte[] bytes, string text)
    {
        Assert.Equal(text, chat.encodeTobase64(bytes));
        Assert.Equal(bytes, chat.decodeFrombase64(text));
    }

    /// <summary>
    /// "AAE" uses valid characters, but its length of 3 is not a multiple of four.
    /// </summary>
    [Theory]
    [InlineData("not base64!")]
    [InlineData("AAE")]
    [InlineData(null)]
    public void Invalid_base64_decodes_to_null(string? text) => Assert.Null(chat.decodeFrombase64(text));
}
