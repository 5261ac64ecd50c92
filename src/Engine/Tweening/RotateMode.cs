namespace Engine;

/// <summary>How a rotation tween reaches its end angles.</summary>
public enum RotateMode
{
    /// <summary>The shortest way on each axis (never more than 180 degrees).</summary>
    Fast,
    /// <summary>Straight from the start angles to the end angles, so it may turn beyond 360 degrees.</summary>
    FastBeyond360,
}
