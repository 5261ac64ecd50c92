using Engine;

namespace Client.Library;

/// <summary>Applies the frame-rate and device settings when start-up creates it.</summary>
public class InitBehaviour : SingletonBehaviour<InitBehaviour>
{
    private bool needSaveMem;

    public void init() { }

    /// <summary>True when the device has less memory than "minClearMemSize" megabytes.</summary>
    public bool NeedSaveMem => needSaveMem;

    /// <summary>Sets the target frame rate and switches vertical sync off.</summary>
    public int TargetFrameRate
    {
        set
        {
            Application.TargetFrameRate = value;
            QualitySettings.VSyncCount = 0;
        }
    }

    protected override void AfterAwake()
    {
        TargetFrameRate = 60;
        needSaveMem = SystemInfo.SystemMemorySize < ConfigUtil.instance.loadIntValue("minClearMemSize", 1024);
        Input.MultiTouchEnabled = false;
    }
}
