using Engine;
using Engine.Gui;

namespace Assets.Scripts.NewFramework.MobileConsole;

/// <summary>The log-level page: rows named after log levels (the log facade's filter stays fixed, so they do nothing) and a row that empties the log viewer.</summary>
public class MobileLogLevelGUI : MobileConsolePage<MobileLogLevelGUI>
{
    public static float PADDING_X = 16;
    public static float PADDING_Y = 8;

    internal float _menuBtnHeight, _menuBtnSpacing;

    internal static readonly string[] RowCaptions =
    {
        "显示全部日志", "几乎不显示日志", "显示Verbose以上日志", "显示Debug以上日志", "显示Warning以上日志", "显示Error以上日志", "清除日志",
    };

    protected override void Start()
    {
        base.Start();
        _menuBtnHeight = GetSizeAdaptScreen(60);
        _menuBtnSpacing = GetSizeAdaptScreen(20);
    }

    /// <summary>Row k (1 to 7) in window coordinates.</summary>
    internal Rect RowRect(int k) => new(16, k * _menuBtnHeight + (k + 1) * _menuBtnSpacing, _winRect.width - 32, _menuBtnHeight);

    protected override void DrawWindow(int id)
    {
        for (int k = 1; k <= RowCaptions.Length; k++)
        {
            if (!GUI.Button(RowRect(k), RowCaptions[k - 1])) continue;
            if (k == 7) MobileConsoleGUI.Instance?.ClearLog();
        }
    }
}
