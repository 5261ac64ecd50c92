using Assets.Scripts.NewFramework.MobileConsole;
using Engine;

namespace Client.Library;

/// <summary>
/// The scripts' front of the hidden debug console: whether it is on, and opening its menu or a page. Every call does
/// nothing (logged, false) while the console is off or not on the scene; nothing here runs code.
/// </summary>
public static class DebugConsole
{
    /// <summary>Whether the console is on in this run (a local setting).</summary>
    public static bool Enabled => MobileConsoleSettings.Enabled;

    /// <summary>Opens the console's menu, as the access code does.</summary>
    public static bool OpenMenu() => Menu() is not null;

    /// <summary>Opens the log viewer.</summary>
    public static bool OpenLogViewer() => OpenPage(MobileConsoleGUI.Instance);

    /// <summary>Opens the Lua page with the given code in its text area (not run).</summary>
    public static bool OpenLuaPage(string code)
    {
        var page = MobileLuaToolGUI.Instance;
        if (!OpenPage(page)) return false;
        page!.Command = code ?? "";
        return true;
    }

    private static bool OpenPage(MobileGUIBase? page)
    {
        var menu = Menu();
        if (menu is null) return false;
        if (page is null || page.IsDestroyed || !page.Enabled) { EngineLog.Warning("debug console: the page is not on the scene"); return false; }
        menu.OpenPage(page);
        return true;
    }

    private static MobileGUIMainMenu? Menu()
    {
        if (!MobileConsoleSettings.Enabled) { EngineLog.Warning("debug console is off: a local setting turns it on"); return null; }
        var menu = MobileGUIMainMenu.Current;
        if (menu is null || menu.IsDestroyed) { EngineLog.Warning("debug console: no menu on the scene"); return null; }
        menu.Open();
        return menu;
    }
}
