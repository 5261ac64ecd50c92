using Client.Library;
using Engine;

/// <summary>The base of every console panel: whether it draws, its font size before adaptation, the free space kept at the bottom.</summary>
/// <remarks>While the console is off (<see cref="MobileConsoleSettings.Enabled"/>) a panel disables itself when it wakes and stays inert.</remarks>
public class MobileGUIBase : Behaviour
{
    /// <summary>Reference screen height of the size adaptation.</summary>
    public static float ScreenResolution = 960;

    /// <summary>The panel draws itself.</summary>
    public bool Visible;
    /// <summary>Font size of the panel's buttons and labels, before adaptation.</summary>
    public int CustonFontSize = 20;
    /// <summary>Height kept free at the bottom of the screen.</summary>
    public float BottomSpacing = 100;

    /// <summary>A size scaled by screen height / <see cref="ScreenResolution"/>, truncated.</summary>
    public static int GetSizeAdaptScreen(int originSize) => (int)(Screen.Height / ScreenResolution * originSize);

    protected override void Awake()
    {
        if (!MobileConsoleSettings.Enabled) Enabled = false;
    }
}
