namespace Engine;

/// <summary>A value a frame routine yields to wait; null waits one frame.</summary>
public abstract class RoutineWait
{
    /// <summary>True when the routine may go on.</summary>
    internal abstract bool IsDone();
    internal virtual void Begin() { }
}

/// <summary>Waits the given seconds of scaled game time.</summary>
public sealed class WaitForSeconds(float seconds) : RoutineWait
{
    private double _until;
    internal override void Begin() => _until = Time.GameTimeDouble + seconds;
    internal override bool IsDone() => Time.GameTimeDouble >= _until;
}

/// <summary>Waits the given seconds of real time.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : RoutineWait
{
    private double _until;
    internal override void Begin() => _until = Time.RealtimeSinceStartupDouble + seconds;
    internal override bool IsDone() => Time.RealtimeSinceStartupDouble >= _until;
}

/// <summary>Resumes after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame : RoutineWait
{
    internal override bool IsDone() => true;
}

/// <summary>Waits until a condition holds, checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : RoutineWait
{
    internal override bool IsDone() => condition();
}

/// <summary>Waits while a condition holds, checked once per frame.</summary>
public sealed class WaitWhile(Func<bool> condition) : RoutineWait
{
    internal override bool IsDone() => !condition();
}
