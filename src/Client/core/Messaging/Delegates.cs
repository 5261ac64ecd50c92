namespace Client.Library;

/// <summary>A callback with no arguments (confirm buttons, finish callbacks, loading hooks).</summary>
public delegate void ActionDelegate();

/// <summary>A callback with a yes/no result.</summary>
public delegate void ActionBoolDelegate(bool val);

/// <summary>A callback with one integer.</summary>
public delegate void ActionIntDelegate(int val);

/// <summary>A callback with one text.</summary>
public delegate void ActionStringDelegate(string val);

/// <summary>A script function fetched from a script table and called by the client.</summary>
public delegate void DoActionDelegate();

/// <summary>A message-bus listener.</summary>
public delegate void MsgAction(object? obj);

/// <summary>Shows a warning with one confirm button.</summary>
public delegate void ShowWarningDelegate(string title, string content, string suretitle, ActionDelegate? OnSureClickMethod);

/// <summary>Shows an alert with cancel and confirm buttons.</summary>
public delegate void ShowAlertView(string title, string content, string cancelTitle, string suretitle, ActionDelegate? OnSureClickMethod);

/// <summary>Shows a short hint.</summary>
public delegate void ShowHintFunc(string hint);

/// <summary>Posts an HTTP request and returns it in flight.</summary>
public delegate AbstractWWWAdapter postDelegate(string url, byte[] req, Dictionary<string, string> headers);

/// <summary>A callback with a progress value, 0..1.</summary>
public delegate void progressDelegate(float progress);
