/*
 * Counts a number on screen, driven by JSON that an animation passes as a string. ShowRise parses
 * it, writes the start value at once and leaves the rest to a tween, whose steps go through Write
 * to whichever text targets are set.
 */
using System.Text.Json;
using Client.Library;
using Engine;
using Engine.UI;

namespace FrameWork;

/// <summary>The rising number's parameters: from, to, and how long in milliseconds.</summary>
public class showTextRiseParam
{
    public int start { get; set; }
    public int end { get; set; }
    public int duration { get; set; }
}

/// <summary>Lets an animation count a number up (or down) on a text and a distance-field text.</summary>
public class ShowTextRiseAnimationEvent : Behaviour
{
    /// <summary>
    /// Numbers may come quoted, so "5" reads like 5.
    /// </summary>
    private static readonly JsonSerializerOptions s_options = new() { NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowReadingFromString };

    public Text? TargetText;
    public SdfText? TargetTextMesh;

    public void ShowRise(string riseParam)
    {
        showTextRiseParam? p;
        try { p = JsonSerializer.Deserialize<showTextRiseParam>(riseParam ?? "", s_options); }
        catch (JsonException e) { p = null; Debuger.LogFormat($"{SceneObject.Name}: ShowRise cannot read '{riseParam}': {e.Message}", LogLevel.Error); return; }
        // The JSON literal null parses without an exception but gives no object.
        if (p is null)
        {
            Debuger.LogFormat($"{SceneObject.Name}: ShowRise cannot read '{riseParam}'", LogLevel.Error);
            return;
        }
        Write(p.start);
        // Milliseconds become seconds, so 1500 gives 1.5; halves round to even, so 2.5 shows 2 and
        // 3.5 shows 4.
        Tween.Value(p.start, p.end, p.duration / 1000f, v => Write((int)Math.Round(v, MidpointRounding.ToEven)));
    }

    private void Write(int value)
    {
        var s = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (TargetText != null) TargetText.text = s;
        if (TargetTextMesh != null) TargetTextMesh.text = s;
    }
}
