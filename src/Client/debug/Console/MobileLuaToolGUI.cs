using Client.Library;
using Client.Library.LuaBinding;
using Engine;
using Engine.Gui;

namespace Assets.Scripts.NewFramework.MobileConsole;

/// <summary>The Lua page: a text area of Lua code, "发送" runs it in the global environment, "清除" empties it.</summary>
/// <remarks>Code runs only while the console is on; an error raised by the code is caught and shown on the page.</remarks>
public class MobileLuaToolGUI : MobileConsolePage<MobileLuaToolGUI>
{
    public static float EDGE_X = 16;
    public static float EDGE_Y = 8;
    public const int MaxCommandLength = 30000;

    internal string _command = "";
    internal string _title = "Lua代码";
    internal GUIStyle _style = null!;
    internal GUIStyle _textFieldStyle = null!;
    internal string _result = "";
    internal bool _resultIsError;

    /// <summary>The text being edited; kept while the page is closed.</summary>
    public string Command { get => _command; set => _command = value ?? ""; }

    /// <summary>What the last run gave: its results, or the error it raised.</summary>
    public string LastResult => _result;
    public bool LastRunFailed => _resultIsError;

    protected override void Start()
    {
        base.Start();
        int size = (int)(Screen.Width * 0.04f);
        _style = new GUIStyle(GUI.skin.label) { fontSize = size, wordWrap = false };
        // A white field so the black text reads on the dark window.
        var field = Texture2D.Solid(100, 100, new Color32(255, 255, 255, 255), "LuaToolField");
        _textFieldStyle = new GUIStyle(GUI.skin.textArea) { fontSize = size };
        _textFieldStyle.normal.background = field;
        _textFieldStyle.onNormal.background = field;
        _textFieldStyle.normal.textColor = Color.black;
        _textFieldStyle.onNormal.textColor = Color.black;
    }

    internal static Rect TitleRect(float w, float h) => new(16, 8, w * 0.15f, 0);
    internal static Rect TextAreaRect(float w, float h) => new(16, 8 + h * 0.05f, w - 48, h * 0.5f);
    internal static Rect SendRect(float w, float h) => new(16, 8 + h * 0.65f, w * 0.15f, h * 0.05f);
    internal static Rect ClearRect(float w, float h) => new(16, 8 + h * 0.7f, w * 0.15f, h * 0.05f);
    internal static Rect ResultRect(float w, float h) => new(16 + w * 0.2f, 8 + h * 0.65f, w - 64 - w * 0.2f, h * 0.1f);

    protected override void DrawWindow(int id)
    {
        float w = Screen.Width, h = Screen.Height;
        GUILayout.BeginVertical();
        GUI.Label(TitleRect(w, h), _title, _style);
        _command = GUI.TextArea(TextAreaRect(w, h), _command, MaxCommandLength, _textFieldStyle);
        if (GUI.Button(SendRect(w, h), "发送")) ExecuteCode(_command);
        if (GUI.Button(ClearRect(w, h), "清除")) Clear();
        if (_result.Length > 0)
        {
            var color = _resultIsError ? "red" : "lime";
            GUI.Label(ResultRect(w, h), $"<color={color}>{Escape(_result)}</color>", new GUIStyle(GUI.skin.label) { fontSize = (int)(w * 0.03f) });
        }
        GUILayout.EndVertical();
    }

    private static string Escape(string s) => s.Replace("<", "<\u200B");

    /// <summary>Runs Lua code in the global environment (as chunk "chunk"); refused while the console is off.</summary>
    public void ExecuteCode(string command)
    {
        if (!MobileConsoleSettings.Enabled)
        {
            EngineLog.Warning("console is off: Lua code not run");
            return;
        }
        try
        {
            var results = LuaHelper.instance.DoString(command ?? "");
            if (results is null) { Show("Lua 环境未启动 (the Lua environment is not running)", true); return; }
            Show(results.Length == 0 ? "OK" : "OK: " + string.Join(", ", results.Select(r => r?.ToString() ?? "nil")), false);
        }
        catch (Exception e) when (e is LuaScriptException or InvalidOperationException)
        {
            EngineLog.Warning("console Lua code failed: {0}", e.Message);
            Show(e.Message, true);
        }
    }

    private void Show(string text, bool error) { _result = text; _resultIsError = error; }

    /// <summary>Empties the text area.</summary>
    public void Clear() => _command = "";
}
