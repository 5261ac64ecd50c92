using Engine;
using Engine.UI;
using FrameWork;

namespace Client.Library;

/// <summary>Switches the colour gradient and outline of the distance-field text on its object by preset index.</summary>
[RequireComponent(typeof(SdfText))]
[DisallowMultipleComponent]
public class SdfFontSetter : Behaviour
{
    public const int MIN_SIZE = 25;

    private SdfText? _target;
    public SdfStylePreset[]? Presets;
    private int _index;

    public SdfText? Target => _target is { IsDestroyed: false } t ? t : _target = GetComponent<SdfText>();

    public string Text
    {
        get => Target?.text ?? "";
        set { if (Target is { } t) t.text = value; }
    }

    /// <summary>Applies the preset of that index; an index outside the presets changes nothing.</summary>
    public int CurrentIndex
    {
        get => _index;
        set
        {
            if (Presets is null || value < 0 || value >= Presets.Length) return;
            var target = Target;
            if (target is null) return;
            _index = value;
            var preset = Presets[value];
            if (preset is null) return;
            target.EnableVertexGradient = true;
            target.ColorGradientPreset = preset.ColorGradient;
            if (preset.OutLineSize > 0)
            {
                target.OutlineColor = preset.OutLineColor;
                target.OutlineWidth = OutlineWidthFor(target.FontSize, preset.OutLineSize);
            }
        }
    }

    /// <summary>The outline width a preset's size gives at a font size; a font size of 0 or less has no outline.</summary>
    public static float OutlineWidthFor(float fontSize, float outlineSize)
    {
        if (fontSize <= 0) return 0;
        return (fontSize / MIN_SIZE + (fontSize - MIN_SIZE) * 0.05f) * (outlineSize / fontSize);
    }
}
