using Engine;
using Engine.Gui;

namespace Assets.Scripts.NewFramework.MobileConsole;

/// <summary>The shape every console tool page shares: one window over the screen, above the menu's back button.</summary>
public abstract class MobileConsolePage : MobileGUIBase
{
    /// <summary>Window id shared by the pages (one is open at a time).</summary>
    public static int WND_ID = 5175;

    internal Rect _winRect;

    /// <summary>The page's window in the last frame it was drawn.</summary>
    public Rect WindowRect => _winRect;

    protected override void OnGUI()
    {
        if (!Visible) return;
        float w = Screen.Width, h = Screen.Height;
        _winRect = new Rect(16, 8, w - 32, h - 16 - BottomSpacing);
        GUI.skin.button.fontSize = GetSizeAdaptScreen(CustonFontSize * 2);
        GUI.skin.verticalScrollbar.fixedWidth = w * 0.05f;
        GUI.skin.verticalScrollbarThumb.fixedWidth = w * 0.05f;
        GUI.Window(WND_ID, _winRect, DrawWindow, "");
    }

    /// <summary>The page's controls, in window coordinates.</summary>
    protected abstract void DrawWindow(int id);
}
