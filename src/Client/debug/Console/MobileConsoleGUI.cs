using Engine;
using Engine.Gui;

/// <summary>The engine log's types as the log viewer keeps them.</summary>
public enum ConsoleLogType { Error = 0, Assert = 1, Warning = 2, Log = 3, Exception = 4 }

/// <summary>
/// The console's log viewer: keeps the latest <see cref="MAX_LOG"/> engine log messages of each type from the moment it
/// is enabled (visible or not), and shows one type at a time in a scroll view.
/// </summary>
public class MobileConsoleGUI : MobileGUIBase
{
    public static int MAX_LOG = 200;
    public static int WND_ID = 5173;
    public static float EDGE_X = 16;
    public static float EDGE_Y = 8;

    /// <summary>The viewer, registered when it starts.</summary>
    public static MobileConsoleGUI? Instance { get; private set; }

    internal readonly string[] _logTypeNames = Enum.GetNames<ConsoleLogType>();
    internal readonly Queue<string>[] _logInfoQueue;
    internal readonly Vector2[] _scrollPos;
    internal int _logTypeChoose = (int)ConsoleLogType.Log;
    internal Rect _winRect;
    private readonly object _gate = new();

    public MobileConsoleGUI()
    {
        _logInfoQueue = new Queue<string>[_logTypeNames.Length];
        _scrollPos = new Vector2[_logTypeNames.Length];
        for (int i = 0; i < _logInfoQueue.Length; i++) { _logInfoQueue[i] = new Queue<string>(MAX_LOG); _scrollPos[i] = new Vector2(0, 1); }
    }

    protected override void Start() => Instance = this;

    protected override void OnEnable() => EngineLog.LogMessage += OnEngineLog;

    protected override void OnDisable() => EngineLog.LogMessage -= OnEngineLog;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>The type shown.</summary>
    public ConsoleLogType ShownType { get => (ConsoleLogType)_logTypeChoose; set => _logTypeChoose = (int)value; }

    /// <summary>A copy of one type's entries, oldest first.</summary>
    public string[] Entries(ConsoleLogType type) { lock (_gate) return _logInfoQueue[(int)type].ToArray(); }

    /// <summary>The scroll position of a type's list.</summary>
    public Vector2 ScrollPosition(ConsoleLogType type) => _scrollPos[(int)type];

    /// <summary>Empties every queue.</summary>
    public void ClearLog()
    {
        lock (_gate) foreach (var q in _logInfoQueue) q.Clear();
    }

    private void OnEngineLog(LogEntry e)
    {
        var type = e.IsException ? ConsoleLogType.Exception : e.Type switch
        {
            LogType.Error => ConsoleLogType.Error,
            LogType.Warning => ConsoleLogType.Warning,
            _ => ConsoleLogType.Log,
        };
        HandleLog(e.Message, e.StackTrace, type);
    }

    /// <summary>Keeps one message: the oldest entries make room, and the stack trace of errors, warnings and exceptions follows as an entry of its own.</summary>
    /// <remarks>The engine raises its log event on the writing thread, so the queues are locked.</remarks>
    public void HandleLog(string message, string stackTrace, ConsoleLogType type)
    {
        bool keepStack = type is ConsoleLogType.Error or ConsoleLogType.Warning or ConsoleLogType.Exception;
        lock (_gate)
        {
            var q = _logInfoQueue[(int)type];
            while (q.Count >= MAX_LOG) q.Dequeue();
            q.Enqueue(message ?? "");
            if (keepStack && !string.IsNullOrEmpty(stackTrace)) q.Enqueue(stackTrace);
            _scrollPos[(int)type] = new Vector2(0, 100000);
        }
    }

    protected override void OnGUI()
    {
        if (!Visible) return;
        float w = Screen.Width, h = Screen.Height;
        _winRect = new Rect(EDGE_X, EDGE_Y, w - 2 * EDGE_X, h - 2 * EDGE_Y - BottomSpacing);
        GUI.skin.button.fontSize = GetSizeAdaptScreen(CustonFontSize);
        GUI.skin.verticalScrollbar.fixedWidth = w * 0.05f;
        GUI.skin.verticalScrollbarThumb.fixedWidth = w * 0.05f;
        GUI.Window(WND_ID, _winRect, DrawLog, "");
    }

    private void DrawLog(int id)
    {
        GUILayout.BeginVertical();
        _logTypeChoose = GUILayout.Toolbar(_logTypeChoose, _logTypeNames, GUILayout.Height(GetSizeAdaptScreen(CustonFontSize) * 1.5f));
        string[] entries;
        lock (_gate) entries = _logInfoQueue[_logTypeChoose].ToArray();
        if (entries.Length > 0)
        {
            _scrollPos[_logTypeChoose] = GUILayout.BeginScrollView(_scrollPos[_logTypeChoose]);
            GUI.skin.label.fontSize = GetSizeAdaptScreen(CustonFontSize);
            foreach (var entry in entries) GUILayout.Label(entry);
            GUILayout.EndScrollView();
        }
        GUILayout.EndVertical();
    }
}
