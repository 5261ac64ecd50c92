using Client.Library;
using Engine;
using Engine.Gui;

namespace Assets.Scripts.NewFramework.MobileConsole;

/// <summary>The GM page: one switch that asks the scripts to show or hide their GM view.</summary>
public class MobileGmToolGUI : MobileConsolePage<MobileGmToolGUI>
{
    public static float EDGE_X = 16;
    public static float EDGE_Y = 8;

    internal bool _gmOpen;

    /// <summary>The switch's state, kept while the page is closed.</summary>
    public bool GmOpen => _gmOpen;

    internal static Rect SwitchRect(float w, float h) => new(16 + w * 0.3f, 8 + h * 0.15f, w * 0.15f, h * 0.05f);

    protected override void DrawWindow(int id)
    {
        if (GUI.Button(SwitchRect(Screen.Width, Screen.Height), _gmOpen ? "关闭gm" : "开启gm")) ExecuteCode();
    }

    /// <summary>Flips the switch and calls the script global "OpenGmView" with the new state.</summary>
    public void ExecuteCode()
    {
        if (!MobileConsoleSettings.Enabled) { EngineLog.Warning("console is off: GM switch ignored"); return; }
        _gmOpen = !_gmOpen;
        LuaHelper.CallLuaGlobalFunction("OpenGmView", new object?[] { _gmOpen });
    }
}
