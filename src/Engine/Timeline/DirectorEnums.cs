namespace Engine;

/// <summary>What a director does at the end of its timeline.</summary>
public enum DirectorWrapMode
{
    /// <summary>Stays on the last frame, still playing.</summary>
    Hold = 0,
    /// <summary>Starts again from the beginning.</summary>
    Loop = 1,
    /// <summary>Stops (and raises the stopped event).</summary>
    None = 2,
}

/// <summary>Whether a director or playable is playing.</summary>
public enum PlayState
{
    Paused = 0,
    Playing = 1,
}

/// <summary>Which clock advances a director.</summary>
public enum DirectorUpdateMode
{
    /// <summary>Scaled game time.</summary>
    GameTime,
    /// <summary>Unscaled (real) time.</summary>
    UnscaledGameTime,
    /// <summary>Never advanced by the frame loop; the owner sets the time and evaluates.</summary>
    Manual,
}
