namespace Engine;

/// <summary>Points in the frame where engine subsystems hook their own work.</summary>
public enum FramePhase
{
    /// <summary>Before anything else: input is read and pointer events are dispatched.</summary>
    Input,
    /// <summary>After each fixed step's behaviour callbacks.</summary>
    FixedStep,
    /// <summary>After behaviour updates, before routines and task continuations (tweens, timelines).</summary>
    Update,
    /// <summary>After late updates: layout and canvas rebuild.</summary>
    Layout,
    /// <summary>Drawing.</summary>
    Draw,
    /// <summary>After end-of-frame routines and deferred destroys.</summary>
    EndOfFrame,
}
