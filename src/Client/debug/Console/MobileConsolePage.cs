using Engine;
using Engine.Gui;

namespace Assets.Scripts.NewFramework.MobileConsole;

/// <summary>The shape every console tool page shares: one window over the screen, above the menu's back button, and the page's <see cref="Instance"/>.</summary>
public abstract class MobileConsolePage<TPage> : MobileGUIBase where TPage : MobileConsolePage<TPage>
{
    /// <summary>The page, registered when it starts; the menu opens it through this.</summary>
    public static TPage? Instance { get; private set; }

    protected override void Start() => Instance = (TPage)this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Window id shared by the pages (one is open at a time).</summary>
    public static int WND_ID = MobileConsolePages.WND_ID;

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

/// <summary>What the pages share across their types.</summary>
public static class MobileConsolePages
{
    public const int WND_ID = 5175;
}
