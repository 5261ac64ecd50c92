namespace Client.Library;

/// <summary>A script handler of messages on a registered chat address.</summary>
public delegate void OnMsgReceivedAction(string? content);

/// <summary>A script handler of a chat reply: the error text (null on success) and the content.</summary>
public delegate void OnChatMsgReceivedAction(string? error, string? content);

/// <summary>The scripts' retry gate: the reconnects so far and the action that reconnects when called.</summary>
public delegate void OnRetryAction(int times, ActionDelegate onRetry);
