namespace Engine;

/// <summary>What a playable behaviour is told about the frame being evaluated.</summary>
public readonly struct FrameData
{
    public FrameData(double deltaTime, float weight, PlayState effectivePlayState, bool seeked)
    {
        DeltaTime = deltaTime;
        Weight = weight;
        EffectivePlayState = effectivePlayState;
        Seeked = seeked;
    }

    /// <summary>Timeline seconds advanced in this evaluation.</summary>
    public double DeltaTime { get; }

    public float Weight { get; }

    /// <summary>Paused when the director was paused or stopped, else playing.</summary>
    public PlayState EffectivePlayState { get; }

    /// <summary>The time jumped (set directly) rather than advanced.</summary>
    public bool Seeked { get; }
}
