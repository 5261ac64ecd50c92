namespace Client.Library;

/// <summary>The three arguments of a time-based 0-to-1 interpolation, offered to scripts.</summary>
public class TimeLerp01Info
{
    public float duringTime;
    public bool useRealTime;
    public progressDelegate handler;

    public TimeLerp01Info(float duringTime, bool useRealTime, progressDelegate handler)
    {
        this.duringTime = duringTime;
        this.useRealTime = useRealTime;
        this.handler = handler;
    }
}
