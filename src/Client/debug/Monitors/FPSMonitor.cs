using Engine;
using Engine.Gui;

/// <summary>Shows the frames drawn in the last real second while <see cref="Visible"/>; nothing is counted while hidden.</summary>
public class FPSMonitor : Behaviour
{
    public bool Visible;
    /// <summary>The last count.</summary>
    public float FPS;
    internal float _nextTime;
    internal float _frameCount;

    protected override void Start() => _nextTime = Time.RealtimeSinceStartup + 1f;

    /// <summary>The label as it is drawn.</summary>
    public string Caption => string.Format(System.Globalization.CultureInfo.InvariantCulture, "<color=red>FPS : {0}</color> ", FPS);

    protected override void OnGUI()
    {
        if (!Visible) return;
        float now = Time.RealtimeSinceStartup;
        if (now > _nextTime)
        {
            FPS = Time.FrameCount - _frameCount;
            _frameCount = Time.FrameCount;
            _nextTime = now + 1f;
        }
        GUI.skin.label.fontSize = 24;
        GUILayout.Label(Caption);
    }
}
