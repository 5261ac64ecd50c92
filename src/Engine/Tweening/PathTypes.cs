namespace Engine;

/// <summary>How a path tween joins its waypoints.</summary>
public enum PathType
{
    /// <summary>Straight segments.</summary>
    Linear = 0,
    /// <summary>A smooth Catmull-Rom curve through every waypoint.</summary>
    CatmullRom = 1,
}

/// <summary>How a path tween turns its object along the path.</summary>
public enum PathMode
{
    /// <summary>Leaves the rotation alone.</summary>
    Ignore = 0,
    /// <summary>Faces the direction of travel in 3D.</summary>
    Full3D = 1,
    /// <summary>Turns around the y axis only (seen from above).</summary>
    TopDown2D = 2,
    /// <summary>Turns around the z axis only (seen from the side).</summary>
    Sidescroller2D = 3,
}
