namespace Client.Library;

/// <summary>Measures the frame rate of game time: frames and seconds are counted only while the game runs at normal speed.</summary>
public class PausableFPSDetector
{
    public int frame;
    public float accSec;

    /// <summary>Counts this frame unless game time is slowed or paused (time scale at most 0.95).</summary>
    public void Update()
    {
        if (InternalTime.timeScale <= 0.95f) return;
        frame++;
        accSec += InternalTime.deltaTime;
    }

    public void Clear()
    {
        frame = 0;
        accSec = 0;
    }

    /// <summary>Frames per counted second; -1 before anything was counted.</summary>
    public float FPS => accSec == 0 ? -1 : frame / accSec;

    public float AccSec => accSec;
}
