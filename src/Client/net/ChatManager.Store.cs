namespace Client.Library;

/// <summary>The in-memory chat store: the newest items up to <see cref="MaxChatCount"/>, oldest first.</summary>
public partial class ChatManager
{
    private readonly List<object?> chatItems = new();
    private int maxChatCount = 100;

    /// <summary>Set by every added item; only the scripts clear it.</summary>
    public bool hasNewChat { get; set; }

    /// <summary>The most items the store keeps; the oldest go first.</summary>
    public int MaxChatCount
    {
        get => maxChatCount;
        set => maxChatCount = value;
    }

    /// <summary>Appends an item, dropping the oldest so that at most <see cref="MaxChatCount"/> remain.</summary>
    public void addChatItem(int chatGroup, object? chatItem, long chatTime)
    {
        int keep = Math.Max(0, maxChatCount - 1);
        if (chatItems.Count > keep)
            chatItems.RemoveRange(0, chatItems.Count - keep);
        if (maxChatCount > 0)
            chatItems.Add(chatItem);
        hasNewChat = true;
    }

    /// <summary>A new array of the items, oldest first.</summary>
    public object?[] ChatItems() => chatItems.ToArray();

    /// <summary>Empties the items; <see cref="hasNewChat"/> stays as it is.</summary>
    public void ClearChatData() => chatItems.Clear();

    public bool HasNewChat() => hasNewChat;
}
