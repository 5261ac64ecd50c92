using Engine;

/// <summary>Measures the frame rate over windows of <see cref="fpsMeasuringDelta"/> seconds of real frame time; shows nothing.</summary>
public class ShowFPS_OnGUI : Behaviour
{
    public float fpsMeasuringDelta = 2.0f;
    public float timePassed;
    public int m_FrameCount;
    public float m_FPS;

    protected override void Start() => timePassed = 0;

    protected override void Update()
    {
        m_FrameCount++;
        timePassed += Time.UnscaledDeltaTime;
        if (timePassed <= fpsMeasuringDelta) return;
        m_FPS = m_FrameCount / timePassed;
        timePassed = 0;
        m_FrameCount = 0;
    }
}
