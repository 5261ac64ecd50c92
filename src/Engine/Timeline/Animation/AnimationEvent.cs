namespace Engine;

/// <summary>A call, at a time of an animation, of a named method on the animated object's components.</summary>
public sealed class AnimationEvent
{
    public float Time { get; set; }

    /// <summary>The method called; it takes no argument or one int, float, string or <see cref="AnimationEvent"/>.</summary>
    public string FunctionName { get; set; } = "";

    public int IntParameter { get; set; }

    public float FloatParameter { get; set; }

    public string StringParameter { get; set; } = "";
}
